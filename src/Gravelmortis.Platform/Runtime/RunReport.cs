using System.Text.Json;
using System.Text.Json.Nodes;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// The JSON summary of a run (<c>--report FILE</c>): frames, simulated and wall seconds, frame-time
/// percentiles, the scene, log counts, and whatever sections the game adds (a match, kills, a result).
/// </summary>
public static class RunReport
{
    static readonly Dictionary<string, Func<JsonNode?>> Sections = new();

    /// <summary>Adds (or replaces) a top-level section computed when the report is written.</summary>
    public static void AddSection(string name, Func<JsonNode?> build)
    {
        lock (Sections) Sections[name] = build;
    }

    public static JsonObject Build(FrameStats stats)
    {
        var report = new JsonObject
        {
            ["frames"] = stats.Count,
            ["simSeconds"] = Math.Round(Engine.Clock.GameTime, 4),
            ["realSeconds"] = Math.Round(Engine.Clock.RealTime, 4),
            ["wallSeconds"] = Math.Round(stats.WallSeconds, 4),
            ["frameMs"] = new JsonObject
            {
                ["p50"] = Math.Round(stats.Percentile(50), 4),
                ["p95"] = Math.Round(stats.Percentile(95), 4),
                ["p99"] = Math.Round(stats.Percentile(99), 4),
                ["max"] = Math.Round(stats.Max, 4),
            },
            ["scene"] = SceneManager.ActiveScene.Name,
            ["seed"] = Rng.Seed,
            ["log"] = new JsonObject { ["warnings"] = Log.Warnings, ["errors"] = Log.Errors, ["failedSteps"] = Engine.Instance.Errors },
        };
        KeyValuePair<string, Func<JsonNode?>>[] sections;
        lock (Sections) sections = Sections.ToArray();
        foreach (var (name, build) in sections)
        {
            try { report[name] = build(); }
            catch (Exception e) { Log.Error("RunReport: section " + name + " failed: " + e.Message); }
        }
        return report;
    }

    public static void Write(string path, FrameStats stats)
    {
        var json = Build(stats).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, full, overwrite: true);
    }
}
