using System.Globalization;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Gravelmortis.Rendering;

namespace Gravelmortis.Window;

/// <summary>
/// The screenshots of "--screenshot-on": each is taken once, when its moment comes, and the run goes on.
/// A moment is a number of seconds into the run ("90s") or a control's name, taken once the control
/// has been shown for a second (so fades and layout have settled). A name given twice is taken at its
/// first showing and again at the next, once it has been hidden in between.
/// </summary>
public sealed class ScreenshotTriggers
{
    public const double SettleSeconds = 1.0;

    public sealed record Trigger(string When, string File)
    {
        public double? AtSeconds => When.EndsWith('s') && double.TryParse(When[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 ? s : null;
    }

    readonly List<Trigger> pending;
    readonly Dictionary<string, double> shownSince = new();
    /// <summary>Controls just taken: their next screenshot waits until they have been hidden.</summary>
    readonly HashSet<string> taken = new();

    public ScreenshotTriggers(IEnumerable<Trigger> triggers) => pending = triggers.ToList();

    /// <summary>Reads "WHEN=FILE,WHEN=FILE"; null with the reason when an entry is not of that form.</summary>
    public static List<Trigger>? Parse(string text, out string? problem)
    {
        var list = new List<Trigger>();
        problem = null;
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = entry.IndexOf('=');
            if (eq <= 0 || eq == entry.Length - 1)
            {
                problem = "\"" + entry + "\" is not WHEN=FILE";
                return null;
            }
            list.Add(new Trigger(entry[..eq].Trim(), entry[(eq + 1)..].Trim()));
        }
        if (list.Count == 0) problem = "no WHEN=FILE given";
        return list.Count == 0 ? null : list;
    }

    /// <summary>Before a frame: asks the renderer for the screenshots whose moment has come.</summary>
    public void Check(WindowRenderer renderer)
    {
        var now = Engine.Clock.RealTime;
        var armed = new HashSet<string>();
        for (var i = 0; i < pending.Count; i++)
        {
            var t = pending[i];
            // Of the same name only the first waiting one counts.
            if (t.AtSeconds == null && !armed.Add(t.When)) continue;
            if (!Due(t, now)) continue;
            renderer.Snapshot(Path.GetFullPath(t.File));
            if (t.AtSeconds == null)
            {
                taken.Add(t.When);
                shownSince.Remove(t.When);
            }
            pending.RemoveAt(i--);
        }
    }

    bool Due(Trigger t, double now)
    {
        if (t.AtSeconds is { } at) return now >= at;
        if (!UiDriver.IsShown(t.When))
        {
            shownSince.Remove(t.When);
            taken.Remove(t.When);
            return false;
        }
        if (taken.Contains(t.When)) return false;
        if (!shownSince.TryGetValue(t.When, out var since)) shownSince[t.When] = since = now;
        return now - since >= SettleSeconds;
    }
}
