/*
 * Turns each entry of WeaponModels.All into a template whose factory assembles one gun from
 * primitives. Build places the visible parts from the model's GunShape, adds the muzzle and
 * left-hand markers, then the audio sources, the impact handler and, last, the fire mode picked by
 * FireModeOf. The effects come from the static properties of WeaponEffects, so
 * WeaponEffects.Register has to run before a gun is built. Lengths run along +Z with the origin
 * near the grip, and the part positions follow from where the receiver's front face lies.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Weapons;

/// <summary>
/// Builds the weapon models from primitives at their resource paths. Each has its barrel along +Z from
/// the grip, a bullet origin at the muzzle, a "LHandIK" grip for the left hand, two audio sources, an
/// impact handler and the fire mode its model names.
/// </summary>
public static class GunBuilder
{
    static readonly Color TankRed = new(0.55f, 0.1f, 0.07f);

    /// <summary>Layers a bullet strikes: scenery, soldiers and monster parts.</summary>
    static int BulletLayers => Layers.GetMask("Default", "Player", "Water");

    public static void Register()
    {
        // The loop variable is new on each pass, so each factory keeps its own model.
        foreach (var model in WeaponModels.All) Templates.Register(model.TemplatePath, () => Build(model));
    }

    /// <summary>
    /// Makes a new component on each call, because Build fills it in for one gun and attaches it
    /// there. A mode without an arm throws, so a new FireMode needs an entry here before a model
    /// can use it.
    /// </summary>
    static GunShootingBase FireModeOf(FireMode mode) => mode switch
    {
        FireMode.Automatic => new GunAutomatic(),
        FireMode.SemiAutomatic => new GunSemi(),
        FireMode.Shotgun => new GunShotgun(),
        FireMode.SmokingAutomatic => new PP90Shooting(),
        FireMode.Flamethrower => new FirethrowerShooting(),
        FireMode.Sniper => new SniperShooting(),
        FireMode.Pistol => new PistoleShooting(),
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "no fire mode"),
    };

    static SceneObject Build(WeaponModel model)
    {
        var shape = model.Shape;
        var gun = new SceneObject(model.Prefab);
        var body = new Material(shape.Body) { Metallic = 0.6f, Smoothness = 0.5f };
        var furniture = new Material(shape.Furniture);
        // The receiver starts 0.08 behind the origin, and front is its forward face. With a
        // receiver of 0.35 and a barrel of 0.3, front is 0.27 and muzzleZ is 0.57.
        var front = shape.ReceiverLength - 0.08f;
        var muzzleZ = front + shape.BarrelLength;

        Part(gun, "Receiver", PrimitiveShape.Box, new Vector3(0, 0.03f, front - shape.ReceiverLength / 2),
            new Vector3(shape.ReceiverWidth, shape.ReceiverHeight, shape.ReceiverLength), body);
        // The cylinder's axis is Y until the turn below lays it along Z. Its Y scale is half the
        // barrel length, which fits a primitive two units tall: centred at front + half the
        // length, it then ends at muzzleZ.
        var barrel = Part(gun, "Barrel", PrimitiveShape.Cylinder, new Vector3(0, 0.04f, front + shape.BarrelLength / 2),
            new Vector3(shape.BarrelThickness, shape.BarrelLength / 2, shape.BarrelThickness), body);
        barrel.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        Part(gun, "Grip", PrimitiveShape.Box, new Vector3(0, -0.04f, -0.01f), new Vector3(shape.ReceiverWidth * 0.8f, 0.1f, 0.04f), furniture)
            .Transform.LocalRotation = MathX.Euler(-15f, 0f, 0f);
        // The receiver's back is at -0.08 for any length, so a stock of 0.22 is centred at -0.19
        // and ends at -0.30. A length of 0 leaves the part out.
        if (shape.StockLength > 0f)
            Part(gun, "Stock", PrimitiveShape.Box, new Vector3(0, 0.01f, front - shape.ReceiverLength - shape.StockLength / 2),
                new Vector3(shape.ReceiverWidth * 0.9f, shape.ReceiverHeight * 1.2f, shape.StockLength), furniture);
        // A drum takes precedence: a shape with Drum set gets no box magazine, even if its
        // MagazineDepth is above 0.
        if (shape.Drum)
            Part(gun, "Drum", PrimitiveShape.Cylinder, new Vector3(0, -0.05f, front - shape.ReceiverLength * 0.4f),
                new Vector3(0.12f, 0.03f, 0.12f), body).Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
        else if (shape.MagazineDepth > 0f)
            Part(gun, "Magazine", PrimitiveShape.Box, new Vector3(0, -shape.MagazineDepth / 2, front - shape.ReceiverLength * 0.45f),
                new Vector3(shape.ReceiverWidth * 0.7f, shape.MagazineDepth, 0.05f), furniture);
        if (shape.Scope)
            Part(gun, "Scope", PrimitiveShape.Cylinder, new Vector3(0, 0.09f, front - shape.ReceiverLength / 2),
                new Vector3(0.035f, 0.08f, 0.035f), new Material(GunShape.Polymer) { Smoothness = 0.8f }).Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        if (shape.Tank)
            Part(gun, "Tank", PrimitiveShape.Capsule, new Vector3(0, -0.07f, front - shape.ReceiverLength / 2),
                new Vector3(0.09f, 0.16f, 0.09f), new Material(TankRed)).Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        if (shape.Cylinder)
            Part(gun, "Cylinder", PrimitiveShape.Cylinder, new Vector3(0, 0.03f, front - 0.02f), new Vector3(0.045f, 0.025f, 0.045f), body)
                .Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);

        var muzzle = SceneObject.Create("RaycasterBullets", gun.Transform, new Vector3(0, 0.04f, muzzleZ));
        var pistol = model.Slot == WeaponModel.PistolSlot;
        // A pistol's left hand goes to the grip at Z 0, while other guns are held a fifth of the
        // way along the barrel, such as 0.27 + 0.06 = 0.33 for the default shape.
        SceneObject.Create("LHandIK", gun.Transform, new Vector3(-0.02f, 0f, pistol ? 0f : front + shape.BarrelLength * 0.2f));

        gun.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.SpatialBlend = 1f; });
        gun.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.SpatialBlend = 1f; });
        gun.AddComponent<ImpactHandler>(h =>
        {
            h.effects = WeaponEffects.Impacts;
            h.bulletExplosion = WeaponEffects.Sparks;
            h.bulletBodyExplosion = WeaponEffects.BodyHit;
            h.fireBulletEffect = WeaponEffects.FireBullet;
            h.metalImpact = Sounds(Surface.Metal);
            h.concreteImpact = Sounds(Surface.Concrete);
            h.mudImpact = Sounds(Surface.Mud);
            h.rockImpact = Sounds(Surface.Rock);
            h.woodImpact = Sounds(Surface.Wood);
        });
        // The mode is filled in while still detached and attached only at the end, so its fields
        // are set before it becomes part of the gun.
        var mode = FireModeOf(model.Mode);
        mode.weaponSlot = model.Slot;
        mode.weaponCalibre = model.Calibre;
        mode.raycasterBullets = muzzle.Transform;
        mode.lmask = BulletLayers;
        mode.aimingFOV = model.AimFov;
        mode.viewKick = model.Kick;
        mode.reloadLong = SoundSynth.Bolt();
        // The flamethrower gets a particle flame and a looping roar in place of flash, tracer and
        // shot sounds. Its source sits on the muzzle object, apart from the gun's own two, and
        // starts at volume 0, so it is silent until the volume is raised.
        if (mode is FirethrowerShooting thrower)
        {
            thrower.ps = WeaponEffects.AddFlame(muzzle);
            thrower.ejectionSound = SoundSynth.Impact(Surface.Metal);
            thrower.throwSource = muzzle.AddComponent<AudioSource>(s =>
            {
                s.Clip = WeaponEffects.FlameRoar;
                s.Loop = true;
                s.Volume = 0f;
                s.SpatialBlend = 1f;
            });
        }
        else
        {
            mode.muzzleFlash = WeaponEffects.MuzzleFlash;
            mode.tracer = WeaponEffects.Tracer;
            // Two clips per gun, 20 variants apart: a SoundVariant of 3 gives 3 and 23. Models
            // whose variants differ by exactly 20 would share a clip.
            mode.shootSounds = [SoundSynth.Gunshot(model.SoundVariant), SoundSynth.Gunshot(model.SoundVariant + 20)];
            if (model.Bolt) mode.reloadShot = SoundSynth.Bolt();
        }
        if (mode is PP90Shooting pp90) pp90.poofSfx = AddSmoke(muzzle);
        gun.AddComponent(mode);
        return gun;
    }

    static AudioClip[] Sounds(Surface surface) => [SoundSynth.Impact(surface, 0), SoundSynth.Impact(surface, 1)];

    static ParticleSystem AddSmoke(SceneObject muzzle)
    {
        // As a child at the muzzle's origin the smoke moves with the gun, but world-space
        // simulation leaves particles already emitted where they are. Emission starts off; when
        // on, 25 a second living at most 0.8 seconds means about 20 at once.
        var smoke = SceneObject.Create("Smoke", muzzle.Transform, Vector3.Zero);
        return smoke.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionEnabled = false;
            p.RateOverTime = 25f;
            p.StartSpeed = new MinMax(0.2f, 0.6f);
            p.StartLifetime = new MinMax(0.4f, 0.8f);
            p.StartSize = 0.04f;
            p.EndSizeFactor = 3f;
            p.StartColor = new Color(0.7f, 0.7f, 0.7f, 0.4f);
            p.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
            p.GravityModifier = -0.05f;
            p.SimulationSpace = ParticleSpace.World;
        });
    }

    static SceneObject Part(SceneObject gun, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Material material)
    {
        // The scale is set on the part and not on the gun, so it doesn't stretch the markers or
        // the other parts. Parts get a renderer and no collider.
        var part = SceneObject.Create(name, gun.Transform, at);
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
        return part;
    }
}
