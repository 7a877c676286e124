using System.Collections;
using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

// The manager's share of the behaviour: distance to the target becomes the sprint and attack flags of
// the controller, the voice follows the zombie's state, and a hit makes the body flinch.
public sealed partial class ZombieManager
{
    public const float SprintDistance = 50f;
    public const float SprintStopDistance = 3f;
    public const float AttackStartDistance = 1.7f;
    public const float AttackEndDistance = 1.9f;
    const float FrontalCosine = 0.6f;
    const float SideCosine = 0.8f;
    const float HitFlagInterval = 0.75f;
    const float HitVariantInterval = 4f;

    public float lastHitTime = float.NegativeInfinity;

    /// <summary>Called every frame with the distance to the target; only the owner decides sprint and attack.</summary>
    public void SetDistance(float dist, Transform? playerObj)
    {
        if (animator == null || !IsOwnedLocally) return;
        if (dist < SprintDistance) animator.SetBool(MonsterAnimator.Sprint, isSprint = isFastZombie);
        if (dist < SprintStopDistance) animator.SetBool(MonsterAnimator.Sprint, isSprint = false);
        if (!notOnFire)
        {
            animator.SetBool(MonsterAnimator.Attack, false);
            return;
        }
        if (dist < AttackStartDistance && !isAttacking)
        {
            isAttacking = true;
            animator.SetFloat(MonsterAnimator.AttackType, Rng.Range(0, 3));
            StopVoice();
            animator.SetBool(MonsterAnimator.Attack, true);
        }
        if (dist > AttackEndDistance)
        {
            isAttacking = false;
            animator.SetBool(MonsterAnimator.Attack, false);
        }
    }

    /// <summary>The body's reaction to a hit from <paramref name="hitDir"/>: a hurt sound and, from the front, a flinch.</summary>
    public void AnimatorProcessing(Vector3 hitDir, bool fall)
    {
        if (isDead) return;
        var head = PartBody(BodyPart.head);
        if (head != null) PlayHurtSound(head.Transform.Position);
        var sensor = forwardSensor ?? Transform;
        if (ragdollControl != null && (ragdollControl.monsterIdleState || MathF.Abs(Vector3.Dot(hitDir, sensor.Right)) > SideCosine))
            ragdollControl.shotByBullet = fall;
        if (animator == null) return;
        if (animator.GetBool(MonsterAnimator.Crowing) || Vector3.Dot(-hitDir, sensor.Forward) <= FrontalCosine) return;
        var now = Time.time;
        if (now - lastHitTime > HitVariantInterval) animator.SetFloat(MonsterAnimator.HitRandom, Rng.Range(-1, 1));
        if (now - lastHitTime > HitFlagInterval)
        {
            animator.SetTrigger(MonsterAnimator.HitFlag);
            lastHitTime = now;
        }
    }

    /// <summary>Voice and state: follows the controller every frame until death.</summary>
    IEnumerator ZombieSound()
    {
        SetVoicePitch(1f + Rng.Range(-0.3f, 0.1f));
        while (!isDead)
        {
            yield return WaitEndOfFrame.Instance;
            if (isDead) yield break;
            if (animator != null) isAware = animator.GetBool(MonsterAnimator.IsAware);
            if (isSprint)
            {
                if (zState != ZombieState.sprint) StopVoice();
                zState = ZombieState.sprint;
            }
            else
            {
                zState = animator != null && animator.GetFloat(MonsterAnimator.Speed) > 0.1f ? ZombieState.walking : ZombieState.idle;
            }
            playSound(null);
            if (redeemed) RedeemerExplosion(redeemerPos);
        }
    }
}
