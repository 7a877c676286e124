/*
 * Checks that sampling an AnimationClip gives back the curves it was built from. The theory builds
 * a clip from the functions in Euler, samples it through the Sample helper into a new two-bone
 * pose, and compares bone 0 with the same functions evaluated directly. The second test adds a
 * curve after a first sample and expects the next sample to include it.
 */
using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Animation;

/// <summary>A clip is sampled from a table of its curves worked out once; what a bone gets stays next to the curve itself.</summary>
public sealed class AnimationClipTests
{
    static readonly AnimatorController Controller = new("clips");

    static Pose Sample(AnimationClip clip, float phase)
    {
        var pose = new Pose(new Dictionary<string, int> { ["Spine"] = 0, ["Head"] = 1 });
        clip.Sample(phase, pose, 1f, null!, Controller);
        return pose;
    }

    public static TheoryData<string, float, bool> Curves => new()
    {
        { "swing", 0.62f, true },
        { "whole turn", 1.4f, true },
        { "kinked", 2.6f, true },
        { "held at the end", 0.5f, false },
        { "long", 9f, false },
    };

    /// <summary>
    /// The names must match the rows of Curves. The last arm takes whatever is not listed, which is
    /// how "long" gets its curve, so a new row without its own arm would quietly test that one.
    /// </summary>
    static Vector3 Euler(string curve, float p) => curve switch
    {
        "swing" => new Vector3(AnimationClip.Swing(p, 35f), AnimationClip.Swing(p, 8f, 0.25f), 0f),
        "whole turn" => new Vector3(360f * p, 0f, 0f),
        "kinked" => new Vector3(10f + MathF.Max(0f, AnimationClip.Swing(p, 35f, 0.75f)), 0f, -MathF.Abs(AnimationClip.Swing(p, 20f))),
        "held at the end" => new Vector3(-95f * MathF.Sin(MathF.PI * p), 0f, 20f),
        _ => new Vector3(-88f * p * p, 0f, 6f * p),
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_phase_turns_and_moves_the_bone_as_its_curve_says(string curve, float length, bool loop)
    {
        var clip = new AnimationClip(curve, length, loop)
            .Rotate("Spine", p => Euler(curve, p))
            .Offset("Spine", p => new Vector3(0f, -MathF.Abs(AnimationClip.Swing(p, 0.05f)), 0.3f * p));
        // Both ends, 0 and 1, are sampled. Because 997 is prime, no phase in between lands on an
        // entry of an evenly spaced table with fewer than 997 steps, so the values between entries
        // are tested too.
        for (var i = 0; i <= 997; i++)
        {
            var phase = i / 997f;
            var pose = Sample(clip, phase);
            var expected = MathX.Euler(Euler(curve, phase));
            Assert.True(MathX.Angle(expected, pose.Rotation(0)) < 0.1f, $"{curve} at {phase}: {MathX.Angle(expected, pose.Rotation(0))} degrees off");
            var offset = new Vector3(0f, -MathF.Abs(AnimationClip.Swing(phase, 0.05f)), 0.3f * phase);
            Assert.True(Vector3.Distance(offset, pose.Offset(0)) < 3e-3f, $"{curve} at {phase}: offset {pose.Offset(0)}");
        }
    }

    [Fact]
    public void A_curve_added_after_the_clip_was_sampled_moves_its_bone()
    {
        var clip = new AnimationClip("grows", 1f).Rotate("Spine", _ => new Vector3(30f, 0f, 0f));
        // This first sample matters: the Head curve below must arrive after the clip has already
        // been sampled.
        Assert.False(Sample(clip, 0.5f).Touched(1));

        clip.Rotate("Head", p => new Vector3(0f, 90f * p, 0f));
        var pose = Sample(clip, 0.5f);
        Assert.True(MathX.Angle(MathX.Euler(0f, 45f, 0f), pose.Rotation(1)) < 0.1f);
        Assert.True(MathX.Angle(MathX.Euler(30f, 0f, 0f), pose.Rotation(0)) < 0.1f);
    }
}
