/*
 * Turns images and laid-out text into Raylib draws for one canvas view. Geometry is worked out in
 * canvas units, where Y points up, and goes through UiCanvasView.ToScreen just before drawing,
 * which scales it and turns Y over. Images and icons become unit-square triangles from UiShapes,
 * stretched over four corners by Triangles. Text goes run by run through UiFont, with icons in
 * place of characters the font lacks. The two scratch buffers are shared between calls, so an
 * instance must not be used from two threads at once.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Raylib_cs;
using PColor = Gravelmortis.Platform.Runtime.Color;
using RColor = Raylib_cs.Color;
using Image = Gravelmortis.Platform.UI.Image;
using Text = Gravelmortis.Platform.UI.Text;

namespace Gravelmortis.Rendering;

/// <summary>Draws UI images and labels of one canvas view with Raylib, in screen pixels.</summary>
public sealed class UiPainter(UiFont font)
{
    /// <summary>Seconds of real time the text cursor is shown, then hidden.</summary>
    const float CaretBlink = 0.5f;

    /// <summary>
    /// Scratch list, cleared by Shape and DrawIcon before they fill it; its contents hold only
    /// until the next shape is built.
    /// </summary>
    readonly List<UvTriangle> triangles = new();
    /// <summary>
    /// Neighbouring clusters waiting to be drawn in one call. Flush empties it, and it must be
    /// empty when a run ends, or its text would leak into the next run.
    /// </summary>
    readonly System.Text.StringBuilder pending = new();

    public void DrawImage(Image image, in UiCanvasView view)
    {
        var corners = image.RectTransform.CanvasCorners();
        var size = image.RectTransform.Size;
        // Shape, Square and Inset divide by these sizes, so an empty rectangle has to stop here.
        if (size.X <= 0f || size.Y <= 0f) return;
        if (image.PreserveAspect) corners = Square(corners, size);
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        var sprite = image.Sprite;
        // The border is the whole shape in the border colour with a smaller copy painted over it,
        // so the order matters. Its alpha is multiplied by the image's, so both fade together.
        if (sprite is { Border: > 0f } bordered)
        {
            Shape(sprite, size, corners, bordered.BorderColor.WithAlpha(bordered.BorderColor.A * color.A), image, view);
            corners = Inset(corners, size, bordered.Border);
        }
        Shape(sprite, size, corners, color, image, view);
    }

    void Shape(Sprite? sprite, Vector2 size, Vector2[] corners, PColor color, Image image, in UiCanvasView view)
    {
        triangles.Clear();
        var o = view.ToScreen(corners[0]);
        // The longer side in pixels sets how many segments round shapes get: 48 pixels gives
        // ceil(π × 48 / 6) = 26. Distances are used because a turned rectangle's sides do not
        // follow the axes.
        var onScreen = MathF.Max(Vector2.Distance(view.ToScreen(corners[3]), o), Vector2.Distance(view.ToScreen(corners[1]), o));
        UiShapes.Build(sprite, size.X / size.Y, triangles, onScreen);
        // Fill hands back the same list when full and a new one otherwise, empty at zero, which
        // Triangles then skips.
        var shape = image.Type == ImageType.Filled ? UiShapes.Fill(triangles, image.FillMethod, image.FillAmount, image.FillClockwise) : triangles;
        Triangles(shape, corners, color, view);
    }

    public void DrawIcon(IconKind icon, Vector2[] corners, PColor color, in UiCanvasView view)
    {
        triangles.Clear();
        UiShapes.Icon(icon, triangles);
        Triangles(triangles, corners, color, view);
    }

    /// <summary>Maps the unit-square triangles onto the corners (bottom-left, top-left, top-right, bottom-right).</summary>
    static void Triangles(List<UvTriangle> shape, Vector2[] corners, PColor color, in UiCanvasView view)
    {
        if (shape.Count == 0) return;
        var o = view.ToScreen(corners[0]);
        // The bottom and left edges as screen vectors: a point (x, y) of the unit square lands at
        // o + u·x + v·y, which carries any rotation along.
        var u = view.ToScreen(corners[3]) - o;
        var v = view.ToScreen(corners[1]) - o;
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var t in shape)
        {
            // Asked per triangle, so a full batch is flushed between triangles and not in the
            // middle of one.
            Rlgl.CheckRenderBatchLimit(3);
            // Shade darkens the colour but leaves alpha alone, so an icon's holes are dark patches
            // and not see-through.
            var c = ToBytes(new PColor(color.R * t.Shade, color.G * t.Shade, color.B * t.Shade, color.A));
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(o + u * t.A.X + v * t.A.Y);
            // C goes before B because turning Y over mirrors the triangle and reverses its
            // winding.
            Vertex(o + u * t.C.X + v * t.C.Y);
            Vertex(o + u * t.B.X + v * t.B.Y);
        }
        Rlgl.End();
    }

    static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    public void DrawText(Text text, in UiCanvasView view)
    {
        var layout = text.Layout();
        var rect = text.RectTransform.CanvasRect;
        // The layout is in the text's own units; a scaled parent (a logo growing in) scales the letters too.
        var size = text.RectTransform.Size;
        // The smaller ratio keeps letters in proportion: a 200 by 40 text shown in a 100 by 30
        // rectangle gets min(0.5, 0.75) = 0.5.
        var scale = size.X > 0f && size.Y > 0f ? MathF.Min(rect.Width / size.X, rect.Height / size.Y) : 1f;
        if (scale <= 0.001f) return;
        DrawLayout(layout, rect, text.GetComponent<Outline>(), text.DrawColor.A, text.Tint, view, scale);
        if (text.GetComponentInParent<TextField>() is { IsFocused: true } field && field.TextComponent == text &&
            Time.realtimeSinceStartup % (2 * CaretBlink) < CaretBlink)
            Caret(layout, rect, text, view);
    }

    /// <summary>Draws laid-out lines in a rectangle (canvas units), with the outline's copies first.</summary>
    public void DrawLayout(TextLayout layout, UiRect rect, Outline? outline, float alpha, PColor tint, in UiCanvasView view, float scale)
    {
        if (outline is { Enabled: true })
        {
            var d = outline.EffectDistance;
            var edge = outline.EffectColor.WithAlpha(outline.EffectColor.A * alpha);
            // Four copies shifted to the diagonals form the outline; the real text must come last
            // to lie on top of them.
            Lines(layout, rect, d, edge, tint, view, scale);
            Lines(layout, rect, new Vector2(-d.X, d.Y), edge, tint, view, scale);
            Lines(layout, rect, new Vector2(d.X, -d.Y), edge, tint, view, scale);
            Lines(layout, rect, -d, edge, tint, view, scale);
        }
        Lines(layout, rect, Vector2.Zero, null, tint, view, scale);
    }

    void Lines(TextLayout layout, UiRect rect, Vector2 offset, PColor? only, PColor tint, in UiCanvasView view, float scale)
    {
        var top = rect.Y + rect.Height + offset.Y * scale;
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                // Outline copies use their one colour for every run, ignoring run colours and
                // tint.
                var color = only ?? run.Color * tint;
                if (color.A <= 0f) continue;
                var size = run.FontSize * scale;
                // Line tops count downward from the rectangle's top while canvas Y goes up, hence
                // the subtraction. The run is centred in its line: height 23 with font size 20
                // starts 1.5 units below the line's top.
                var y = top - (line.Top + (line.Height - run.FontSize) / 2f) * scale;
                var x = rect.X + (run.X + offset.X) * scale;
                if (AllDrawable(run.Text))
                {
                    // The common case in one call, without cutting the run into its characters.
                    font.Draw(run.Text, view.ToScreen(new Vector2(x, y)), size * view.Scale, run.Bold, ToBytes(color));
                    continue;
                }
                var e = System.Globalization.StringInfo.GetTextElementEnumerator(run.Text);
                var pendingX = x;
                while (e.MoveNext())
                {
                    var cluster = (string)e.Current;
                    if (font.HasCluster(cluster))
                    {
                        // Remembers where the waiting text starts, since x moves on with each
                        // cluster added.
                        if (pending.Length == 0) pendingX = x;
                        pending.Append(cluster);
                        x += font.Width(cluster, size, run.Bold);
                        continue;
                    }
                    // Text before the icon has to be drawn now, from its own start, before x
                    // passes the icon.
                    Flush(pendingX, y, size, run.Bold, color, view);
                    // The same advance UiFont.Width counts for a missing character, so drawn and
                    // measured widths agree. At size 20 the icon takes 21 units and is drawn 17
                    // wide and 16 high, after a margin of 2 on each side.
                    var w = size * UiShapes.IconAdvance;
                    var inset = size * 0.1f;
                    DrawIcon(GlyphIcons.For(char.ConvertToUtf32(cluster, 0)),
                        [new(x + inset, y - size + inset), new(x + inset, y - inset), new(x + w - inset, y - inset), new(x + w - inset, y - size + inset)], color, view);
                    x += w;
                }
                Flush(pendingX, y, size, run.Bold, color, view);
            }
        }
    }

    /// <summary>Whether the font has every character of the text, none of them in two halves (then no icon stands in anywhere).</summary>
    bool AllDrawable(string text)
    {
        // Stricter than HasCluster, which looks at a cluster's first code point only: a letter
        // with a combining mark the font lacks goes the slow way, yet is still drawn as text.
        foreach (var c in text)
            if (char.IsSurrogate(c) || !font.Has(c)) return false;
        return true;
    }

    void Flush(float x, float canvasTop, float size, bool bold, PColor color, in UiCanvasView view)
    {
        if (pending.Length == 0) return;
        var position = view.ToScreen(new Vector2(x, canvasTop));
        font.Draw(pending.ToString(), position, size * view.Scale, bold, ToBytes(color));
        pending.Clear();
    }

    static void Caret(TextLayout layout, UiRect rect, Text text, in UiCanvasView view)
    {
        // The caret follows the last run of the last line; with no lines it stands at the
        // rectangle's top left, one line of the text's font size high.
        var line = layout.Lines.Count > 0 ? layout.Lines[^1] : null;
        var x = rect.X + (line == null ? 0f : line.Runs.Count > 0 ? line.Runs[^1].X + line.Runs[^1].Width : 0f) + 1f;
        var top = rect.Y + rect.Height - (line?.Top ?? 0f);
        var height = line?.Height ?? text.FontSize * UiFont.LineFactor;
        var a = view.ToScreen(new Vector2(x, top));
        var b = view.ToScreen(new Vector2(x + 2f, top - height));
        // At least one pixel wide, so a small view scale cannot make it vanish.
        Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y, MathF.Max(1f, b.X - a.X), b.Y - a.Y), ToBytes(text.DrawColor));
    }

    static Vector2[] Square(Vector2[] corners, Vector2 size)
    {
        // Centres a square of the shorter side, stepping along the rectangle's own edges so
        // rotation is kept: 200 by 100 gives side 100, starting 50 along the bottom edge.
        var side = MathF.Min(size.X, size.Y);
        var du = (corners[3] - corners[0]) / size.X;
        var dv = (corners[1] - corners[0]) / size.Y;
        var start = corners[0] + du * (size.X - side) / 2f + dv * (size.Y - side) / 2f;
        return [start, start + dv * side, start + (du + dv) * side, start + du * side];
    }

    static Vector2[] Inset(Vector2[] corners, Vector2 size, float border)
    {
        var du = (corners[3] - corners[0]) / size.X;
        var dv = (corners[1] - corners[0]) / size.Y;
        // Capped at half the size, so a thick border makes the corners meet and not cross over.
        var bx = MathF.Min(border, size.X / 2f);
        var by = MathF.Min(border, size.Y / 2f);
        return
        [
            corners[0] + du * bx + dv * by, corners[1] + du * bx - dv * by,
            corners[2] - du * bx - dv * by, corners[3] - du * bx + dv * by,
        ];
    }

    /// <summary>
    /// Clamped before the cast, so channels above 1 stay at 255 and do not wrap; fractions are cut
    /// off, so 0.5 becomes 127.
    /// </summary>
    public static RColor ToBytes(PColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * 255f, 0f, 255f));
}
