using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gravelmortis.Rendering;

/// <summary>
/// Draws the scene each frame from the main camera. The game's world is left-handed (+X right, +Z
/// forward); OpenGL's is right-handed, so the whole world is drawn mirrored in X.
/// </summary>
public sealed class WindowRenderer : EngineSystem
{
    public string? CapturePath { get; set; }
    public bool CaptureDone { get; private set; }
    public bool CaptureFailed { get; private set; }

    public override void OnDraw()
    {
        Raylib.BeginDrawing();
        var camera = Camera.Main;
        Raylib.ClearBackground(ToRaylib(camera?.BackgroundColor ?? RenderSettings.SkyColor));
        if (camera != null) DrawScene(camera);
        RenderPasses.DrawAll();
        if (CapturePath != null && !CaptureDone) Capture(CapturePath);
        Raylib.EndDrawing();
    }

    void DrawScene(Camera camera)
    {
        var eye = Mirror(camera.Transform.Position);
        var view = new Camera3D(eye, eye + Mirror(camera.Transform.Forward), Mirror(camera.Transform.Up), camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateScale(-1, 1, 1)));
        var sun = RenderRegistry.Of(Engine).Lights.FirstOrDefault(l => l.Type == LightType.Directional);
        var sunDirection = sun?.Transform.Forward ?? new Vector3(0, -1, 0);
        foreach (var r in RenderRegistry.Of(Engine).Renderers)
        {
            if (!Layers.Contains(camera.CullingMask, r.GameObject.Layer)) continue;
            var shade = 0.55f + 0.45f * MathF.Max(0, Vector3.Dot(r.Transform.Up, -sunDirection));
            var color = r.Material.Color * shade;
            var e = r.Material.EmissionColor;
            color = new Platform.Runtime.Color(MathF.Min(1, color.R + e.R), MathF.Min(1, color.G + e.G), MathF.Min(1, color.B + e.B), r.Material.Color.A);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            DrawPrimitive(r.Shape, ToRaylib(color));
            Rlgl.PopMatrix();
        }
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    static void DrawPrimitive(PrimitiveShape shape, RColor color)
    {
        var edge = new RColor(0, 0, 0, 60);
        switch (shape)
        {
            case PrimitiveShape.Box:
                Raylib.DrawCube(Vector3.Zero, 1, 1, 1, color);
                Raylib.DrawCubeWires(Vector3.Zero, 1, 1, 1, edge);
                break;
            case PrimitiveShape.Sphere:
                Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 8, 10, color);
                break;
            case PrimitiveShape.Capsule:
                Raylib.DrawCapsule(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 10, 4, color);
                break;
            case PrimitiveShape.Cylinder:
                Raylib.DrawCylinderEx(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f, 0.5f, 12, color);
                break;
            case PrimitiveShape.Plane:
                Raylib.DrawPlane(Vector3.Zero, new Vector2(1, 1), color);
                break;
        }
    }

    void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!Raylib.ExportImage(image, path))
            {
                Log.Error("Screenshot could not be written to " + path);
                CaptureFailed = true;
            }
            else Log.Info("Screenshot written to " + path);
        }
        finally
        {
            Raylib.UnloadImage(image);
            CaptureDone = true;
        }
    }

    static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    static RColor ToRaylib(Platform.Runtime.Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));
}
