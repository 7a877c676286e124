using System.Numerics;
using Gravelmortis.Platform.Effects;

namespace Gravelmortis.Rendering;

/// <summary>
/// The camera's matrices for OpenGL, kept in the game's left-handed space: the view looks down +Z
/// and the projection maps depth to OpenGL's -1..1. Nothing is mirrored, so a face that runs
/// counter-clockwise seen from outside in the game's world does so on screen too, and back-face
/// culling works unchanged. Matrices are System.Numerics (row vectors).
/// </summary>
public readonly record struct ViewProjection(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye)
{
    public Matrix4x4 ViewProj => View * Projection;

    public static ViewProjection Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + t.Forward, t.Up);
        return new ViewProjection(view, Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane), eye);
    }

    /// <summary>Left-handed orthographic box with OpenGL's clip depth, from view-space bounds.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, 2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>Left-handed perspective with OpenGL's clip depth (-w at the near plane, +w at the far plane).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }
}
