using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>
/// The sun's shadows near the camera: a depth map of the shadow casters seen from the sun, over a
/// box that follows the camera, which the lighting shader reads back.
/// </summary>
public sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 1024;
    /// <summary>Metres from the camera that get sun shadows (they fade out toward the end).</summary>
    public const float Range = 40f;
    /// <summary>How far toward the sun casters are looked for beyond the shadowed box.</summary>
    public const float CasterReach = 80f;
    /// <summary>How dark full shadow is: 1 takes away all sunlight, leaving the ambient.</summary>
    public const float Strength = 0.85f;
    public const float DepthBias = 0.0006f;
    public const float NormalOffset = 0.04f;

    readonly uint framebuffer;
    readonly Texture2D depth;
    readonly SceneShader? objectDepth;
    readonly SceneShader? instancedDepth;
    readonly VisibleSet casters = new() { CastersOnly = true };
    readonly InstanceBuffer instances = new();
    bool disposed;

    ShadowMap(uint framebuffer, uint depthTexture, SceneShader? objectDepth, SceneShader? instancedDepth)
    {
        this.framebuffer = framebuffer;
        depth = new Texture2D { Id = depthTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        this.objectDepth = objectDepth;
        this.instancedDepth = instancedDepth;
    }

    public Matrix4x4 LightViewProj { get; private set; }
    public Texture2D Texture => depth;

    /// <summary>Null, logged, when the GPU cannot render into a depth texture: the scene then goes without sun shadows.</summary>
    public static ShadowMap? Create()
    {
        var objectDepth = SceneShader.Load("shadow", ShaderSources.ShadowObjectVertex, ShaderSources.DepthOnly);
        var instancedDepth = SceneShader.Load("instanced shadow", ShaderSources.ShadowInstancedVertex, ShaderSources.DepthOnly, "instanceTransform");
        var framebuffer = Rlgl.LoadFramebuffer();
        var texture = framebuffer == 0 ? 0 : Rlgl.LoadTextureDepth(Size, Size, false);
        if (framebuffer != 0 && texture != 0)
        {
            Rlgl.EnableFramebuffer(framebuffer);
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            var complete = Rlgl.FramebufferComplete(framebuffer);
            Rlgl.DisableFramebuffer();
            if (complete && objectDepth != null) return new ShadowMap(framebuffer, texture, objectDepth, instancedDepth);
        }
        Log.Error("Renderer: sun shadows are not available on this GPU; drawing without them");
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        objectDepth?.Dispose();
        instancedDepth?.Dispose();
        return null;
    }

    /// <summary>Renders the casters around the camera's near view into the depth map.</summary>
    public void Render(Camera camera, IReadOnlyCollection<MeshRenderer> renderers, Light sun, in ViewProjection cameraView, GpuMeshes meshes, FlushPacer pacer)
    {
        var forward = camera.Transform.Forward;
        var centre = cameraView.Eye + forward * (Range * 0.5f);
        var toSun = -Vector3.Normalize(sun.Transform.Forward);
        var up = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, -toSun, up);
        // Whole texels only, so the shadows stand still while the camera moves.
        var texel = Range / Size;
        var c = Vector3.Transform(centre, view);
        c = new Vector3(MathF.Round(c.X / texel) * texel, MathF.Round(c.Y / texel) * texel, c.Z);
        var half = Range * 0.5f;
        var projection = ViewProjection.Orthographic(c.X - half, c.X + half, c.Y - half, c.Y + half, c.Z - half - CasterReach, c.Z + half);
        var light = new ViewProjection(view, projection, cameraView.Eye);
        LightViewProj = light.ViewProj;
        casters.Collect(camera, renderers, light);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        SceneDrawer.Begin3D(light);
        // Back faces into the map: what a lit front face compares against lies behind it, so it does not shadow itself.
        Rlgl.SetCullFace(0);
        foreach (var (key, batch) in casters.Batches)
        {
            if (batch.Count == 0) continue;
            // Depth only: the eight-corner box serves as well as any.
            var mesh = meshes.For(key);
            if (instancedDepth != null && batch.Count >= SceneDrawer.MinInstances) instances.Draw(mesh, instancedDepth.Material, batch, pacer);
            else
            {
                foreach (var world in batch.Worlds) Raylib.DrawMesh(mesh, objectDepth!.Material, Matrix4x4.Transpose(world));
                pacer.Drew(batch.Count * mesh.TriangleCount);
            }
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        // Back to the frame's own target: the window, or the scene's scaled texture.
        if (WindowRenderer.SceneTarget is { } target)
        {
            Rlgl.EnableFramebuffer(target.Id);
            Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        }
        else
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Takes the attached depth texture with it.
        Rlgl.UnloadFramebuffer(framebuffer);
        objectDepth?.Dispose();
        instancedDepth?.Dispose();
    }
}
