/*
 * Builds in code the objects that the perks spawn, and the sounds they fall back on. Register
 * files the builders with Templates under fixed names, and PerksProcessor finds the carrier,
 * rocket and blast again by those names. The builders use the same lookup for the bomb and for the
 * weapons' explosion effect, so those names must be known by the time a builder asks for them.
 * DefaultSounds stands apart: it fills the empty clip fields of one processor, step by step, while
 * a level loads.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Weapons;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Color = Gravelmortis.Platform.Runtime.Color;

namespace Gravelmortis.Game.Perks;

/// <summary>The perks' objects: the air-strike carrier with its bombs, and the redeemer's missile and blast.</summary>
public static class PerkContent
{
    /// <summary>
    /// PerksProcessor and the builders below look templates up by these names, so each must stay
    /// unique and match its registration.
    /// </summary>
    public const string AirStrikeName = "Perks/AirStrike";
    public const string AirStrikeBombName = "Perks/AirStrikeBomb";
    public const string RedeemerRocketName = "Perks/RedeemerRocket";
    public const string RedeemerExplosionName = "Perks/RedeemerExplosion";

    const float BombRadius = 0.18f, BombLength = 0.7f, BombMass = 40f;
    /// <summary>
    /// With the carrier's defaults, 8 bombs over a strip of 24 fall 24 / 7 = 3.4 apart, so
    /// neighbouring blasts of this radius overlap even at full side scatter.
    /// </summary>
    const float BombBlastRadius = 7f;
    const float RocketRadius = 0.35f, RocketLength = 3f;
    const float BlastSize = 12f;
    static readonly Color Olive = new(0.3f, 0.33f, 0.2f);
    static readonly Color RocketWhite = new(0.85f, 0.85f, 0.82f);
    static readonly Color Flame = new(1f, 0.6f, 0.15f);
    static readonly Color BlastGlow = new(1f, 0.85f, 0.5f, 0.85f);

    public static void Register()
    {
        // The bomb goes first because the carrier's builder looks it up by name.
        Templates.Register(AirStrikeBombName, BuildBomb);
        Templates.Register(AirStrikeName, BuildCarrier);
        Templates.Register(RedeemerRocketName, BuildRocket);
        Templates.Register(RedeemerExplosionName, BuildBlast);
    }

    /// <summary>
    /// The built-in sounds of a perk component whose clips the template did not set, a sound a step (made
    /// the first time, behind a level's loading screen).
    /// </summary>
    public static IEnumerable<float> DefaultSounds(PerksProcessor p)
    {
        // Each step fills its clip only when the field is null, so a clip set on the template is
        // kept. The yielded value is the share of the work done, from 1/6 up to 1, and nothing
        // runs until the caller steps through the sequence.
        p.redeemerPre ??= SoundSynth.Stinger(false);
        yield return 1f / 6f;
        p.redeemerSound ??= SoundSynth.Explosion(2);
        yield return 2f / 6f;
        p.undeadClip ??= SoundSynth.Stinger(true);
        yield return 3f / 6f;
        p.fearClip ??= SoundSynth.Scream(1);
        yield return 4f / 6f;
        p.allAmmoClip ??= SoundSynth.Pickup();
        yield return 5f / 6f;
        p.fireAmmoClip ??= SoundSynth.Bolt();
        yield return 1f;
    }

    static SceneObject BuildCarrier()
    {
        // The root stays unscaled and the meshes hang below it as stretched children. Their length
        // lies on Z, the axis the carrier turns along its heading, and the wings spread on X.
        var carrier = new SceneObject(AirStrikeName);
        var hull = SceneObject.Create("Hull", carrier.Transform, Vector3.Zero);
        hull.Transform.LocalScale = new Vector3(1.2f, 0.8f, 6f);
        hull.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Capsule; r.Material = new Material(Olive); });
        var wings = SceneObject.Create("Wings", carrier.Transform, Vector3.Zero);
        wings.Transform.LocalScale = new Vector3(9f, 0.15f, 1.6f);
        wings.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Box; r.Material = new Material(Olive); });
        // With no bomb template found the field stays null, and the carrier then skips its drops
        // and only flies on.
        carrier.AddComponent<AirStrikeCarrier>(c => c.bomb = Templates.Find(AirStrikeBombName));
        return carrier;
    }

    /// <summary>A falling bomb that goes off on contact and blasts only monsters.</summary>
    static SceneObject BuildBomb()
    {
        var bomb = new SceneObject(AirStrikeBombName);
        bomb.AddComponent<Rigidbody>(r => r.Mass = BombMass);
        bomb.AddComponent<CapsuleCollider>(c => { c.Radius = BombRadius; c.Height = BombLength; });
        var shell = SceneObject.Create("Shell", bomb.Transform, Vector3.Zero);
        // Fits the mesh to the collider, taking the capsule mesh as one unit wide and two tall:
        // 0.18 * 2 = 0.36 across and 0.7 / 2 = 0.35 along Y.
        shell.Transform.LocalScale = new Vector3(BombRadius * 2, BombLength / 2, BombRadius * 2);
        shell.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Capsule; r.Material = new Material(Olive); });
        // PlayOnAwake is off so that the bomb does not sound its explosion while it is still
        // falling.
        bomb.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Clip = SoundSynth.Explosion(1); s.SpatialBlend = 1f; });
        bomb.AddComponent<GrenadeExplosion>(g =>
        {
            g.isArstrike = true;
            g.contactExploder = true;
            g.radius = BombBlastRadius;
            g.particleSfx = Templates.Find(WeaponEffects.ExplosionName);
            g.lm = Layers.GetMask("Water");
        });
        return bomb;
    }

    static SceneObject BuildRocket()
    {
        var rocket = new SceneObject(RedeemerRocketName);
        var body = SceneObject.Create("Body", rocket.Transform, Vector3.Zero);
        // Tips the capsule's long axis from Y onto Z, so that turning the root towards a target
        // points the nose at it.
        body.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        body.Transform.LocalScale = new Vector3(RocketRadius * 2, RocketLength / 2, RocketRadius * 2);
        body.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Capsule; r.Material = new Material(RocketWhite); });
        // Half a rocket length behind the centre, at Z = -1.5, which is the tail once the body
        // lies along Z.
        var flame = SceneObject.Create("Flame", rocket.Transform, new Vector3(0, 0, -RocketLength / 2));
        flame.Transform.LocalScale = Vector3.One * RocketRadius * 2.5f;
        flame.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Material = new Material(Flame) { EmissionColor = Flame }; });
        rocket.AddComponent<Light>(l => { l.Color = Flame; l.Range = 15f; l.Intensity = 3f; });
        return rocket;
    }

    static SceneObject BuildBlast()
    {
        // Only the look of the blast: no collider or damage is added here. The effect on monsters
        // goes through the redeemed switch that PerksProcessor sets.
        var blast = new SceneObject(RedeemerExplosionName);
        var ball = SceneObject.Create("Fireball", blast.Transform, Vector3.Zero);
        ball.Transform.LocalScale = Vector3.One * BlastSize;
        ball.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Material = new Material(BlastGlow) { EmissionColor = Flame }; });
        blast.AddComponent<Light>(l => { l.Color = Flame; l.Range = 80f; l.Intensity = 6f; });
        // Parented to the blast so that it goes when the blast is destroyed; without the explosion
        // template the fireball and light still show.
        if (Templates.Find(WeaponEffects.ExplosionName) is { } burst) Component.Instantiate(burst, blast.Transform);
        return blast;
    }
}
