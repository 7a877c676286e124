/*
 * Turns tagged text into styled runs in one pass from left to right. Parse buffers plain
 * characters, and at each '<' asks TryTag whether a usable tag follows; TryTag changes nothing
 * itself but hands back an action that edits the list of open tags. Parse first flushes the buffer
 * under the old style, then runs that action. Strip goes through the same parser, so both agree on
 * what counts as a tag.
 */
using System.Globalization;
using System.Text;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// Splits text with style tags into runs: &lt;color=name|#rrggbb[aa]&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt; and
/// their closing tags, nested. Anything that is not a well-formed known tag stays as text; a tag left
/// open runs to the end, and a stray closing tag is kept as text.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Hex("000000"), ["blue"] = Hex("0000ff"), ["brown"] = Hex("a52a2a"), ["cyan"] = Hex("00ffff"),
        ["aqua"] = Hex("00ffff"), ["darkblue"] = Hex("0000a0"), ["fuchsia"] = Hex("ff00ff"), ["magenta"] = Hex("ff00ff"),
        ["green"] = Hex("008000"), ["grey"] = Hex("808080"), ["gray"] = Hex("808080"), ["lightblue"] = Hex("add8e6"),
        ["lime"] = Hex("00ff00"), ["maroon"] = Hex("800000"), ["navy"] = Hex("000080"), ["olive"] = Hex("808000"),
        ["orange"] = Hex("ffa500"), ["purple"] = Hex("800080"), ["red"] = Hex("ff0000"), ["silver"] = Hex("c0c0c0"),
        ["teal"] = Hex("008080"), ["white"] = Hex("ffffff"), ["yellow"] = Hex("ffff00"),
    };

    /// <summary>
    /// A malformed entry becomes white rather than throwing during static initialisation, which
    /// would make the whole class unusable.
    /// </summary>
    static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : Color.White;

    enum Kind { Color, Bold, Italic, Size }

    public static List<TextRun> Parse(string text, Color baseColor, bool baseBold)
    {
        var runs = new List<TextRun>();
        // A list rather than a Stack, because a closing tag may remove an entry from the middle.
        var stack = new List<(Kind Kind, Color Color, float Size)>();
        var current = new StringBuilder();

        (Color, bool, bool, float?) Style()
        {
            Color color = baseColor;
            bool bold = baseBold, italic = false;
            float? size = null;
            // Goes from the oldest open tag to the newest, so the innermost colour or size wins.
            foreach (var (kind, c, s) in stack)
            {
                switch (kind)
                {
                    // Tag alpha is scaled by the base alpha, so faded text fades its coloured
                    // parts too: 0.5 in the tag on a 0.5 base gives 0.25.
                    case Kind.Color: color = c.WithAlpha(c.A * baseColor.A); break;
                    case Kind.Bold: bold = true; break;
                    case Kind.Italic: italic = true; break;
                    case Kind.Size: size = s; break;
                }
            }
            return (color, bold, italic, size);
        }

        void Flush()
        {
            // Adjacent tags therefore leave no empty runs, and empty text gives an empty list.
            if (current.Length == 0) return;
            var (color, bold, italic, size) = Style();
            runs.Add(new TextRun(current.ToString(), color, bold, italic, size));
            current.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.Substring(i + 1, close - i - 1), stack, out var apply))
                {
                    Flush();
                    apply();
                    i = close + 1;
                    continue;
                }
            }
            // Only the '<' of a rejected tag is consumed, so in "a < b <b>x" the later tag is
            // still found.
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, Color.White, false).Select(r => r.Text));

    static bool TryTag(string tag, List<(Kind Kind, Color Color, float Size)> stack, out Action apply)
    {
        apply = () => { };
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            Kind? kind = tag[1..].ToLowerInvariant() switch { "color" => Kind.Color, "b" => Kind.Bold, "i" => Kind.Italic, "size" => Kind.Size, _ => null };
            if (kind == null) return false;
            // Closes the newest open tag of this kind even if others opened after it: in
            // "<b><i>x</b>y", y stays italic. The index holds only while the stack is unchanged,
            // so apply must run before another tag is handled.
            var index = stack.FindLastIndex(s => s.Kind == kind);
            if (index < 0) return false;
            apply = () => stack.RemoveAt(index);
            return true;
        }
        switch (tag.ToLowerInvariant())
        {
            case "b": apply = () => stack.Add((Kind.Bold, default, 0)); return true;
            case "i": apply = () => stack.Add((Kind.Italic, default, 0)); return true;
        }
        var eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim().ToLowerInvariant();
        var value = tag[(eq + 1)..].Trim().Trim('"', '\'');
        if (name == "color")
        {
            Color color;
            if (value.StartsWith('#')) { if (!Color.TryParseHex(value, out color)) return false; }
            else if (!Named.TryGetValue(value, out color)) return false;
            apply = () => stack.Add((Kind.Color, color, 0));
            return true;
        }
        // Invariant culture reads "12.5" alike in every locale; zero, negative and NaN sizes fail
        // the comparison and stay as text.
        if (name == "size" && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            apply = () => stack.Add((Kind.Size, default, size));
            return true;
        }
        return false;
    }
}
