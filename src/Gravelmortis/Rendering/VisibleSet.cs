using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Rendering;

/// <summary>
/// What one camera sees this frame, ready to draw: primitives inside the view and within their
/// layer's cull distance and large enough to cover a pixel, far small round bodies turned into boxes, each
/// lit per pixel or at its vertices as the <see cref="ShadingRule"/> says, opaque ones grouped by
/// <see cref="BatchKey"/>, see-through ones sorted far to near.
/// </summary>
public sealed class VisibleSet
{
    /// <summary>
    /// Beyond this distance spheres, capsules and cylinders are drawn as boxes (12 triangles instead of
    /// 60–80: on software GL a frame's triangles cost the main thread; a limb 20 m away is a few pixels wide),
    /// when they also seem smaller than <see cref="FarBoxAngularRadius"/> (a tree's crown stays round further).
    /// </summary>
    public const float FarBoxDistance = 20f;
    /// <summary>Bounding radius over distance under which a far round body may be a box (0.4 m at 20 m).</summary>
    public const float FarBoxAngularRadius = 0.02f;
    /// <summary>What seems smaller than this from the eye (radians of its bounding radius, under a pixel of a 720-line view) is left out.</summary>
    public const float MinAngularRadius = 0.0012f;
    static readonly Vector3 FarSphereBox = new(0.8f, 0.8f, 0.8f);
    static readonly Vector3 FarCapsuleBox = new(0.75f, 1.8f, 0.75f);
    static readonly Vector3 FarCylinderBox = new(0.9f, 2f, 0.9f);

    readonly Dictionary<BatchKey, DrawBatch> batches = new();
    readonly List<SeeThroughPrimitive> seeThrough = new();
    readonly List<BatchKey> unused = new();

    /// <summary>Only primitives that cast shadows (the set of a shadow map).</summary>
    public bool CastersOnly { get; init; }

    /// <summary>Whole bodies out of view are left out unread (<see cref="BodyCulling"/>); for the camera's own set, whose bodies it keeps track of.</summary>
    public bool CullsBodies { init => bodies = value ? new BodyCulling() : null; }
    BodyCulling? bodies;

    /// <summary>Batches of the last collection (a kind not seen this frame may linger one frame, empty).</summary>
    public IReadOnlyDictionary<BatchKey, DrawBatch> Batches => batches;
    public IReadOnlyList<SeeThroughPrimitive> SeeThrough => seeThrough;

    /// <summary>
    /// Distances (layer culling, far boxes) count from <see cref="ViewProjection.Eye"/>, which need not be
    /// the view's origin. Without a <paramref name="shading"/> rule everything is lit at its vertices.
    /// </summary>
    public void Collect(Camera camera, IReadOnlyCollection<MeshRenderer> renderers, in ViewProjection view, ShadingRule? shading = null)
    {
        // Batches are kept from frame to frame, except those that went unused (a pulsing emission
        // would otherwise leave one behind every frame).
        unused.Clear();
        foreach (var (key, batch) in batches)
        {
            if (batch.Count == 0) unused.Add(key);
            batch.Clear();
        }
        foreach (var key in unused) batches.Remove(key);
        seeThrough.Clear();
        var frustum = new Frustum(view.ViewProj);
        var eye = view.Eye;
        var cullDistances = camera.LayerCullDistances;
        bodies?.Begin(frustum, renderers.Count);
        foreach (var r in renderers)
        {
            BodyCulling.Body? body = null;
            if (bodies != null && bodies.IsOut(r, out body)) continue;
            if (CastersOnly && !r.CastShadows) continue;
            var layer = r.GameObject.Layer;
            if (!Layers.Contains(camera.CullingMask, layer)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var centre = world.Translation;
            var radius = PrimitiveMeshes.BoundingRadius(r.Shape) * MaxScale(world);
            if (body != null) BodyCulling.Measured(body, centre, radius);
            var distance = Vector3.Distance(centre, eye);
            var layerLimit = layer < cullDistances.Length ? cullDistances[layer] : 0f;
            if (layerLimit > 0f && distance > layerLimit) continue;
            if (!frustum.Intersects(centre, radius)) continue;
            if (!CastersOnly && radius < distance * MinAngularRadius) continue;
            var shape = r.Shape;
            if (distance > FarBoxDistance && radius < distance * FarBoxAngularRadius && StandInBox(shape) is { } box)
            {
                world = Matrix4x4.CreateScale(box) * world;
                shape = PrimitiveShape.Box;
            }
            var key = BatchKey.Of(shape, r);
            if (shading != null && shading.PerPixel(centre, radius, distance, key)) key = key with { PerPixel = true };
            var c = r.Material.Color;
            var color = new Vector4(c.R, c.G, c.B, c.A);
            if (c.A < 0.999f)
            {
                seeThrough.Add(new SeeThroughPrimitive(key, color, world, distance));
                continue;
            }
            if (!batches.TryGetValue(key, out var list)) batches[key] = list = new DrawBatch();
            list.Add(world, color);
        }
        seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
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
}
