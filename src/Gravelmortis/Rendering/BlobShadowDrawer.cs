using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>
/// Draws each <see cref="BlobShadow"/> as a soft dark disc lying in the horizontal plane through its
/// object's position plus its offset: darkest in the middle, fading to nothing at the rim.
/// </summary>
public static class BlobShadowDrawer
{
    public const int Segments = 12;
    /// <summary>Height above the ground plane, so the disc does not flicker into the floor.</summary>
    public const float Lift = 0.02f;
    /// <summary>Beyond this distance a blob is too small to be worth drawing.</summary>
    public const float MaxDistance = 60f;

    static readonly Vector2[] Rim = BuildRim();

    public static void Draw(IEnumerable<BlobShadow> shadows, Camera camera, in Frustum frustum, Vector3 eye)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var shadow in shadows)
        {
            if (!Layers.Contains(camera.CullingMask, shadow.GameObject.Layer) || shadow.Opacity <= 0f) continue;
            var centre = shadow.Transform.Position + shadow.Offset + new Vector3(0, Lift, 0);
            var radius = shadow.Size * 0.5f;
            if (Vector3.Distance(centre, eye) > MaxDistance + radius || !frustum.Intersects(centre, radius)) continue;
            var alpha = (byte)Math.Clamp(shadow.Opacity * 255f, 0f, 255f);
            Rlgl.CheckRenderBatchLimit(Segments * 3);
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = 0; i < Segments; i++)
            {
                var a = Rim[i] * radius;
                var b = Rim[(i + 1) % Segments] * radius;
                // Centre, then the rim in increasing angle: counter-clockwise seen from above.
                Rlgl.Color4ub(0, 0, 0, alpha);
                Rlgl.Vertex3f(centre.X, centre.Y, centre.Z);
                Rlgl.Color4ub(0, 0, 0, 0);
                Rlgl.Vertex3f(centre.X + a.X, centre.Y, centre.Z + a.Y);
                Rlgl.Vertex3f(centre.X + b.X, centre.Y, centre.Z + b.Y);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    static Vector2[] BuildRim()
    {
        var rim = new Vector2[Segments];
        for (var i = 0; i < Segments; i++)
        {
            var a = 2 * MathF.PI * i / Segments;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return rim;
    }
}
