using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

// Two short actions that take the body out of normal control: throwing a grenade and flinching when hit.
public sealed partial class PlayerMovement
{
    public const string GrenadeTemplate = "Grenade";
    const float MinThrowForce = 5f;
    const float MaxThrowForce = 15f;
    const float ThrowLift = 0.2f;
    const float ThrowWindup = 0.4f;
    const float ThrowRecovery = 0.5f;
    const float LayerFadeStep = 0.1f;
    const float LayerFadeInterval = 0.01f;
    const float HitSeconds = 0.5f;
    const float DefaultGrenadeDamage = 100f;
    // Item index of the heavier grenade kind, which blasts wider.
    const int HeavyGrenadeItem = 15;
    const float HeavyGrenadeRadius = 5f;
    const float GrenadeRadius = 3.5f;

    /// <summary>Starts a throw on the owner when not busy and a grenade is left.</summary>
    public void toGrenadeThrow()
    {
        if (!IsOwner || isBusy) return;
        var config = GetComponent<PlayerConfigStorage>();
        if (config == null || config.grenadesAvailable() < 1) return;
        StartRoutine(ThrowGrenade(config));
    }

    /// <summary>Flinches; <paramref name="health"/> is not used.</summary>
    public void toGetHit(Transform? source, float health = 0f) => StartRoutine(GetHit(source));

    /// <summary>How hard a grenade leaves the hand: its distance to the throw point, kept between 5 and 15.</summary>
    public static float ThrowForce(Vector3 from, Vector3 to) => Math.Clamp(Vector3.Distance(from, to), MinThrowForce, MaxThrowForce);

    IEnumerator ThrowGrenade(PlayerConfigStorage config)
    {
        isBusy = true;
        var item = config.useGrenade(out var damage);
        if (damage == 0f) damage = DefaultGrenadeDamage;

        for (var weight = 0.9f; weight > 0.1f; weight -= LayerFadeStep)
        {
            animator?.SetLayerWeight(1, weight);
            yield return new WaitSeconds(LayerFadeInterval);
        }
        animator?.SetLayerWeight(1, 0f);

        inputMagnitude = 0f;
        var throwPoint = aimTarget.Position;
        animator?.SetBool(SoldierAnimator.IsGrenade, true);
        yield return new WaitSeconds(ThrowWindup);
        animator?.SetBool(SoldierAnimator.IsGrenade, false);
        yield return WaitEndOfFrame.Instance;

        var from = grenadeSpawnPoint.Position;
        var radius = item == HeavyGrenadeItem ? HeavyGrenadeRadius : GrenadeRadius;
        // Radius and damage travel with the grenade, so every client's copy blasts as this one does.
        var grenade = NetSession.Current.Instantiate(GrenadeTemplate, from, Quaternion.Identity, data: [radius, damage]);
        if (grenade != null)
        {
            var direction = MathX.SafeNormalize(throwPoint - from);
            var force = ThrowForce(from, throwPoint);
            grenade.GetComponent<GrenadeExplosion>()?.setOwner(GetComponent<AttackHandler>()?.mpPlayerID ?? -1);
            yield return WaitPhysicsStep.Instance;
            grenade.GetComponent<Rigidbody>()?.AddForce(force * (direction + ThrowLift * MathX.Up), ForceMode.VelocityChange);
        }
        yield return new WaitSeconds(ThrowRecovery);
        animator?.SetLayerWeight(1, 1f);
        isBusy = false;
    }

    IEnumerator GetHit(Transform? source)
    {
        inputMagnitude = 0f;
        isBusy = true;
        animator?.SetBool(SoldierAnimator.IsGrenade, false);
        animator?.SetBool(SoldierAnimator.IsHit1, true);
        yield return new WaitSeconds(HitSeconds);
        animator?.SetBool(SoldierAnimator.IsHit1, false);
        isBusy = false;
        if (source == null) yield break;
        var toSource = Flat(source.Position - BodyPosition);
        if (toSource != Vector3.Zero) animatorObj.Rotation = MathX.LookRotation(toSource);
    }
}
