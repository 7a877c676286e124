/*
 * Draw collects the marks the main camera can show, orders them by depth and opens a 3D pass in
 * which DrawMark handles them one at a time. DrawMark lays out the text in a flat plane, and Glyph
 * and Icon turn those 2D positions into world points along the camera's right and up vectors,
 * which is what makes the letters face the viewer. Glyph hands back its advance, so DrawMark can
 * carry a pen position along each run. The two lists are scratch storage reused between calls, so
 * an instance must not be drawn from two threads at once.
 */
using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>
/// Draws the floating text marks in the world as letters facing the camera, hidden where the scene
/// stands in front of them; characters the font lacks become icons of the same size.
/// </summary>
public sealed class UiWorldText(UiFont font)
{
    readonly List<UvTriangle> icon = new();
    readonly List<(float Depth, FloatingText Mark)> marks = new();

    public void Draw(UiRegistry registry)
    {
        if (registry.FloatingTexts.Count == 0 || Camera.Main is not { } camera) return;
        marks.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var mark in registry.FloatingTexts)
        {
            if (!mark.IsActiveAndEnabled || mark.Value.Length == 0 || !Layers.Contains(camera.CullingMask, mark.GameObject.Layer)) continue;
            // Depth is measured along the view direction, not as straight distance, so it compares
            // directly with the clip planes; a mark behind the eye comes out negative.
            var depth = Vector3.Dot(mark.Transform.Position - eye, forward);
            if (depth > camera.NearClipPlane && depth < camera.FarClipPlane) marks.Add((depth, mark));
        }
        if (marks.Count == 0) return;
        // Farthest first: with depth writes off below, marks do not hide one another through the
        // depth buffer, so a nearer one must be painted later to blend over those behind it.
        marks.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        SceneDrawer.Begin3D(ViewProjection.Of(camera, aspect));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        foreach (var (_, mark) in marks) DrawMark(mark, right, up);
        // Rlgl only queues vertices, so the batch has to be drawn before the depth mask and
        // culling are switched back, or the text would be drawn under the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    void DrawMark(FloatingText mark, Vector3 right, Vector3 up)
    {
        var size = mark.LetterHeight;
        if (size <= 0f) return;
        var runs = mark.SupportRichText
            ? RichText.Parse(mark.Value, mark.Color, mark.FontStyle == FontStyle.Bold)
            : [new TextRun(mark.Value, mark.Color, mark.FontStyle == FontStyle.Bold)];
        // Laid out in metres around the mark's point (a box of no size puts the anchor there).
        var layout = TextLayout.Build(runs, size, 1f, float.PositiveInfinity, Vector2.Zero, mark.Anchor, font);
        var origin = mark.Transform.Position;
        foreach (var line in layout.Lines)
            foreach (var run in line.Runs)
            {
                var x = run.X;
                // Layout runs downward and the world upward, hence the minus signs. The run is
                // centred in its line: with Top 0, Height 1.2 and FontSize 1, top is -0.1.
                var top = -line.Top - (line.Height - run.FontSize) / 2f;
                var color = UiPainter.ToBytes(run.Color);
                // Walks whole text elements, so a character built from several code points is
                // tested as one and falls back to a single icon, chosen by its first code point.
                var e = System.Globalization.StringInfo.GetTextElementEnumerator(run.Text);
                while (e.MoveNext())
                {
                    var cluster = (string)e.Current;
                    if (font.HasCluster(cluster))
                    {
                        foreach (var rune in cluster.EnumerateRunes())
                            x += Glyph(run.Bold ? font.Bold : font.Regular, rune.Value, origin, right, up, x, top, run.FontSize, color);
                        continue;
                    }
                    var w = run.FontSize * UiShapes.IconAdvance;
                    // Icon draws whatever the list holds, so the previous icon's triangles must go
                    // first.
                    icon.Clear();
                    UiShapes.Icon(GlyphIcons.For(char.ConvertToUtf32(cluster, 0)), icon);
                    Icon(origin + right * x + up * (top - run.FontSize), right * w, up * run.FontSize, color);
                    x += w;
                }
            }
    }

    /// <summary>One letter as a textured quad from the font's atlas; returns its advance.</summary>
    static unsafe float Glyph(Font f, int codepoint, Vector3 origin, Vector3 right, Vector3 up, float x, float top, float size, Raylib_cs.Color color)
    {
        var index = Raylib.GetGlyphIndex(f, codepoint);
        var rec = f.Recs[index];
        var glyph = f.Glyphs[index];
        var scale = size / f.BaseSize;
        var pad = f.GlyphPadding;
        var advance = (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
        // A glyph without a picture still moves the pen.
        if (rec.Width <= 0f || rec.Height <= 0f) return advance;
        // The quad and its atlas rectangle both grow by the padding on each side, so the letter
        // itself stays in place. At size 0.5 and BaseSize 32 the scale is 1/64, and a padding of 4
        // shifts the left edge by 0.0625.
        var left = x + (glyph.OffsetX - pad) * scale;
        var high = top - (glyph.OffsetY - pad) * scale;
        var w = (rec.Width + 2 * pad) * scale;
        var h = (rec.Height + 2 * pad) * scale;
        float tw = f.Texture.Width, th = f.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        var a = origin + right * left + up * high;
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(a, u0, v0);
        Corner(a - up * h, u0, v1);
        Corner(a - up * h + right * w, u1, v1);
        Corner(a + right * w, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return advance;
    }

    void Icon(Vector3 bottomLeft, Vector3 across, Vector3 upward, Raylib_cs.Color color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var t in icon)
        {
            Rlgl.CheckRenderBatchLimit(3);
            // Shade darkens the colour channels only; alpha passes through, so a faded mark's
            // icons fade like its letters.
            var c = UiPainter.ToBytes(new Platform.Runtime.Color(color.R / 255f * t.Shade, color.G / 255f * t.Shade, color.B / 255f * t.Shade, color.A / 255f));
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                var v = bottomLeft + across * p.X + upward * p.Y;
                Rlgl.Vertex3f(v.X, v.Y, v.Z);
            }
        }
        Rlgl.End();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
