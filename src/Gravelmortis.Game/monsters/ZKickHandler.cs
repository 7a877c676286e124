using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// A soldier's kicking leg: the first monster part it enters takes a hit of the sniper kind (which also
/// carries on to the next enemy behind); it kicks again only after leaving what it touched.
/// </summary>
public sealed class ZKickHandler : Component
{
    /// <summary>The leg's root, three levels up: where the kick comes from.</summary>
    public Transform? rootBone;
    /// <summary>A kick has landed and the trigger has not been left yet.</summary>
    public bool runOnce;

    protected override void Start() => rootBone = Transform.Parent?.Parent?.Parent ?? Transform.Root;

    protected override void OnTriggerEnter(Collider other)
    {
        if (runOnce || other.GameObject.Layer != Layers.Water) return;
        var monster = other.GetComponentInParent<BaseCreatureManager>();
        var kicker = Transform.Root.GetComponent<AttackHandler>();
        if (monster == null || kicker == null) return;
        var from = (rootBone ?? Transform).Position;
        monster.BulletImpact(kicker.mpPlayerID, from, other.Transform.Position, other.GameObject, WeaponCalibre.c_50_extreme, MathX.Up, 1f, 1f);
        runOnce = true;
    }

    protected override void OnTriggerExit(Collider other) => runOnce = false;
}
