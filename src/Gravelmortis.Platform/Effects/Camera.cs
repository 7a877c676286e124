using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>
/// A view into the scene from its object's transform. The enabled camera with the highest depth
/// draws the frame; screen coordinates are pixels from the bottom-left corner, z the view distance.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 500f;
    /// <summary>Layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.Everything;
    /// <summary>Per layer, the distance beyond which its objects are not drawn (0: the far plane).</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];
    public Color BackgroundColor { get; set; } = new(0.55f, 0.68f, 0.85f);
    public float Depth { get; set; }

    /// <summary>The camera that draws the frame: the deepest enabled camera, preferring one tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in RenderRegistry.Of(Engine.Instance).Cameras)
            {
                if (best == null) { best = c; continue; }
                var cMain = c.CompareTag(Tags.MainCamera);
                var bestMain = best.CompareTag(Tags.MainCamera);
                if (cMain != bestMain) { if (cMain) best = c; continue; }
                if (c.Depth > best.Depth || (c.Depth == best.Depth && c.InstanceId < best.InstanceId)) best = c;
            }
            return best;
        }
    }

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathX.Deg2Rad, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>Pixels from the bottom-left, with z the distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        var x = (clip.X / w + 1f) * 0.5f * Screen.Width;
        var y = (clip.Y / w + 1f) * 0.5f * Screen.Height;
        return new Vector3(x, y, clip.W);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1, Screen.Width), s.Y / Math.Max(1, Screen.Height), s.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndcX = screen.X / Math.Max(1, Screen.Width) * 2f - 1f;
        var ndcY = screen.Y / Math.Max(1, Screen.Height) * 2f - 1f;
        var tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ScreenPointToRay(new Vector2(viewport.X * Screen.Width, viewport.Y * Screen.Height));

    protected override void OnEnable() => RenderRegistry.Of(Engine.Instance).Cameras.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Engine.Instance).Cameras.Remove(this);
}
