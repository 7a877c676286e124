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
        var table = clip.Table();
        // Between two neighbouring samples of the table, in proportion.
        var at = Math.Clamp(phase, 0f, 1f) * table.Steps;
        var step = Math.Min((int)at, table.Steps - 1);
        var along = at - step;
        var first = step * table.Curves;
        var next = first + table.Curves;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone < 0) continue;
            var c = clip.curves[i];
            if (c.Euler != null) pose.AddRotation(bone, Quaternion.Lerp(table.Rotations[first + i], table.Rotations[next + i], along), weight);
            if (c.Offset != null) pose.AddOffset(bone, Vector3.Lerp(table.Offsets[first + i], table.Offsets[next + i], along), weight);
        }
        pose.AddRoot(clip.RootVelocity, clip.RootTurnSpeed, weight);
    }

    public override IEnumerable<AnimationClip> Clips => [this];

    internal int CurveCount => curves.Count;

    /// <summary>
    /// The curves worked out at evenly spaced phases, once for every body that plays the clip: a horde of two
    /// hundred bodies called each curve (a few sines and an Euler turn) for every bone at every pose, a fifth
    /// of its frame. Samples per second of the clip; between two samples a bone stays within a tenth of a degree
    /// and a few millimetres of the curve itself (the most at a kink, as the bottom of a bob).
    /// </summary>
    internal const float SamplesPerSecond = 120f;
    const int MinSteps = 16, MaxSteps = 360;

    sealed class SampleTable(int steps, int curves)
    {
        public readonly int Steps = steps;
        public readonly int Curves = curves;
        /// <summary>Step by step, curve by curve: (Steps + 1) × Curves, the last step at the phase 1.</summary>
        public readonly Quaternion[] Rotations = new Quaternion[(steps + 1) * curves];
        public readonly Vector3[] Offsets = new Vector3[(steps + 1) * curves];
    }

    SampleTable? table;

    internal void PrepareSamples() => Table();

    SampleTable Table()
    {
        if (table != null && table.Curves == curves.Count) return table;
        var steps = Math.Clamp((int)MathF.Ceiling(Length * SamplesPerSecond), MinSteps, MaxSteps);
        var t = new SampleTable(steps, curves.Count);
        for (var s = 0; s <= steps; s++)
        {
            var phase = (float)s / steps;
            for (var i = 0; i < curves.Count; i++)
            {
                var c = curves[i];
                var k = s * curves.Count + i;
                if (c.Euler != null)
                {
                    var q = MathX.Euler(c.Euler(phase));
                    // Neighbours in one hemisphere, so the blend between them takes the short way.
                    if (s > 0 && Quaternion.Dot(q, t.Rotations[k - curves.Count]) < 0f) q = -q;
                    t.Rotations[k] = q;
                }
                if (c.Offset != null) t.Offsets[k] = c.Offset(phase);
            }
        }
        return table = t;
    }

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
