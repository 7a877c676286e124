/*
 * Defines how two-legged and four-legged creatures move, and the state machine that picks the
 * movement. A clip ties bone names to functions of its progress p, which runs from 0 to 1, so
 * poses are computed rather than stored as keys. BipedClips and QuadrupedClips each return one set
 * of clips, and Build turns either set into a controller with the same states, parameters and
 * transitions. A change in Build therefore affects both body plans, while a change in a clip
 * affects one.
 */
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Animation;
using static Gravelmortis.Platform.Animation.AnimationClip;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>
/// Controllers of the creatures, one per body plan. The path planner moves a creature; its states
/// tagged "walk" let it go, every other state holds it. Limbs point their local X down, so a forward
/// swing is a turn about local Y (as for zombies).
/// </summary>
public static class CreatureAnimations
{
    const float IdleCycle = 2.4f;
    const float WalkCycle = 0.9f;
    /// <summary>
    /// The attack clips do not pass loop: false, as the hit, death and burn clips do, so an attack
    /// repeats until its state is left.
    /// </summary>
    const float AttackCycle = 0.9f;
    const float HitLength = 0.45f;
    const float DeathLength = 1.3f;
    const float FireDeathLength = 9f;
    /// <summary>
    /// How far the hips sink when a body falls. The biped uses all of it, the beast's death half:
    /// 0.3.
    /// </summary>
    const float LyingDrop = 0.6f;

    /// <summary>
    /// Each controller is built when first read and then shared by everything that asks for it, so
    /// altering one at run time alters it for all its users.
    /// </summary>
    static AnimatorController? biped, quadruped;

    public static AnimatorController Biped => biped ??= Build("CreatureBiped", BipedClips());
    public static AnimatorController Quadruped => quadruped ??= Build("CreatureQuadruped", QuadrupedClips());

    /// <summary>Forward swing of a limb (and outward spread).</summary>
    static Vector3 Limb(float forward, float outward = 0f) => new(outward, -forward, 0f);
    /// <summary>
    /// Slow start and slow end: 0.25 gives about 0.16, 0.5 gives 0.5 and 1 gives 1. The input is
    /// not clamped and must stay within 0 to 1; at 1.5 the result is back at 0.
    /// </summary>
    static float Ease(float p) => p * p * (3f - 2f * p);
    /// <summary>
    /// Rises from 0 to 1 at the middle and returns to 0, so a pose driven by it ends where it
    /// began. Input outside 0 to 1 is clamped.
    /// </summary>
    static float Pulse(float p) => MathF.Sin(MathF.PI * Math.Clamp(p, 0f, 1f));

    /// <summary>
    /// Attacks needs at least three clips, since Build reads indexes 0 to 2; a shorter array throws
    /// and extra clips are ignored.
    /// </summary>
    sealed record Clips(AnimationClip Idle, AnimationClip Walk, AnimationClip[] Attacks, AnimationClip Hit, AnimationClip Death, AnimationClip Fire);

    /// <summary>
    /// Walking arms swing against the leg of their own side. The shin's Max cuts off half of the
    /// wave, so a knee bends one way only. The smash brings the arms from 150 degrees down to 30.
    /// The bite's jaw uses p * 2 % 1, which opens it twice per clip, widest at p 0.25 and 0.75. A
    /// burning biped thrashes upright until p 0.75 and then sinks: at 0.875 the eased value is 0.5
    /// and the hips are down 0.3.
    /// </summary>
    static Clips BipedClips() => new(
        new AnimationClip("CreatureIdle", IdleCycle)
            .Rotate("Chest", p => new Vector3(8f + Swing(p, 4f), 0f, 0f))
            .Rotate("Head", p => new Vector3(0f, Swing(p, 15f), 0f))
            .Rotate("LeftArm", p => Limb(10f + Swing(p, 6f), -10f))
            .Rotate("RightArm", p => Limb(10f + Swing(p, 6f, 0.5f), 10f)),
        new AnimationClip("CreatureWalk", WalkCycle)
            .Rotate("Hips", p => new Vector3(0f, Swing(p, 10f), 0f))
            .Rotate("Chest", p => new Vector3(18f, Swing(p, -12f), 0f))
            .Rotate("LeftArm", p => Limb(Swing(p, -35f), -10f))
            .Rotate("RightArm", p => Limb(Swing(p, 35f), 10f))
            .Rotate("LeftThigh", p => Limb(Swing(p, 35f)))
            .Rotate("RightThigh", p => Limb(Swing(p, -35f)))
            .Rotate("LeftShin", p => Limb(-MathF.Max(0f, Swing(p, 50f, 0.25f))))
            .Rotate("RightShin", p => Limb(-MathF.Max(0f, Swing(p, 50f, 0.75f)))),
        [
            new AnimationClip("CreatureSmash", AttackCycle)
                .Rotate("Chest", p => new Vector3(25f * Pulse(p), 0f, 0f))
                .Rotate("LeftArm", p => Limb(150f - 120f * Ease(p), -10f))
                .Rotate("RightArm", p => Limb(150f - 120f * Ease(p), 10f)),
            new AnimationClip("CreatureClaw", AttackCycle)
                .Rotate("Chest", p => new Vector3(15f, Swing(p, 35f), 0f))
                .Rotate("RightArm", p => Limb(90f, 60f * MathF.Sin(2f * MathF.PI * p)))
                .Rotate("LeftArm", p => Limb(60f, -60f * MathF.Sin(2f * MathF.PI * p))),
            new AnimationClip("CreatureBite", AttackCycle)
                .Rotate("Chest", p => new Vector3(35f * Pulse(p), 0f, 0f))
                .Rotate("Head", p => new Vector3(25f * Pulse(p), 0f, 0f))
                .Rotate("Jaw", p => new Vector3(35f * Pulse(p * 2f % 1f), 0f, 0f)),
        ],
        new AnimationClip("CreatureHit", HitLength, loop: false)
            .Rotate("Chest", p => new Vector3(-25f * Pulse(p), 0f, 0f))
            .Rotate("Head", p => new Vector3(-25f * Pulse(p), 0f, 0f)),
        new AnimationClip("CreatureDeath", DeathLength, loop: false)
            .Offset("Hips", p => new Vector3(0f, -LyingDrop * Ease(p), 0f))
            .Rotate("Hips", p => new Vector3(-85f * Ease(p), 0f, 10f * Ease(p)))
            .Rotate("LeftArm", p => Limb(40f * Ease(p), -60f * Ease(p)))
            .Rotate("RightArm", p => Limb(20f * Ease(p), 70f * Ease(p))),
        new AnimationClip("CreatureBurn", FireDeathLength, loop: false)
            .Rotate("Chest", p => new Vector3(20f, Swing(p * 6f, 35f), Swing(p * 5f, 15f)))
            .Rotate("LeftArm", p => Limb(120f + Swing(p * 8f, 50f), -30f))
            .Rotate("RightArm", p => Limb(120f + Swing(p * 8f, 50f, 0.5f), 30f))
            .Offset("Hips", p => new Vector3(0f, -LyingDrop * Ease(MathF.Max(0f, p - 0.75f) / 0.25f), 0f)));

    /// <summary>
    /// The run pairs diagonal legs: front left goes with back right, the other two take the
    /// opposite sign, and the back legs are offset by 0.1 of a cycle. In death the beast rolls
    /// about Z onto its side, where the biped tips about X. When burning it rolls only in the last
    /// fifth: at p 0.9 it has turned 42.5 of the 85 degrees.
    /// </summary>
    static Clips QuadrupedClips() => new(
        new AnimationClip("BeastIdle", IdleCycle)
            .Rotate("Head", p => new Vector3(Swing(p, 8f), Swing(p, 12f, 0.3f), 0f))
            .Rotate("Tail", p => new Vector3(0f, Swing(p * 2f, 25f), 0f)),
        new AnimationClip("BeastRun", WalkCycle * 0.7f)
            .Rotate("Chest", p => new Vector3(Swing(p, 6f), 0f, 0f))
            .Rotate("FrontLeftLeg", p => Limb(Swing(p, 40f)))
            .Rotate("BackRightLeg", p => Limb(Swing(p, 40f, 0.1f)))
            .Rotate("FrontRightLeg", p => Limb(Swing(p, -40f)))
            .Rotate("BackLeftLeg", p => Limb(Swing(p, -40f, 0.1f)))
            .Rotate("Tail", p => new Vector3(-20f, Swing(p, 30f), 0f)),
        [
            new AnimationClip("BeastLunge", AttackCycle)
                .Rotate("Chest", p => new Vector3(-25f * Pulse(p), 0f, 0f))
                .Rotate("FrontLeftLeg", p => Limb(70f * Pulse(p)))
                .Rotate("FrontRightLeg", p => Limb(70f * Pulse(p)))
                .Rotate("Jaw", p => new Vector3(40f * Pulse(p), 0f, 0f)),
            new AnimationClip("BeastSnap", AttackCycle)
                .Rotate("Head", p => new Vector3(20f * Pulse(p), Swing(p, 30f), 0f))
                .Rotate("Jaw", p => new Vector3(45f * Pulse(p * 2f % 1f), 0f, 0f)),
            new AnimationClip("BeastMaul", AttackCycle)
                .Rotate("Chest", p => new Vector3(0f, 0f, Swing(p, 20f)))
                .Rotate("Head", p => new Vector3(15f, 0f, Swing(p, 35f)))
                .Rotate("Jaw", p => new Vector3(30f, 0f, 0f)),
        ],
        new AnimationClip("BeastHit", HitLength, loop: false)
            .Rotate("Chest", p => new Vector3(-20f * Pulse(p), 0f, 0f))
            .Rotate("Head", p => new Vector3(-30f * Pulse(p), 0f, 0f)),
        new AnimationClip("BeastDeath", DeathLength, loop: false)
            .Offset("Hips", p => new Vector3(0f, -LyingDrop * 0.5f * Ease(p), 0f))
            .Rotate("Hips", p => new Vector3(0f, 0f, 85f * Ease(p)))
            .Rotate("Head", p => new Vector3(0f, 0f, 30f * Ease(p))),
        new AnimationClip("BeastBurn", FireDeathLength, loop: false)
            .Rotate("Hips", p => new Vector3(0f, Swing(p * 5f, 40f), 85f * Ease(MathF.Max(0f, p - 0.8f) / 0.2f)))
            .Rotate("Head", p => new Vector3(Swing(p * 7f, 30f), 0f, 0f)));

    static AnimatorController Build(string name, Clips clips)
    {
        var c = new AnimatorController(name);
        // The transitions below also test Speed, Attack, HitFlag and FrontTrigger, and the blend
        // tree reads AttackType. None of these is added in this method by name, so they rely on
        // this first call.
        c.AddChaseAndHitParameters()
            .AddParameter(MonsterAnimator.IsDead, AnimatorParameterType.Bool)
            .AddParameter(MonsterAnimator.FireAttack, AnimatorParameterType.Trigger)
            .AddParameter(MonsterAnimator.FireVariation, AnimatorParameterType.Float);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", clips.Idle);
        var walk = layer.AddState("Walk", clips.Walk, "walk");
        // AttackType picks the clip by its place in the array: for the biped 0 is the smash, 1 the
        // claw and 2 the bite. Reordering the array changes which attack a number plays.
        var attack = layer.AddState("Attack", new BlendTree(name + "Attacks", MonsterAnimator.AttackType).Add(0f, clips.Attacks[0]).Add(1f, clips.Attacks[1]).Add(2f, clips.Attacks[2]));
        var hit = layer.AddState("HitFrontal", clips.Hit);
        var dead = layer.AddState("Dead", clips.Death);
        var fire = layer.AddState("FireDeath", clips.Fire);
        // Over a gap the creature keeps its walk: the path planner carries it across.
        layer.AddState("GapCross", clips.Walk, "walk").AddTransition(idle, 0.2f).HasExitTime = true;
        // Only Walk gets this behaviour; GapCross shares the clip and the tag but not the
        // behaviour.
        walk.AddBehaviour(new NoticeTarget());
        hit.AddBehaviour(new resetState());
        fire.AddBehaviour(new animatorFireEnd());

        // Death and burning can cut into any state. Neither state has a transition of its own, so
        // nothing leads from them back to Idle.
        layer.AddAnyStateTransition(dead, 0.2f).When(MonsterAnimator.IsDead, ConditionMode.If);
        layer.AddAnyStateTransition(fire, 0.2f).When(MonsterAnimator.FireAttack, ConditionMode.If);
        // Only Idle and Walk can start a hit, an attack or a gap crossing. A creature already
        // attacking is not broken off by HitFlag; it must return to Idle first.
        foreach (var s in new[] { idle, walk })
        {
            s.AddTransition(hit, 0.08f).When(MonsterAnimator.HitFlag, ConditionMode.If);
            s.AddTransition(attack, 0.12f).When(MonsterAnimator.Attack, ConditionMode.If);
            // GapCross is looked up by name because its chained call above yields the transition,
            // not the state. It must be added before this loop runs.
            s.AddTransition(layer.FindState("GapCross")!, 0.1f).When(MonsterAnimator.FrontTrigger, ConditionMode.If);
        }
        // No condition is set: the flinch plays out and then returns to Idle, whatever the
        // parameters say.
        hit.AddTransition(idle, 0.2f).HasExitTime = true;
        // Attack is held, not fired once: the looping clip goes on until the parameter is cleared.
        attack.AddTransition(idle, 0.2f).When(MonsterAnimator.Attack, ConditionMode.IfNot);
        // Both comparisons are strict and share the limit 0.5: at 0.6 the creature walks, at 0.4
        // it idles, and at exactly 0.5 it stays in the state it is in.
        idle.AddTransition(walk, 0.2f).When(MonsterAnimator.Speed, ConditionMode.Greater, 0.5f);
        walk.AddTransition(idle, 0.2f).When(MonsterAnimator.Speed, ConditionMode.Less, 0.5f);
        return c;
    }
}
