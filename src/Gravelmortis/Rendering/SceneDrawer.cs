using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;
using RaylibMaterial = Raylib_cs.Material;

namespace Gravelmortis.Rendering;

/// <summary>
/// Draws what one camera sees (<see cref="VisibleSet"/>): many alike primitives in one instanced
/// call and the rest one by one, then the blob shadows and the see-through surfaces.
/// </summary>
public sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>Primitives of one kind drawn one by one below this count, instanced from it.</summary>
    public const int MinInstances = 6;
    /// <summary>The sky darkens toward the top of the screen by this share, and lightens toward the horizon.</summary>
    public const float SkyZenithDarkening = 0.18f;
    public const float SkyHorizonLightening = 0.22f;

    readonly GpuMeshes meshes = new();
    readonly SurfaceShaders? objectShaders;
    readonly SurfaceShaders? instancedShaders;
    readonly RaylibMaterial flatMaterial;
    readonly FrameLighting lighting = new();
    readonly ShadingRule shading = new();
    readonly VisibleSet visible = new() { CullsBodies = true };
    ShadowMap? shadowMap;
    bool shadowsUnavailable;
    readonly InstanceBuffer instances = new();
    readonly FlushPacer pacer = new();
    bool disposed;
    // This frame's number, eye and shadow map, which each shader takes when the frame first draws with it.
    int frame;
    Vector3 eye;
    ShadowMap? frameShadow;

    public SceneDrawer()
    {
        objectShaders = SurfaceShaders.Load("scene", instanced: false);
        instancedShaders = SurfaceShaders.Load("instanced scene", instanced: true);
        flatMaterial = Raylib.LoadMaterialDefault();
    }

    public void Draw(Camera camera, RenderRegistry registry, float aspect)
    {
        var view = ViewProjection.Of(camera, aspect);
        var frustum = new Frustum(view.ViewProj);
        frame++;
        eye = view.Eye;
        lighting.Gather(registry.Lights, frustum, view.Eye);
        frameShadow = SunShadows(camera, registry, view);
        Raylib.ClearBackground(ToBytes(new Vector4(camera.BackgroundColor.R, camera.BackgroundColor.G, camera.BackgroundColor.B, 1f)));
        // The rasteriser can fill the shadow map while the main thread sorts out what is seen.
        pacer.Flush();
        shading.Begin(lighting, frameShadow != null ? ShadowMap.Range : 0f);
        visible.Collect(camera, registry.Renderers, view, shading);

        Begin3D(view);
        // Opaque surfaces replace what is behind them: without blending the rasteriser need not read it back.
        Rlgl.DisableColorBlend();
        foreach (var (key, batch) in visible.Batches)
        {
            if (batch.Count == 0) continue;
            if (instancedShaders != null && batch.Count >= MinInstances) DrawInstanced(key, batch);
            else DrawOneByOne(key, batch);
        }
        DrawSkyBehind(camera.BackgroundColor, view);
        Rlgl.EnableColorBlend();
        BlobShadowDrawer.Draw(registry.Shadows, camera, frustum, view.Eye);
        DrawSeeThrough();
        Raylib.EndMode3D();
        // The scene's last part rasterises while the effects and the UI are submitted.
        pacer.Flush();
    }

    /// <summary>The shadow map of this frame when the sun casts shadows and the GPU can draw them.</summary>
    ShadowMap? SunShadows(Camera camera, RenderRegistry registry, in ViewProjection view)
    {
        var sun = lighting.Sun;
        if (sun == null || !sun.Shadows || shadowsUnavailable) return null;
        shadowMap ??= ShadowMap.Create();
        shadowsUnavailable = shadowMap == null;
        shadowMap?.Render(camera, registry.Renderers, sun, view, meshes, pacer);
        return shadowMap;
    }

    /// <summary>The camera's background colour as a sky, lighter toward the horizon.</summary>
    public static void DrawSky(Platform.Runtime.Color sky)
    {
        Raylib.ClearBackground(ToBytes(new Vector4(sky.R, sky.G, sky.B, 1f)));
        var (top, horizon) = SkyGradient(sky);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), top, horizon);
    }

    /// <summary>
    /// The sky's gradient over the screen at the far end of the depth range, after the opaque scene: only the
    /// pixels nothing covers are shaded (a full-screen gradient drawn first cost the rasteriser as much as
    /// a third of the scene).
    /// </summary>
    static void DrawSkyBehind(Platform.Runtime.Color sky, in ViewProjection view)
    {
        var (top, horizon) = SkyGradient(sky);
        Rlgl.DrawRenderBatchActive();
        // Straight into clip space. (rlgl's matrix stack also holds the projection of Begin3D; the
        // model-view is set again rather than pushed, which would only move raylib's vertex transform.)
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        // Counter-clockwise on screen, so back-face culling keeps it.
        SkyVertex(horizon, -1f, -1f); SkyVertex(horizon, 1f, -1f); SkyVertex(top, 1f, 1f);
        SkyVertex(horizon, -1f, -1f); SkyVertex(top, 1f, 1f); SkyVertex(top, -1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
    }

    /// <summary>Just inside the far end of the depth range (a few steps of a 24-bit depth buffer), so it lies behind everything drawn.</summary>
    const float SkyDepth = 1f - 8f / (1 << 23);

    static void SkyVertex(Raylib_cs.Color c, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.Vertex3f(x, y, SkyDepth);
    }

    static (Raylib_cs.Color Top, Raylib_cs.Color Horizon) SkyGradient(Platform.Runtime.Color sky)
    {
        var top = Platform.Runtime.Color.Lerp(sky, Platform.Runtime.Color.Black, SkyZenithDarkening);
        var horizon = Platform.Runtime.Color.Lerp(sky, Platform.Runtime.Color.White, SkyHorizonLightening);
        return (ToBytes(new Vector4(top.R, top.G, top.B, 1f)), ToBytes(new Vector4(horizon.R, horizon.G, horizon.B, 1f)));
    }

    internal static void Begin3D(in ViewProjection view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
    }

    SceneShader Prepared(SurfaceShaders shaders, in BatchKey key)
    {
        var shader = shaders.For(key, lighting.Count, frameShadow != null);
        shader.Prepare(frame, lighting, eye, frameShadow);
        return shader;
    }

    void DrawInstanced(BatchKey key, DrawBatch batch)
    {
        var shader = Prepared(instancedShaders!, key);
        shader.SetSurface(Vector4.One, key);
        instances.Draw(meshes.For(key), shader.Material, batch, pacer);
    }

    void DrawOneByOne(BatchKey key, DrawBatch batch)
    {
        var worlds = batch.Worlds;
        var colors = batch.Colors;
        for (var i = 0; i < batch.Count; i++) DrawOne(key, worlds[i], colors[i]);
    }

    void DrawSeeThrough()
    {
        if (visible.SeeThrough.Count == 0) return;
        Rlgl.DisableDepthMask();
        foreach (var p in visible.SeeThrough) DrawOne(p.Key, p.World, p.Color);
        Rlgl.EnableDepthMask();
    }

    void DrawOne(in BatchKey key, in Matrix4x4 world, Vector4 color)
    {
        RaylibMaterial material;
        if (objectShaders != null)
        {
            var shader = Prepared(objectShaders, key);
            shader.SetSurface(color, key);
            material = shader.Material;
        }
        else
        {
            material = flatMaterial;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToBytes(color + new Vector4(key.Emission, 0));
        }
        var mesh = meshes.For(key);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
        pacer.Drew(mesh.TriangleCount);
    }

    public static Raylib_cs.Color ToBytes(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255),
        (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        objectShaders?.Dispose();
        instancedShaders?.Dispose();
        shadowMap?.Dispose();
        Raylib.MemFree(flatMaterial.Maps);
        meshes.Dispose();
    }
}
