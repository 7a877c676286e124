using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

// The aim test and auto-fire: the crosshair finds what it points at, places the aim point, and fires
// at living enemies on the local player's behalf.
public sealed partial class PlayerMovement
{
    const float AimCastStart = 0.4f;
    const float AimCastLength = 15f;
    const float EyeProbeRadius = 0.3f;
    // Teams below this are not combatants.
    const int LowestTeam = -9;

    /// <summary>The aim test, once a frame from the active camera: eye or gun position, look direction and cast radius.</summary>
    public void updateAimTarget(Vector3 pos, Vector3 fwd, float castRadius)
    {
        var follow = IsOwner ? 1f : FollowShare;
        if (Physics.SphereCast(pos + AimCastStart * fwd, castRadius, fwd, out var hit, AimCastLength, lm))
        {
            rHit = hit;
            aimTarget.Position = Vector3.Lerp(aimTarget.Position, hit.Point, follow);
            if (IsLocalHuman) primaryFire = FiresAt(hit.Collider, primaryFire);
        }
        else
        {
            primaryFire = false;
            aimTarget.Position = Vector3.Lerp(aimTarget.Position, pos + AimRayLength * fwd, follow);
        }
        aimTarget.LookAt(pos);

        if (IsLocalHuman && Physics.CheckSphere(pos - EyeProbeRadius * fwd, EyeProbeRadius, 1 << Layers.Default, QueryTriggerInteraction.Ignore))
            primaryFire = false;
        if (pl_crosshair != null) pl_crosshair.Position = new Vector3(Screen.Width / 2, Screen.Height / 2, 0f);
    }

    /// <summary>Whether a hit collider is a living enemy; a team-mate leaves the decision as it was.</summary>
    bool FiresAt(Collider collider, bool previous)
    {
        if (collider.GameObject.Layer == Layers.Player)
        {
            var body = collider.GetComponentInParent<PlayerMovement>();
            if (body == null || body == this) return previous;
            var team = body.GetComponent<ITeamMember>()?.getTeam ?? -1;
            var ownTeam = GetComponent<PlayerConfigStorage>()?.currentTeamID ?? -1;
            if (team == ownTeam || team < LowestTeam) return previous;
            return !(body.GetComponent<AttackHandler>()?.isDead ?? false);
        }
        return collider.CompareTag(Tags.Enemy) && BaseCreatureManager.Of(collider.GameObject) is { isDead: false };
    }

    /// <summary>Holds the fire button for automatic guns, pulses it for single shots, while a living enemy is under the crosshair.</summary>
    IEnumerator AutoFire()
    {
        while (true)
        {
            // Under the autopilot the bot mind holds the trigger itself.
            if (input.isAutopilot)
            {
                yield return Frames(2);
                continue;
            }
            if (!primaryFire || isBusy || input.forbidShoot)
            {
                input.UpdatePrimaryFire(false);
                yield return Frames(2);
                continue;
            }
            input.UpdatePrimaryFire(true);
            if (weaponType == WeaponTypeEnum.auto)
            {
                yield return WaitEndOfFrame.Instance;
                continue;
            }
            yield return Frames(3);
            input.UpdatePrimaryFire(false);
            yield return Frames(2);
        }
    }

    static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return WaitEndOfFrame.Instance;
    }
}
