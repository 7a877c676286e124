using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>A styled piece of a drawn line: its text, style, size and left edge from the rectangle's left.</summary>
public readonly record struct PlacedRun(string Text, Color Color, bool Bold, float FontSize, float X, float Width);

/// <summary>One drawn line: its runs in drawing order and its top from the rectangle's top (downward).</summary>
public sealed record TextLine(IReadOnlyList<PlacedRun> Runs, float Top, float Width, float Height);

/// <summary>
/// A text label broken into lines: rich-text runs, Arabic shaped, lines wrapped at the rectangle's
/// width, each line put into drawing order and placed by the label's alignment. Both the renderer
/// and the layout code use it, so what is measured is what is drawn.
/// </summary>
public sealed class TextLayout
{
    readonly record struct Glyph(string Cluster, int Style);

    TextLayout(List<TextLine> lines, float width, float height)
    {
        Lines = lines;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>The widest line.</summary>
    public float Width { get; }
    public float Height { get; }

    public static TextLayout Build(Text text, ITextMeasurer measurer)
    {
        var size = text.RectTransform.Size;
        var width = text.Wrap ? size.X : float.PositiveInfinity;
        var runs = text.SupportRichText
            ? RichText.Parse(text.Value, text.Color, text.FontStyle == FontStyle.Bold)
            : [new TextRun(text.Value, text.Color, text.FontStyle == FontStyle.Bold)];
        return Build(runs, text.FontSize, text.LineSpacing, width, size, text.Alignment, measurer);
    }

    public static TextLayout Build(IReadOnlyList<TextRun> runs, float fontSize, float lineSpacing, float wrapWidth, System.Numerics.Vector2 box, TextAnchor alignment, ITextMeasurer measurer)
    {
        var styles = runs.ToList();
        var paragraphs = new List<List<Glyph>> { new() };
        for (var s = 0; s < styles.Count; s++)
            foreach (var cluster in TextClusters.Split(styles[s].Text))
            {
                if (cluster is "\n" or "\r\n") paragraphs.Add(new List<Glyph>());
                else if (cluster != "\r") paragraphs[^1].Add(new Glyph(cluster, s));
            }

        float SizeOf(int style) => styles[style].Size ?? fontSize;
        float WidthOf(Glyph g) => measurer.Width(g.Cluster, SizeOf(g.Style), styles[g.Style].Bold);

        var lines = new List<(List<Glyph> Glyphs, float Height)>();
        foreach (var paragraph in paragraphs)
        {
            var shaped = ArabicShaper.ShapeClusters(paragraph, g => g.Cluster, (g, c) => g with { Cluster = c });
            foreach (var line in Wrap(shaped, wrapWidth, WidthOf))
            {
                var height = line.Count == 0 ? fontSize : line.Max(g => SizeOf(g.Style));
                lines.Add((line, measurer.LineHeight(height) * lineSpacing));
            }
        }

        var placed = new List<TextLine>();
        var totalHeight = lines.Sum(l => l.Height);
        var top = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (box.Y - totalHeight) / 2f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.Y - totalHeight,
            _ => 0f,
        };
        var widest = 0f;
        foreach (var (glyphs, height) in lines)
        {
            var visual = Bidi.Reorder(glyphs, g => g.Cluster, (g, m) => g with { Cluster = m });
            var lineRuns = new List<(string Text, int Style, float Width)>();
            foreach (var g in visual)
            {
                var w = WidthOf(g);
                if (lineRuns.Count > 0 && lineRuns[^1].Style == g.Style)
                    lineRuns[^1] = (lineRuns[^1].Text + g.Cluster, g.Style, lineRuns[^1].Width + w);
                else lineRuns.Add((g.Cluster, g.Style, w));
            }
            var lineWidth = lineRuns.Sum(r => r.Width);
            widest = MathF.Max(widest, lineWidth);
            var x = alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (box.X - lineWidth) / 2f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.X - lineWidth,
                _ => 0f,
            };
            var result = new List<PlacedRun>();
            foreach (var (runText, style, w) in lineRuns)
            {
                var st = styles[style];
                result.Add(new PlacedRun(runText, st.Color, st.Bold, SizeOf(style), x, w));
                x += w;
            }
            placed.Add(new TextLine(result, top, lineWidth, height));
            top += height;
        }
        return new TextLayout(placed, widest, totalHeight);
    }

    /// <summary>Breaks at spaces so that lines fit the width; a word longer than the width gets a line of its own, broken where it must.</summary>
    static IEnumerable<List<Glyph>> Wrap(List<Glyph> glyphs, float width, Func<Glyph, float> widthOf)
    {
        if (float.IsPositiveInfinity(width) || width <= 0f) { yield return glyphs; yield break; }
        var line = new List<Glyph>();
        var lineWidth = 0f;
        var i = 0;
        while (i < glyphs.Count)
        {
            // The next word with the spaces before it.
            var start = i;
            while (i < glyphs.Count && glyphs[i].Cluster == " ") i++;
            while (i < glyphs.Count && glyphs[i].Cluster != " ") i++;
            var word = glyphs.GetRange(start, i - start);
            var wordWidth = word.Sum(widthOf);
            if (line.Count > 0 && lineWidth + wordWidth > width + 0.01f)
            {
                yield return line;
                word = word.SkipWhile(g => g.Cluster == " ").ToList();
                wordWidth = word.Sum(widthOf);
                line = new List<Glyph>();
                lineWidth = 0f;
            }
            foreach (var g in word)
            {
                var w = widthOf(g);
                if (line.Count > 0 && lineWidth + w > width + 0.01f && wordWidth > width)
                {
                    yield return line;
                    line = new List<Glyph>();
                    lineWidth = 0f;
                }
                line.Add(g);
                lineWidth += w;
            }
        }
        yield return line;
    }
}
