using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;
using Material = Gravelmortis.Platform.Effects.Material;
using RaylibMaterial = Raylib_cs.Material;

namespace Gravelmortis.Rendering;

/// <summary>
/// Draws the scene's primitives from one camera: culls them against the view and the camera's
/// per-layer distances, turns far round bodies into boxes, draws many alike primitives in one
/// instanced call and the rest one by one, then the blob shadows and the see-through surfaces.
/// </summary>
public sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>Primitives of one kind drawn one by one below this count, instanced from it.</summary>
    public const int MinInstances = 6;
    /// <summary>Beyond this distance spheres, capsules and cylinders are drawn as boxes.</summary>
    public const float FarBoxDistance = 35f;
    static readonly Vector3 FarSphereBox = new(0.8f, 0.8f, 0.8f);
    static readonly Vector3 FarCapsuleBox = new(0.75f, 1.8f, 0.75f);
    static readonly Vector3 FarCylinderBox = new(0.9f, 2f, 0.9f);

    readonly GpuMeshes meshes = new();
    readonly SceneShader? objectShader;
    readonly SceneShader? instancedShader;
    readonly RaylibMaterial flatMaterial;
    readonly FrameLighting lighting = new();
    readonly Dictionary<BatchKey, DrawBatch> batches = new();
    readonly List<(PrimitiveShape Shape, Material Material, Matrix4x4 World, float Distance)> seeThrough = new();
    Matrix4x4[] instances = new Matrix4x4[256];
    bool disposed;

    public SceneDrawer()
    {
        objectShader = SceneShader.Load("scene", ShaderSources.ObjectVertex, ShaderSources.Lighting);
        instancedShader = SceneShader.Load("instanced scene", ShaderSources.InstancedVertex, ShaderSources.Lighting, "instanceTransform");
        flatMaterial = Raylib.LoadMaterialDefault();
    }

    /// <summary>Primitives drawn in the last frame, and how many draw calls that took.</summary>
    public int DrawnPrimitives { get; private set; }
    public int DrawCalls { get; private set; }

    public void Draw(Camera camera, RenderRegistry registry, float aspect)
    {
        var view = ViewProjection.Of(camera, aspect);
        var frustum = new Frustum(view.ViewProj);
        lighting.Gather(registry.Lights, frustum, view.Eye);
        objectShader?.SetLighting(lighting, view.Eye);
        instancedShader?.SetLighting(lighting, view.Eye);
        Collect(camera, registry.Renderers, frustum, view.Eye);

        Begin3D(view);
        DrawnPrimitives = 0;
        DrawCalls = 0;
        foreach (var (key, batch) in batches)
        {
            if (batch.Count == 0) continue;
            if (instancedShader != null && batch.Count >= MinInstances) DrawInstanced(key, batch);
            else DrawOneByOne(key, batch);
        }
        BlobShadowDrawer.Draw(registry.Shadows, camera, frustum, view.Eye);
        DrawSeeThrough();
        Raylib.EndMode3D();
    }

    void Collect(Camera camera, IEnumerable<MeshRenderer> renderers, in Frustum frustum, Vector3 eye)
    {
        foreach (var batch in batches.Values) batch.Clear();
        seeThrough.Clear();
        var cullDistances = camera.LayerCullDistances;
        foreach (var r in renderers)
        {
            var layer = r.GameObject.Layer;
            if (!Layers.Contains(camera.CullingMask, layer)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var centre = world.Translation;
            var radius = PrimitiveMeshes.BoundingRadius(r.Shape) * MaxScale(world);
            var distance = Vector3.Distance(centre, eye);
            var layerLimit = layer < cullDistances.Length ? cullDistances[layer] : 0f;
            if (layerLimit > 0f && distance > layerLimit) continue;
            if (!frustum.Intersects(centre, radius)) continue;
            var shape = r.Shape;
            if (distance > FarBoxDistance && StandInBox(shape) is { } box)
            {
                world = Matrix4x4.CreateScale(box) * world;
                shape = PrimitiveShape.Box;
            }
            var material = r.Material;
            if (material.Color.A < 0.999f)
            {
                seeThrough.Add((shape, material, world, distance));
                continue;
            }
            var key = BatchKey.Of(shape, material);
            if (!batches.TryGetValue(key, out var list)) batches[key] = list = new DrawBatch();
            list.Add(world, Rgba(material.Color));
        }
    }

    static Vector3? StandInBox(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => FarSphereBox,
        PrimitiveShape.Capsule => FarCapsuleBox,
        PrimitiveShape.Cylinder => FarCylinderBox,
        _ => null,
    };

    static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    static void Begin3D(in ViewProjection view)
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

    void DrawInstanced(BatchKey key, DrawBatch batch)
    {
        if (instances.Length < batch.Count) instances = new Matrix4x4[Math.Max(batch.Count, instances.Length * 2)];
        batch.WriteInstances(instances);
        instancedShader!.SetSurface(Vector4.One, key.Emission, key.Metallic, key.Smoothness);
        Raylib.DrawMeshInstanced(meshes[key.Shape], instancedShader.Material, instances, batch.Count);
        DrawnPrimitives += batch.Count;
        DrawCalls++;
    }

    void DrawOneByOne(BatchKey key, DrawBatch batch)
    {
        var worlds = batch.Worlds;
        var colors = batch.Colors;
        for (var i = 0; i < batch.Count; i++) DrawOne(key.Shape, worlds[i], colors[i], key.Emission, key.Metallic, key.Smoothness);
    }

    void DrawSeeThrough()
    {
        if (seeThrough.Count == 0) return;
        seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var (shape, m, world, _) in seeThrough)
            DrawOne(shape, world, Rgba(m.Color), FrameLighting.Rgb(m.EmissionColor), m.Metallic, m.Smoothness);
        Rlgl.EnableDepthMask();
    }

    void DrawOne(PrimitiveShape shape, in Matrix4x4 world, Vector4 color, Vector3 emission, float metallic, float smoothness)
    {
        RaylibMaterial material;
        if (objectShader != null)
        {
            objectShader.SetSurface(color, emission, metallic, smoothness);
            material = objectShader.Material;
        }
        else
        {
            material = flatMaterial;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToBytes(color + new Vector4(emission, 0));
        }
        Raylib.DrawMesh(meshes[shape], material, Matrix4x4.Transpose(world));
        DrawnPrimitives++;
        DrawCalls++;
    }

    static Vector4 Rgba(Platform.Runtime.Color c) => new(c.R, c.G, c.B, c.A);

    public static Raylib_cs.Color ToBytes(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255),
        (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        objectShader?.Dispose();
        instancedShader?.Dispose();
        Raylib.MemFree(flatMaterial.Maps);
        meshes.Dispose();
    }
}
