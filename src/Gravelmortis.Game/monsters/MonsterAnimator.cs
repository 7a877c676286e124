/*
 * Keeps the animator parameter names in one place, so that code declaring a parameter and code
 * setting or reading it share the same string; AddChaseAndHitParameters declares the first eight
 * by chaining AddParameter calls on one controller.
 */
using Gravelmortis.Platform.Animation;

namespace Gravelmortis.Game.Monsters;

/// <summary>The parameters of the zombie and creature controllers: the builders declare them, the behaviour sets and reads them.</summary>
public static class MonsterAnimator
{
    /// <summary>
    /// A float parameter, distinct from the Animator.Speed property; SyncData streams both, the
    /// property first.
    /// </summary>
    public const string Speed = "Speed";
    public const string IsAware = "IsAware";
    public const string Sprint = "Sprint";
    /// <summary>
    /// While this bool is true, ZAttackTrigger keeps the hand's volume enabled and lets its touch
    /// hurt; SyncData carries it to the other clients.
    /// </summary>
    public const string Attack = "Attack";
    public const string AttackType = "AttackType";
    public const string FrontTrigger = "FrontTrigger";
    public const string HitFlag = "hitFlag";
    public const string HitRandom = "hitRandom";
    /// <summary>
    /// AddChaseAndHitParameters leaves out this name and those below it, so a controller using them
    /// needs them declared separately.
    /// </summary>
    public const string Crowing = "crowing";
    public const string DeathVariant = "DeathVariant";
    public const string FakeDie = "FakeDie";
    public const string WakeUp = "WakeUp";
    public const string FireAttack = "FireAttack";
    public const string FireVariation = "FireVariation";
    public const string IsDead = "IsDead";

    /// <summary>The parameters every monster controller has: moving, noticing, attacking and being hit.</summary>
    public static AnimatorController AddChaseAndHitParameters(this AnimatorController c) =>
        c.AddParameter(Speed, AnimatorParameterType.Float)
            .AddParameter(IsAware, AnimatorParameterType.Bool)
            .AddParameter(Sprint, AnimatorParameterType.Bool)
            .AddParameter(Attack, AnimatorParameterType.Bool)
            .AddParameter(AttackType, AnimatorParameterType.Float)
            .AddParameter(FrontTrigger, AnimatorParameterType.Trigger)
            .AddParameter(HitFlag, AnimatorParameterType.Trigger)
            .AddParameter(HitRandom, AnimatorParameterType.Float);
}
