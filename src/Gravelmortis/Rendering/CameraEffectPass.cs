/*
 * Lays translucent colour over the finished picture, driven by components on the main camera's
 * object. Draw reads the vignette, then the blood overlay, and turns each into rims and splashes.
 * Both shapes are built from Band, which sends rings of triangles through raylib's batch in screen
 * pixels. Nothing is kept between frames.
 */
using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;
using PColor = Gravelmortis.Platform.Runtime.Color;

namespace Gravelmortis.Rendering;

/// <summary>The main camera's screen effects: the vignette's dark rim and the blood overlay's red rim and splashes.</summary>
public sealed class CameraEffectPass : IRenderPass
{
    const int Segments = 48;
    /// <summary>Where the rim starts at full intensity, as a share of the half-diagonal.</summary>
    const float InnerAtFull = 0.35f;
    /// <summary>Blood splashes: centre (share of the screen), radius (share of the height).</summary>
    static readonly (Vector2 At, float Radius)[] Splashes =
    [
        (new(0.06f, 0.12f), 0.16f), (new(0.93f, 0.2f), 0.12f), (new(0.1f, 0.85f), 0.11f),
        (new(0.88f, 0.88f), 0.15f), (new(0.5f, 0.02f), 0.09f), (new(0.02f, 0.5f), 0.1f),
    ];

    /// <summary>
    /// Lands after the particles (100) and before the UI (200), so the UI stays untinted.
    /// </summary>
    public int Order => 110;

    public void Draw()
    {
        if (Camera.Main is not { } camera) return;
        var obj = camera.GameObject;
        // Culling applies when a batch is submitted, not when vertices are queued, so earlier
        // geometry must go out before the state changes; the flush at the end does the same for
        // the rings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (obj.GetComponent<Vignette>() is { IsActiveAndEnabled: true, Intensity: > 0f } vignette)
            Rim(vignette.Color, Math.Clamp(vignette.Intensity, 0f, 1f), vignette.Smoothness);
        if (obj.GetComponent<BloodOverlay>() is { IsActiveAndEnabled: true } blood && blood.Shown > 0f)
        {
            var amount = blood.Shown;
            // At amount 1 the intensity is 0.8: the rim starts at 0.49 of the half-diagonal, is
            // full at 0.99, and its alpha is 0.88.
            Rim(blood.Color, amount * 0.8f, 0.5f);
            foreach (var (at, radius) in Splashes) Splash(at, radius * (0.6f + 0.4f * amount), blood.Color.WithAlpha(0.75f * amount));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A ring from clear (inside) to the colour at the intensity (toward and beyond the corners).</summary>
    static void Rim(PColor color, float intensity, float smoothness)
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var centre = new Vector2(w / 2f, h / 2f);
        var half = centre.Length();
        var inner = MathX.Lerp(1.05f, InnerAtFull, intensity) * half;
        // Capped just past the corners, so a large smoothness still reaches full colour about
        // there.
        var mid = MathF.Min(half * 1.02f, inner + MathF.Max(0.05f, smoothness) * half);
        var outer = half * 1.5f;
        var solid = UiPainter.ToBytes(color.WithAlpha(MathX.Clamp01(intensity * 1.1f)));
        var clear = solid with { A = 0 };
        Band(centre, inner, mid, clear, solid);
        Band(centre, mid, outer, solid, solid);
    }

    /// <summary>
    /// With r0 at 0 the second triangle of each segment collapses and the band becomes a filled
    /// disc.
    /// </summary>
    static void Band(Vector2 c, float r0, float r1, Raylib_cs.Color inner, Raylib_cs.Color outer)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (var k = 0; k < Segments; k++)
        {
            var a0 = k * MathF.Tau / Segments;
            var a1 = (k + 1) * MathF.Tau / Segments;
            var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Makes room for the whole segment first, so a full batch is flushed between
            // triangles, not inside one.
            Rlgl.CheckRenderBatchLimit(6);
            Vertex(c + u0 * r0, inner); Vertex(c + u1 * r1, outer); Vertex(c + u0 * r1, outer);
            Vertex(c + u0 * r0, inner); Vertex(c + u1 * r0, inner); Vertex(c + u1 * r1, outer);
        }
        Rlgl.End();
    }

    static void Splash(Vector2 at, float radius, PColor color)
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Splash heights count from the bottom while screen y runs down: 0.12 on a 1000-pixel
        // screen lands at 880.
        var c = new Vector2(at.X * w, (1f - at.Y) * h);
        var solid = UiPainter.ToBytes(color);
        Band(c, 0f, radius * h * 0.6f, solid, solid);
        Band(c, radius * h * 0.6f, radius * h, solid, solid with { A = 0 });
    }

    static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose() { }
}
