using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Animation;

/// <summary>
/// A procedural clip: per bone, a rotation (Euler degrees) and an offset as functions of the cycle's
/// phase (0 to 1), applied on top of the bone's rest pose; plus the root motion the clip makes, in
/// metres per second along the body's own axes and degrees per second of turn.
/// </summary>
public sealed class AnimationClip : Motion
{
    readonly record struct Curve(string Bone, Func<float, Vector3>? Euler, Func<float, Vector3>? Offset);

    readonly List<Curve> curves = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts some time");
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds of one cycle.</summary>
    public float Length { get; }
    /// <summary>Root velocity in the body's space (x right, y up, z forward), metres per second.</summary>
    public Vector3 RootVelocity { get; set; }
    /// <summary>Turn about the body's up axis, degrees per second (positive turns right).</summary>
    public float RootTurnSpeed { get; set; }
    public IEnumerable<string> Bones => curves.Select(c => c.Bone).Distinct();

    /// <summary>Rotates a bone by Euler angles (degrees) that follow the phase.</summary>
    public AnimationClip Rotate(string bone, Func<float, Vector3> euler)
    {
        curves.Add(new Curve(bone, euler, null));
        return this;
    }

    /// <summary>Moves a bone from its rest position by an offset that follows the phase.</summary>
    public AnimationClip Offset(string bone, Func<float, Vector3> offset)
    {
        curves.Add(new Curve(bone, null, offset));
        return this;
    }

    public override float GetLength(IAnimatorParameters parameters, RuntimeAnimatorController controller) => controller.Resolve(this).Length;

    public override void Sample(float phase, Pose pose, float weight, IAnimatorParameters parameters, RuntimeAnimatorController controller)
    {
        var clip = controller.Resolve(this);
        if (weight <= 0f) return;
        pose.BeginSample(weight);
        var bones = pose.BonesOf(clip);
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone < 0) continue;
            var c = clip.curves[i];
            if (c.Euler != null) pose.AddRotation(bone, MathX.Euler(c.Euler(phase)), weight);
            if (c.Offset != null) pose.AddOffset(bone, c.Offset(phase), weight);
        }
        pose.AddRoot(clip.RootVelocity, clip.RootTurnSpeed, weight);
    }

    public override IEnumerable<AnimationClip> Clips => [this];

    internal int CurveCount => curves.Count;

    /// <summary>The pose's bone of each curve, in order (-1: the body has no such bone).</summary>
    internal int[] BonesIn(Pose pose)
    {
        var bones = new int[curves.Count];
        for (var i = 0; i < bones.Length; i++) bones[i] = pose.IndexOf(curves[i].Bone);
        return bones;
    }

    /// <summary>A sine swing over the cycle: amplitude × sin(2π(phase + shift)).</summary>
    public static float Swing(float phase, float amplitude, float shift = 0f) => amplitude * MathF.Sin(2f * MathF.PI * (phase + shift));

    public override string ToString() => Name;
}
