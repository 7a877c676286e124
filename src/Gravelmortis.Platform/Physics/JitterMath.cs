/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter types,
 * with no change of axes or scale; only a quaternion coming back from Jitter is normalised.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToVector3(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQuaternion(this JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}
