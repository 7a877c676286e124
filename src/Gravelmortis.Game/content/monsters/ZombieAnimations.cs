/*
 * Builds the zombie's animation out of code: small functions make clips from formulas over the
 * clip's progress p, and Build joins them into one layer of states and transitions. Controller
 * creates that machine on first use and caches it; Variants does the same for a list holding it
 * and two override controllers that swap the walk clip, so asking for Variants also builds
 * Controller. The bone helpers turn forward and knee angles into rotations with the right sign for
 * each side. While playing, animator parameters pick the state, and blend trees pick the clip
 * within it.
 */
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Animation;
using static Gravelmortis.Platform.Animation.AnimationClip;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>
/// The zombie's animation controller: procedural clips of the sixteen-part body and the state machine
/// the behaviour drives through "Speed", "Sprint", "Attack", "hitFlag", "crowing" and the death triggers.
/// Clips rotate bones from their rest pose: arms and the right leg point their local X down the limb,
/// the left leg up it (so stumps sit on the same side of either leg), so a forward swing is a turn
/// about the limb's local Y.
/// </summary>
public static class ZombieAnimations
{
    // Speeds of the root motion, metres per second.
    const float WalkSpeed = 0.9f;
    const float LimpSpeed = 0.7f;
    const float SprintSpeed = 4.2f;
    const float CrawlSpeed = 0.35f;
    /// <summary>
    /// The bite moves at one and a half times this, 0.45 metres per second.
    /// </summary>
    const float AttackCreep = 0.3f;
    const float GapCrossSpeed = 1.6f;

    // Cycle lengths, seconds.
    const float IdleCycle = 2.6f;
    /// <summary>
    /// Goes together with the walk speed: 0.9 m/s over 1.4 s carries the body 1.26 m per pair of
    /// steps. Changing one without the other, or without the leg swing, makes the feet slide. The
    /// limp and the arm-dragging walk use this cycle too.
    /// </summary>
    const float WalkCycle = 1.4f;
    const float SprintCycle = 0.62f;
    const float AttackCycle = 1.0f;
    const float HitLength = 0.5f;
    const float FallLength = 1.1f;
    const float WakeLength = 2.0f;
    const float CrawlCycle = 1.8f;
    /// <summary>
    /// Shared by both fire deaths, whose phases are fractions of it: the flailing zombie starts to
    /// collapse at 0.7, after 6.3 s, and the kneeling one is on its knees at 0.5, after 4.5 s.
    /// </summary>
    const float FireDeathLength = 9.0f;

    // How far a zombie reaches with its arms held out, degrees from hanging.
    const float ArmsOut = 75f;
    /// <summary>
    /// How far the hips sink, in metres, when the body lies down. Falling ends at this depth, and
    /// waking starts and crawling stays at it, so a change here keeps those poses in line with each
    /// other.
    /// </summary>
    const float LyingHipsDrop = 0.82f;

    static AnimatorController? controller;
    static List<RuntimeAnimatorController>? variants;

    /// <summary>
    /// Built once and then shared, so a state or transition altered on the returned object would
    /// show up for other zombies using it.
    /// </summary>
    public static AnimatorController Controller => controller ??= Build();

    /// <summary>The variants a zombie picks from: the plain shamble, a limp, and one that drags its arms.</summary>
    public static List<RuntimeAnimatorController> Variants => variants ??= BuildVariants();

    // ----- bone helpers -----

    /// <summary>Forward swing of an arm (both arms share the rest pose).</summary>
    static Vector3 Arm(float forward, float outward = 0f) => new(outward, -forward, 0f);

    /// <summary>Forward swing of a leg bone: the left leg's local Y points the other way.</summary>
    static Vector3 Leg(bool left, float forward) => new(0f, left ? forward : -forward, 0f);

    /// <summary>Knee bend of a shin (foot goes back).</summary>
    static Vector3 Knee(bool left, float bend) => Leg(left, -bend);

    /// <summary>
    /// Smooth step from 0 to 1 with a gentle start and stop: 0.25 gives 0.156, 0.5 gives 0.5. It
    /// does not clamp, so callers must keep p within 0 to 1, as the fire clips do with Min and Max.
    /// </summary>
    static float Ease(float p) => p * p * (3f - 2f * p);
    /// <summary>
    /// Rises from 0 to 1 at the middle and returns to 0, which lets a one-shot movement begin and
    /// end in the same pose. Input outside 0 to 1 is clamped.
    /// </summary>
    static float Pulse(float p) => MathF.Sin(MathF.PI * Math.Clamp(p, 0f, 1f));

    // ----- clips -----

    static AnimationClip Idle() => new AnimationClip("Idle", IdleCycle)
        .Rotate("UpTorso", p => new Vector3(12f + Swing(p, 3f), Swing(p, 4f, 0.25f), 0f))
        .Rotate("Head", p => new Vector3(10f, Swing(p, 8f, 0.1f), Swing(p, 12f)))
        .Rotate("LeftShoulder", p => Arm(25f + Swing(p, 5f), -8f))
        .Rotate("RightShoulder", p => Arm(20f + Swing(p, 5f, 0.5f), 8f))
        .Rotate("LeftArm", _ => Arm(15f))
        .Rotate("RightArm", _ => Arm(20f));

    /// <summary>
    /// The limp is a number of degrees taken off the right leg. With 18 its swing drops from 24 to
    /// 6 and its knee bend from 35 to 17, while the hips roll 9.4 instead of 4 and dip 0.076 m
    /// instead of 0.04. The absolute value in the hip offset makes the body dip twice per cycle,
    /// once for each step. Speed sets only the root motion; the legs keep their rhythm.
    /// </summary>
    static AnimationClip Walk(string name, float speed, float armsOut, float limp) => new AnimationClip(name, WalkCycle)
        {
            RootVelocity = new Vector3(0f, 0f, speed),
        }
        .Rotate("Hips", p => new Vector3(0f, Swing(p, 8f), Swing(p, 4f + limp * 0.3f)))
        .Offset("Hips", p => new Vector3(0f, -MathF.Abs(Swing(p, 0.04f + limp * 0.002f)), 0f))
        .Rotate("UpTorso", p => new Vector3(16f, Swing(p, -10f), Swing(p, 5f, 0.25f)))
        .Rotate("Head", p => new Vector3(8f, 0f, 14f + Swing(p, 6f)))
        .Rotate("LeftShoulder", p => Arm(armsOut + Swing(p, 8f), -10f))
        .Rotate("RightShoulder", p => Arm(armsOut - 10f + Swing(p, 8f, 0.5f), 10f))
        .Rotate("LeftArm", p => Arm(15f + Swing(p, 10f)))
        .Rotate("RightArm", p => Arm(25f + Swing(p, 10f, 0.3f)))
        .Rotate("LeftUpLeg", p => Leg(true, Swing(p, 24f)))
        .Rotate("RightUpLeg", p => Leg(false, Swing(p, 24f - limp, 0.5f)))
        .Rotate("LeftLeg", p => Knee(true, 10f + MathF.Max(0f, Swing(p, 35f, 0.25f))))
        .Rotate("RightLeg", p => Knee(false, 10f + MathF.Max(0f, Swing(p, 35f - limp, 0.75f))));

    /// <summary>
    /// The torso leans 32 degrees forward and the head tips back 18, so the face stays up. Arms
    /// swing against each other, and the legs run half a cycle apart around a forward bias of 10
    /// degrees, which takes each thigh from -38 to 58. The hips bob between 0.06 and 0.01 m below
    /// rest.
    /// </summary>
    static AnimationClip Sprint() => new AnimationClip("Sprint", SprintCycle)
        {
            RootVelocity = new Vector3(0f, 0f, SprintSpeed),
        }
        .Offset("Hips", p => new Vector3(0f, -0.06f + MathF.Abs(Swing(p, 0.05f)), 0f))
        .Rotate("UpTorso", p => new Vector3(32f, Swing(p, -14f), 0f))
        .Rotate("Head", _ => new Vector3(-18f, 0f, 0f))
        .Rotate("LeftShoulder", p => Arm(40f + Swing(p, -45f), -12f))
        .Rotate("RightShoulder", p => Arm(40f + Swing(p, 45f), 12f))
        .Rotate("LeftArm", _ => Arm(50f))
        .Rotate("RightArm", _ => Arm(50f))
        .Rotate("LeftUpLeg", p => Leg(true, 10f + Swing(p, 48f)))
        .Rotate("RightUpLeg", p => Leg(false, 10f + Swing(p, 48f, 0.5f)))
        .Rotate("LeftLeg", p => Knee(true, 20f + MathF.Max(0f, Swing(p, 70f, 0.3f))))
        .Rotate("RightLeg", p => Knee(false, 20f + MathF.Max(0f, Swing(p, 70f, 0.8f))));

    /// <summary>Both arms come down like clubs.</summary>
    static AnimationClip AttackSlam() => new AnimationClip("AttackSlam", AttackCycle) { RootVelocity = new Vector3(0f, 0f, AttackCreep) }
        .Rotate("UpTorso", p => new Vector3(20f + Swing(p, 14f, -0.25f), 0f, 0f))
        .Rotate("LeftShoulder", p => Arm(110f + Swing(p, 45f, 0.25f), -5f))
        .Rotate("RightShoulder", p => Arm(110f + Swing(p, 45f, 0.25f), 5f))
        .Rotate("LeftArm", p => Arm(30f + Swing(p, 20f)))
        .Rotate("RightArm", p => Arm(30f + Swing(p, 20f)));

    /// <summary>A sideways swipe of the right hand.</summary>
    static AnimationClip AttackSwipe() => new AnimationClip("AttackSwipe", AttackCycle) { RootVelocity = new Vector3(0f, 0f, AttackCreep) }
        .Rotate("UpTorso", p => new Vector3(18f, Swing(p, 30f), 0f))
        .Rotate("RightShoulder", p => Arm(85f, 40f + Swing(p, 55f)))
        .Rotate("RightArm", p => Arm(20f + Swing(p, 25f, 0.25f)))
        .Rotate("LeftShoulder", _ => Arm(60f, -10f));

    /// <summary>A lunge to bite, arms grabbing.</summary>
    static AnimationClip AttackBite() => new AnimationClip("AttackBite", AttackCycle) { RootVelocity = new Vector3(0f, 0f, AttackCreep * 1.5f) }
        .Rotate("UpTorso", p => new Vector3(25f + 20f * Pulse(p), 0f, 0f))
        .Rotate("Head", p => new Vector3(-20f + 30f * Pulse(p), 0f, 0f))
        .Rotate("LeftShoulder", p => Arm(90f - 25f * Pulse(p), -20f))
        .Rotate("RightShoulder", p => Arm(90f - 25f * Pulse(p), 20f))
        .Rotate("LeftArm", p => Arm(50f * Pulse(p)))
        .Rotate("RightArm", p => Arm(50f * Pulse(p)));

    /// <summary>
    /// Does not loop, and its angles all follow Pulse, so the recoil peaks halfway through the half
    /// second and is back at the rest pose when the state is left. The twist turns the torso
    /// sideways; zero gives a straight knock back.
    /// </summary>
    static AnimationClip HitFrontal(string name, float twist) => new AnimationClip(name, HitLength, loop: false)
        .Rotate("UpTorso", p => new Vector3(-25f * Pulse(p), twist * Pulse(p), 0f))
        .Rotate("Head", p => new Vector3(-30f * Pulse(p), 0f, 0f))
        .Rotate("LeftShoulder", p => Arm(40f * Pulse(p), -20f * Pulse(p)))
        .Rotate("RightShoulder", p => Arm(40f * Pulse(p), 20f * Pulse(p)));

    /// <summary>Falls flat: pitch of the hips (back or face down) and roll (to a side).</summary>
    static AnimationClip Fall(string name, float pitch, float roll) => new AnimationClip(name, FallLength, loop: false)
        .Offset("Hips", p => new Vector3(0f, -LyingHipsDrop * Ease(p), 0f))
        .Rotate("Hips", p => new Vector3(pitch * Ease(p), 0f, roll * Ease(p)))
        .Rotate("Head", p => new Vector3(0f, 0f, 25f * Ease(p)))
        .Rotate("LeftShoulder", p => Arm(30f * Ease(p), -50f * Ease(p)))
        .Rotate("RightShoulder", p => Arm(10f * Ease(p), 60f * Ease(p)))
        .Rotate("LeftUpLeg", p => Leg(true, 15f * Ease(p)))
        .Rotate("RightLeg", p => Knee(false, 30f * Ease(p)));

    /// <summary>
    /// Runs the backward fall in reverse: at p = 0 the hips are at full drop and pitched -90
    /// degrees, at p = 1 both are zero. A zombie that fell on its face starts from another pose,
    /// and only the transition's blend covers the difference. The left leg is drawn up and released
    /// again on the way.
    /// </summary>
    static AnimationClip WakeUp() => new AnimationClip("WakeUp", WakeLength, loop: false)
        .Offset("Hips", p => new Vector3(0f, -LyingHipsDrop * (1f - Ease(p)), 0f))
        .Rotate("Hips", p => new Vector3(-90f * (1f - Ease(p)), 0f, 0f))
        .Rotate("UpTorso", p => new Vector3(40f * Pulse(p), 0f, 0f))
        .Rotate("LeftUpLeg", p => Leg(true, 70f * Pulse(p)))
        .Rotate("LeftLeg", p => Knee(true, 90f * Pulse(p)))
        .Rotate("LeftShoulder", p => Arm(60f * Pulse(p), -20f));

    /// <summary>Face down on the belly, pulling itself along with the arms, the legs trailing.</summary>
    static AnimationClip Crawl() => new AnimationClip("Crawl", CrawlCycle) { RootVelocity = new Vector3(0f, 0f, CrawlSpeed) }
        .Offset("Hips", _ => new Vector3(0f, -LyingHipsDrop, 0f))
        .Rotate("Hips", p => new Vector3(84f, Swing(p, 6f), 0f))
        .Rotate("Head", _ => new Vector3(-55f, 0f, 0f))
        .Rotate("LeftShoulder", p => Arm(150f + Swing(p, 25f), -15f))
        .Rotate("RightShoulder", p => Arm(150f + Swing(p, 25f, 0.5f), 15f))
        .Rotate("LeftArm", p => Arm(20f + MathF.Max(0f, Swing(p, 40f, 0.25f))))
        .Rotate("RightArm", p => Arm(20f + MathF.Max(0f, Swing(p, 40f, 0.75f))))
        .Rotate("LeftUpLeg", p => Leg(true, Swing(p, 6f)))
        .Rotate("RightUpLeg", p => Leg(false, Swing(p, 6f, 0.5f)));

    /// <summary>Drops over an edge or hops a gap.</summary>
    static AnimationClip GapCross() => new AnimationClip("GapCross", 1.0f, loop: false) { RootVelocity = new Vector3(0f, 0f, GapCrossSpeed) }
        .Offset("Hips", p => new Vector3(0f, -0.25f * Pulse(p), 0f))
        .Rotate("UpTorso", p => new Vector3(30f * Pulse(p), 0f, 0f))
        .Rotate("LeftShoulder", p => Arm(90f * Pulse(p), -30f))
        .Rotate("RightShoulder", p => Arm(90f * Pulse(p), 30f))
        .Rotate("LeftUpLeg", p => Leg(true, 60f * Pulse(p)))
        .Rotate("RightUpLeg", p => Leg(false, 40f * Pulse(p)))
        .Rotate("LeftLeg", p => Knee(true, 80f * Pulse(p)))
        .Rotate("RightLeg", p => Knee(false, 80f * Pulse(p)));

    /// <summary>Staggers about flailing at the flames, then collapses.</summary>
    static AnimationClip FireFlail() => new AnimationClip("FireFlail", FireDeathLength, loop: false)
        .Offset("Hips", p => new Vector3(0f, -LyingHipsDrop * Ease(MathF.Max(0f, p - 0.7f) / 0.3f), 0f))
        .Rotate("Hips", p => new Vector3(80f * Ease(MathF.Max(0f, p - 0.7f) / 0.3f), Swing(p * 4f, 25f), 0f))
        .Rotate("UpTorso", p => new Vector3(10f, Swing(p * 6f, 30f), Swing(p * 5f, 15f)))
        .Rotate("Head", p => new Vector3(-30f, Swing(p * 7f, 30f), 0f))
        .Rotate("LeftShoulder", p => Arm(120f + Swing(p * 8f, 50f), -30f))
        .Rotate("RightShoulder", p => Arm(120f + Swing(p * 8f, 50f, 0.5f), 30f))
        .Rotate("LeftArm", p => Arm(40f + Swing(p * 9f, 30f)))
        .Rotate("RightArm", p => Arm(40f + Swing(p * 9f, 30f, 0.5f)));

    /// <summary>Sinks to its knees and burns, bent over.</summary>
    static AnimationClip FireKneel() => new AnimationClip("FireKneel", FireDeathLength, loop: false)
        .Offset("Hips", p => new Vector3(0f, -0.45f * Ease(MathF.Min(1f, p * 2f)) - 0.35f * Ease(MathF.Max(0f, p - 0.75f) / 0.25f), 0f))
        .Rotate("UpTorso", p => new Vector3(50f * Ease(p), 0f, Swing(p * 6f, 10f)))
        .Rotate("Head", p => new Vector3(30f, 0f, Swing(p * 5f, 20f)))
        .Rotate("LeftUpLeg", p => Leg(true, 80f * Ease(MathF.Min(1f, p * 2f))))
        .Rotate("RightUpLeg", p => Leg(false, 80f * Ease(MathF.Min(1f, p * 2f))))
        .Rotate("LeftLeg", p => Knee(true, 130f * Ease(MathF.Min(1f, p * 2f))))
        .Rotate("RightLeg", p => Knee(false, 130f * Ease(MathF.Min(1f, p * 2f))))
        .Rotate("LeftShoulder", p => Arm(100f + Swing(p * 7f, 30f), -20f))
        .Rotate("RightShoulder", p => Arm(100f + Swing(p * 7f, 30f, 0.4f), 20f));

    // ----- the state machine -----

    static AnimatorController Build()
    {
        var c = new AnimatorController("Zombie");
        // Parameters tested below but not added here, such as Speed, Sprint, Attack and hitFlag,
        // have to come from this call.
        c.AddChaseAndHitParameters()
            .AddParameter(MonsterAnimator.Crowing, AnimatorParameterType.Bool)
            .AddParameter(MonsterAnimator.DeathVariant, AnimatorParameterType.Float)
            .AddParameter(MonsterAnimator.FakeDie, AnimatorParameterType.Trigger)
            .AddParameter(MonsterAnimator.WakeUp, AnimatorParameterType.Trigger)
            .AddParameter(MonsterAnimator.FireAttack, AnimatorParameterType.Trigger)
            .AddParameter(MonsterAnimator.FireVariation, AnimatorParameterType.Float);
        var layer = c.AddLayer("Base");

        var idle = layer.AddState("Idle", Idle());
        // Keep the name Walk for both state and clip: BuildVariants uses it as the key when it
        // swaps in the limping and dragging walks.
        var walk = layer.AddState("Walk", Walk("Walk", WalkSpeed, ArmsOut, 0f), "walk");
        var sprint = layer.AddState("Sprint", Sprint(), "walk");
        // Whole values of AttackType play one clip: 0 slams, 1 swipes, 2 bites. Values in between
        // would mix two neighbours.
        var attack = layer.AddState("Attack", new BlendTree("Attacks", MonsterAnimator.AttackType).Add(0f, AttackSlam()).Add(1f, AttackSwipe()).Add(2f, AttackBite()), "attack");
        // HitRandom is laid out from -1, the full 30 degree twist, to 0, no twist; -0.5 blends
        // them into about half the turn.
        var hit = layer.AddState("HitFrontal", new BlendTree("Hits", MonsterAnimator.HitRandom).Add(-1f, HitFrontal("HitTwist", 30f)).Add(0f, HitFrontal("HitStraight", 0f)));
        // DeathVariant runs from 0 to 3: on the back, on the face, then two backward falls rolled
        // 20 degrees to either side.
        var fakeDeath = layer.AddState("FakeDeath", new BlendTree("Falls", MonsterAnimator.DeathVariant)
            .Add(0f, Fall("FallBack", -90f, 0f)).Add(1f, Fall("FallFront", 90f, 0f)).Add(2f, Fall("FallLeft", -90f, -20f)).Add(3f, Fall("FallRight", -90f, 20f)));
        var wake = layer.AddState("WakeUp", WakeUp());
        // No transition of its own leads out of this state, so clearing the crawling flag does not
        // stand the zombie up; only the any-state transitions below leave it.
        var crawl = layer.AddState("Crawl", Crawl(), "walk");
        var gap = layer.AddState("GapCross", GapCross());
        var fire = layer.AddState("FireDeath", new BlendTree("FireDeaths", MonsterAnimator.FireVariation).Add(0f, FireFlail()).Add(1f, FireKneel()));

        // Entering either moving state marks the zombie as aware. Idle has no such hook, so
        // standing still does not set the flag.
        walk.AddBehaviour(new NoticeTarget());
        sprint.AddBehaviour(new NoticeTarget());
        hit.AddBehaviour(new resetState());
        fire.AddBehaviour(new animatorFireEnd());

        // Deaths and falls win over everything.
        layer.AddAnyStateTransition(fire, 0.2f).When(MonsterAnimator.FireAttack, ConditionMode.If);
        // Playing dead can start from any state, including the crawl.
        layer.AddAnyStateTransition(fakeDeath, 0.15f).When(MonsterAnimator.FakeDie, ConditionMode.If);
        // The body stays down until the WakeUp trigger comes; nothing here gets it up after a set
        // time.
        fakeDeath.AddTransition(wake, 0.3f).When(MonsterAnimator.WakeUp, ConditionMode.If);
        // Leaves on exit time without testing a parameter, so getting up finishes before the
        // zombie can do anything else except fall or burn.
        wake.AddTransition(idle, 0.3f).HasExitTime = true;

        // The states that may drop into the crawl. FakeDeath and WakeUp are left out, so a zombie
        // that lost its legs while lying down first gets up into idle and goes on to crawl from
        // there.
        AnimatorState[] upright = [idle, walk, sprint, attack, hit, gap];
        foreach (var s in upright) s.AddTransition(crawl, 0.3f).When(MonsterAnimator.Crowing, ConditionMode.If);
        // Gap, hit and attack are added in that order, which matters when several are set in the
        // same frame. They start only from these three states, so a hit does not interrupt an
        // attack under way: the attack state has no transition to the hit state.
        foreach (var s in new[] { idle, walk, sprint })
        {
            s.AddTransition(gap, 0.15f).When(MonsterAnimator.FrontTrigger, ConditionMode.If);
            s.AddTransition(hit, 0.08f).When(MonsterAnimator.HitFlag, ConditionMode.If);
            s.AddTransition(attack, 0.15f).When(MonsterAnimator.Attack, ConditionMode.If);
        }
        // Crossing a gap and reacting to a hit are one-shots: they return to idle by exit time,
        // and idle then chooses the next movement.
        gap.AddTransition(idle, 0.2f).HasExitTime = true;
        hit.AddTransition(idle, 0.2f).HasExitTime = true;
        // The attack keeps looping while the Attack flag is set and ends only when it is cleared,
        // not at the end of a swing.
        attack.AddTransition(idle, 0.25f).When(MonsterAnimator.Attack, ConditionMode.IfNot);

        // With Speed at 2 and Sprint set, both this transition and the next one match, so the
        // narrower test comes first; swapped, the zombie would pass through the walk before
        // sprinting.
        idle.AddTransition(sprint, 0.2f).When(MonsterAnimator.Speed, ConditionMode.Greater, 0.5f).When(MonsterAnimator.Sprint, ConditionMode.If);
        idle.AddTransition(walk, 0.3f).When(MonsterAnimator.Speed, ConditionMode.Greater, 0.5f);
        walk.AddTransition(sprint, 0.2f).When(MonsterAnimator.Sprint, ConditionMode.If);
        // Walking starts above 0.5 and stops below it, so a speed of exactly 0.5 leaves the zombie
        // in the state it is in.
        walk.AddTransition(idle, 0.3f).When(MonsterAnimator.Speed, ConditionMode.Less, 0.5f);
        // Clearing Sprint drops to a walk even when the zombie has also stopped; the walk state
        // then sees the low speed and goes on to idle.
        sprint.AddTransition(walk, 0.25f).When(MonsterAnimator.Sprint, ConditionMode.IfNot);
        sprint.AddTransition(idle, 0.3f).When(MonsterAnimator.Speed, ConditionMode.Less, 0.5f);
        return c;
    }

    static List<RuntimeAnimatorController> BuildVariants()
    {
        // An override replaces just the Walk clip, so states, transitions and the other clips stay
        // those of Controller, and a change in Build reaches all variants. Arms are held at 75 -
        // 15 = 60 degrees.
        var limp = new AnimatorOverrideController(Controller, "ZombieLimp") { ["Walk"] = Walk("LimpWalk", LimpSpeed, ArmsOut - 15f, 18f) };
        // Moves at 0.9 * 0.9 = 0.81 m/s with a slight limp. The arms hang at 20 degrees on the
        // left and 10 on the right, since Walk takes 10 off the right shoulder.
        var drag = new AnimatorOverrideController(Controller, "ZombieDrag") { ["Walk"] = Walk("DragWalk", WalkSpeed * 0.9f, 20f, 6f) };
        return [Controller, limp, drag];
    }
}
