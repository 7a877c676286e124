using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>
/// Walks every figure of the horde demo down the street toward the camera with a procedural
/// shamble, and sends those that pass the camera back to the far end.
/// </summary>
public sealed class HordeDemoCrowd : Component
{
    /// <summary>Strides per metre walked.</summary>
    const float StrideRate = 0.9f;
    const float LegSwing = 28f;
    const float KneeBend = 35f;
    const float ArmSwing = 12f;
    const float ElbowBend = 15f;
    const float HipBob = 0.04f;
    const float HeadLoll = 14f;

    public List<HordeDemoFigure> Figures { get; } = new();
    /// <summary>Figures walk from StartZ toward EndZ and start over.</summary>
    public float StartZ { get; set; }
    public float EndZ { get; set; }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var length = StartZ - EndZ;
        foreach (var f in Figures)
        {
            var p = f.Root.LocalPosition;
            p.Z -= f.Speed * dt;
            if (p.Z < EndZ) p.Z += length;
            f.Root.LocalPosition = p;
            Pose(f, (StartZ - p.Z) * StrideRate * MathF.Tau + f.Phase);
        }
    }

    static void Pose(HordeDemoFigure f, float phase)
    {
        var swing = MathF.Sin(phase);
        var lift = MathF.Cos(phase);
        f.Hips.LocalPosition = f.Hips.LocalPosition with { Y = HordeDemo.HipHeight + HipBob * MathF.Abs(lift) };
        f.Torso.LocalRotation = MathX.Euler(8f + f.Sway * 0.5f, 0, f.Sway * swing * 0.6f);
        f.Head.LocalRotation = MathX.Euler(HeadLoll * 0.5f, f.Sway * swing, HeadLoll * MathF.Sin(phase * 0.5f));
        for (var side = 0; side < 2; side++)
        {
            var s = side == 0 ? 1f : -1f;
            f.HipJoints[side].LocalRotation = MathX.Euler(-LegSwing * swing * s, 0, 0);
            f.Knees[side].LocalRotation = MathX.Euler(KneeBend * MathF.Max(0f, lift * s), 0, 0);
            f.Shoulders[side].LocalRotation = MathX.Euler(-f.ArmReach + ArmSwing * swing * s, 0, s * -6f);
            f.Elbows[side].LocalRotation = MathX.Euler(-ElbowBend, 0, 0);
        }
    }
}
