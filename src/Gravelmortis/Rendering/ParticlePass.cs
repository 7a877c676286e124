using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>Draws every live particle as a soft round sprite facing the camera, over the lit scene and under the UI.</summary>
public sealed class ParticlePass : IRenderPass
{
    /// <summary>Pixel size of the round particle picture.</summary>
    const int SpriteSize = 32;

    readonly Texture2D sprite;

    public ParticlePass()
    {
        // A white disc that fades toward its rim, tinted per particle.
        var image = Raylib.GenImageGradientRadial(SpriteSize, SpriteSize, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
    }

    public int Order => 100;

    public void Draw()
    {
        var camera = Camera.Main;
        // Looked up, not added: systems must not be added while the engine is drawing.
        var systems = Engine.Instance.GetSystem<ParticleSimulation>()?.Systems;
        if (camera == null || systems == null || systems.Count == 0) return;
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        SceneDrawer.Begin3D(ViewProjection.Of(camera, aspect));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.SetTexture(sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var system in systems)
        {
            if (!system.IsActiveAndEnabled || !Layers.Contains(camera.CullingMask, system.GameObject.Layer)) continue;
            foreach (var p in system.Particles)
            {
                var half = system.SizeOf(p) * 0.5f;
                if (half <= 0f) continue;
                var c = UiPainter.ToBytes(system.ColorOf(p));
                if (c.A == 0) continue;
                var centre = system.WorldPosition(p);
                var r = right * half;
                var u = up * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(centre - r - u, 0, 1);
                Corner(centre + r - u, 1, 1);
                Corner(centre + r + u, 1, 0);
                Corner(centre - r + u, 0, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(sprite);
}
