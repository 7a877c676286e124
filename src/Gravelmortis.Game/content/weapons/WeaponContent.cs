/*
 * Sets up the weapon templates in the order they depend on each other, and builds the hand grenade
 * from a physics body, a visible shell and an explosion component.
 */
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Weapons;

/// <summary>Registers what the weapons need: effects, the twelve gun models and the hand grenade.</summary>
public static class WeaponContent
{
    public const string GrenadeName = "Grenade";
    static readonly Color GrenadeGreen = new(0.22f, 0.27f, 0.16f);
    const float GrenadeRadius = 0.05f;
    const float GrenadeMass = 0.4f;

    public static void Register()
    {
        // Effects come first because the gun and grenade factories read the WeaponEffects
        // properties, which are null until this call has filled them.
        WeaponEffects.Register();
        GunBuilder.Register();
        Templates.Register(GrenadeName, BuildGrenade);
    }

    /// <summary>A timed hand grenade, thrown over the network: it bounces about and goes off three seconds later.</summary>
    static SceneObject BuildGrenade()
    {
        var grenade = new SceneObject(GrenadeName);
        grenade.AddComponent<NetView>();
        grenade.AddComponent<Rigidbody>(r => r.Mass = GrenadeMass);
        grenade.AddComponent<SphereCollider>(s => s.Radius = GrenadeRadius);
        // The shell is a child so that its stretched scale leaves the root, and with it the
        // collider, unscaled. It measures 0.1 by 0.12 by 0.1 on a unit sphere, while the collider
        // is a sphere of radius 0.05.
        var shell = SceneObject.Create("Shell", grenade.Transform, System.Numerics.Vector3.Zero);
        shell.Transform.LocalScale = new System.Numerics.Vector3(GrenadeRadius * 2, GrenadeRadius * 2.4f, GrenadeRadius * 2);
        shell.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Material = new Material(GrenadeGreen); });
        grenade.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Clip = SoundSynth.Explosion(); s.SpatialBlend = 1f; });
        grenade.AddComponent<GrenadeExplosion>(g =>
        {
            g.particleSfx = WeaponEffects.Explosion;
            // The same three layers as the guns' bullet mask; keep them in step if the layers of
            // soldiers or scenery change.
            g.lm = Layers.GetMask("Default", "Player", "Water");
        });
        return grenade;
    }
}
