/*
 * Bends a chain by the law of cosines: the bone lengths and the distance to the target fix the
 * angles at the two upper joints. Both joints first turn about one shared axis until the end is at
 * the right distance, then the upper joint swings the whole chain towards the target.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Animation;

/// <summary>Places the end of a three-joint chain (shoulder, elbow, hand) on a target by bending the two upper joints.</summary>
public static class TwoBoneIk
{
    const float Reach = 0.999f;

    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float weight, Vector3 bendHint)
    {
        if (weight <= 0f) return;
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        // A partial weight moves the goal, not the rotations: at 0.5 the chain solves fully for
        // the midpoint between the end and the target.
        var t = Vector3.Lerp(c, target, MathX.Clamp01(weight));
        var l1 = Vector3.Distance(a, b);
        var l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;
        // Keeps the three sides a valid triangle. Bones of 0.3 and 0.25 allow distances from
        // 0.0501 to 0.54945; a farther target is only pointed at.
        var d = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(l1 - l2) + 1e-4f, (l1 + l2) * Reach);

        var ac = MathX.SafeNormalize(c - a);
        var ab = MathX.SafeNormalize(b - a);
        var ba = -ab;
        var bc = MathX.SafeNormalize(c - b);
        var at = MathX.SafeNormalize(t - a);
        if (ac == Vector3.Zero || at == Vector3.Zero) return;

        var acAb0 = MathF.Acos(Math.Clamp(Vector3.Dot(ac, ab), -1f, 1f));
        var baBc0 = MathF.Acos(Math.Clamp(Vector3.Dot(ba, bc), -1f, 1f));
        var acAt0 = MathF.Acos(Math.Clamp(Vector3.Dot(ac, at), -1f, 1f));
        // With both bones and the distance at 1, this angle and the next are 60 degrees.
        var acAb1 = MathF.Acos(Math.Clamp((l2 * l2 - l1 * l1 - d * d) / (-2f * l1 * d), -1f, 1f));
        var baBc1 = MathF.Acos(Math.Clamp((d * d - l1 * l1 - l2 * l2) / (-2f * l1 * l2), -1f, 1f));

        // The bend plane: the arm's own, or the hint's when the arm is straight.
        var bendAxis = Vector3.Cross(ac, ab);
        // A straight chain has no plane of its own, so its cross product vanishes; the same
        // happens to any fallback parallel to it.
        if (bendAxis.LengthSquared() < 1e-8f) bendAxis = Vector3.Cross(ac, bendHint);
        if (bendAxis.LengthSquared() < 1e-8f) bendAxis = Vector3.Cross(ac, MathX.Up);
        if (bendAxis.LengthSquared() < 1e-8f) bendAxis = Vector3.Cross(ac, MathX.Right);
        bendAxis = Vector3.Normalize(bendAxis);
        var swingAxis = Vector3.Cross(ac, at);
        var swing = swingAxis.LengthSquared() < 1e-10f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(swingAxis), acAt0);

        var r0 = Quaternion.CreateFromAxisAngle(bendAxis, acAb1 - acAb0);
        var r1 = Quaternion.CreateFromAxisAngle(bendAxis, baBc1 - baBc0);
        var upperRotation = upper.Rotation;
        var lowerRotation = lower.Rotation;
        upper.Rotation = r0 * upperRotation;
        lower.Rotation = r0 * r1 * lowerRotation;
        // Only the upper joint is swung, so the lower one must hang below it to be carried along.
        upper.Rotation = swing * upper.Rotation;
    }
}
