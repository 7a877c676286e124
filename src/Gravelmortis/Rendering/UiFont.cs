using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.UI;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>
/// The UI's fonts: DejaVu Sans (regular and bold) with Latin, Cyrillic, Arabic with its presentation
/// forms, and common symbols. Without the font file the built-in font stands in (Latin only) and a
/// warning says so. Knows which characters it can draw, so the rest are drawn as icons, and measures
/// text for the layout.
/// </summary>
public sealed class UiFont : ITextMeasurer, IDisposable
{
    /// <summary>Where systems keep DejaVu Sans (Debian and Ubuntu first).</summary>
    static readonly string[] FontDirectories =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
        "/usr/local/share/fonts", "/Library/Fonts", Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
    ];
    /// <summary>Pixel size the glyphs are rasterised at; drawn sizes scale from it.</summary>
    public const int AtlasSize = 40;
    public const float LineFactor = 1.15f;

    static readonly (int First, int Last)[] Ranges =
    [
        (0x0020, 0x007E), (0x00A0, 0x017F), (0x0400, 0x04FF), (0x0600, 0x06FF),
        (0xFB50, 0xFBFF), (0xFE70, 0xFEFF), (0x2010, 0x205F), (0x20A0, 0x20BF),
        (0x2190, 0x21FF), (0x25A0, 0x25FF), (0x2600, 0x26FF), (0x2700, 0x27BF),
    ];

    readonly Font regular, bold;
    readonly bool ownsFonts;
    readonly HashSet<int> available = new();
    readonly Dictionary<(string, int, bool), float> widths = new();

    public UiFont()
    {
        var codepoints = Ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).ToArray();
        var directory = FontDirectories.FirstOrDefault(d => d.Length > 0 && File.Exists(Path.Combine(d, "DejaVuSans.ttf")));
        var regularPath = Path.Combine(directory ?? FontDirectories[0], "DejaVuSans.ttf");
        var boldPath = Path.Combine(directory ?? FontDirectories[0], "DejaVuSans-Bold.ttf");
        if (directory != null)
        {
            // Raylib warns about every tall glyph (Arabic with marks, Cyrillic signs); they are fine.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            regular = Raylib.LoadFontEx(regularPath, AtlasSize, codepoints, codepoints.Length);
            bold = File.Exists(boldPath) ? Raylib.LoadFontEx(boldPath, AtlasSize, codepoints, codepoints.Length) : regular;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ownsFonts = true;
            Raylib.SetTextureFilter(regular.Texture, TextureFilter.Bilinear);
            if (bold.Texture.Id != regular.Texture.Id) Raylib.SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
            CollectAvailable(regular);
        }
        else
        {
            Log.Warning("UI font " + regularPath + " is missing (install fonts-dejavu-core): text falls back to the built-in Latin font");
            regular = bold = Raylib.GetFontDefault();
            for (var c = 32; c < 127; c++) available.Add(c);
        }
    }

    unsafe void CollectAvailable(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // A character the file lacks comes back with no picture and no advance.
            if (g.AdvanceX > 0 || g.Image.Width > 0) available.Add(g.Value);
        }
    }

    public Font Regular => regular;
    public Font Bold => bold;

    /// <summary>Whether the font draws this character (false: draw an icon instead).</summary>
    public bool Has(int codepoint) => available.Contains(codepoint);

    public bool HasCluster(string cluster) => cluster.Length > 0 && Has(char.ConvertToUtf32(cluster, 0));

    public float Width(string text, float fontSize, bool isBold)
    {
        var key = (text, (int)MathF.Round(fontSize * 4f), isBold);
        if (widths.TryGetValue(key, out var cached)) return cached;
        var width = 0f;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var cluster = (string)e.Current;
            width += HasCluster(cluster) ? Raylib.MeasureTextEx(isBold ? bold : regular, cluster, fontSize, 0f).X : fontSize * UiShapes.IconAdvance;
        }
        if (widths.Count > 20_000) widths.Clear();
        widths[key] = width;
        return width;
    }

    public float LineHeight(float fontSize) => fontSize * LineFactor;

    /// <summary>Draws one cluster the font has with its top-left corner at <paramref name="position"/> (screen pixels).</summary>
    public void Draw(string cluster, Vector2 position, float size, bool isBold, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(isBold ? bold : regular, cluster, position, size, 0f, color);

    public void Dispose()
    {
        if (!ownsFonts) return;
        if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
        Raylib.UnloadFont(regular);
    }
}
