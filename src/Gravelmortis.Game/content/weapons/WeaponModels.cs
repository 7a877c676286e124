/*
 * Lists the twelve guns with their shape, kick, sound variant and fire mode, and builds each from
 * primitives. Register calls Rifle or Pistol for each gun, which fix the slot and the resource
 * path and register a factory that runs Build with the gun's own values. Build lays out the parts,
 * then adds the audio sources, the impact handler and the fire mode named by its type parameter.
 * The flamethrower and the PP90Shooting gun get extra equipment once their component exists. Build
 * reads the WeaponEffects properties, so WeaponEffects.Register has to come first.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Weapons;

/// <summary>
/// The twelve weapon models, built from primitives at their resource paths. Each has its barrel along
/// +Z from the grip, a bullet origin at the muzzle, a "LHandIK" grip for the left hand, two audio
/// sources, an impact handler and the fire mode its kind calls for.
/// </summary>
public static class WeaponModels
{
    public static readonly Color Gunmetal = new(0.13f, 0.13f, 0.14f);
    public static readonly Color Polymer = new(0.07f, 0.07f, 0.07f);
    public static readonly Color Walnut = new(0.36f, 0.2f, 0.1f);
    public static readonly Color Olive = new(0.28f, 0.3f, 0.2f);
    public static readonly Color Sand = new(0.62f, 0.55f, 0.4f);
    public static readonly Color Chrome = new(0.62f, 0.63f, 0.65f);
    public static readonly Color TankRed = new(0.55f, 0.1f, 0.07f);

    // Feel.
    const float RifleAimFov = 40f, PistolAimFov = 50f, SniperAimFov = 15f;
    /// <summary>
    /// Kick goes unchanged into viewKick. The flamethrower passes 0 instead of one of these.
    /// </summary>
    const float LightKick = 0.35f, MediumKick = 0.6f, HeavyKick = 1.2f, SniperKick = 2.5f;

    /// <summary>Layers a bullet strikes: scenery, soldiers and monster parts.</summary>
    static int BulletLayers => Layers.GetMask("Default", "Player", "Water");

    /// <summary>
    /// Every gun hits with the universal calibre, which carries its own damage and upgrades; only the
    /// flamethrower burns and the sniper rifle bursts what it hits.
    /// </summary>
    public static void Register()
    {
        // A stock length of 0 leaves the stock out. With front at 0.18 the muzzle lies at only
        // 0.26, the shortest of the rifles.
        Rifle<PP90Shooting>("npp90_slot", LightKick, variant: 1,
            new GunShape { ReceiverLength = 0.26f, BarrelLength = 0.08f, StockLength = 0f, MagazineDepth = 0.02f, ReceiverHeight = 0.06f });
        Rifle<GunAutomatic>("mp7_slot", LightKick, variant: 2,
            new GunShape { ReceiverLength = 0.28f, BarrelLength = 0.12f, StockLength = 0.14f, MagazineDepth = 0.16f });
        Rifle<GunAutomatic>("ng36_slot", MediumKick, variant: 3,
            new GunShape { ReceiverLength = 0.42f, BarrelLength = 0.3f, Scope = true, Body = Olive, Furniture = Olive });
        Rifle<GunAutomatic>("ak47_slot", MediumKick, variant: 4,
            new GunShape { ReceiverLength = 0.4f, BarrelLength = 0.34f, MagazineDepth = 0.18f, Furniture = Walnut });
        Rifle<GunSemi>("x8m_slot", MediumKick, variant: 5,
            new GunShape { ReceiverLength = 0.4f, BarrelLength = 0.42f, Scope = true, Body = Sand });
        // A magazine depth of 0 has to be given explicitly, because GunShape's default of 0.14
        // would add a box. The bolt flag gives this gun a reloadShot sound, as it does the sniper
        // rifle.
        Rifle<GunShotgun>("nshotgun_slot", HeavyKick, variant: 6,
            new GunShape { ReceiverLength = 0.36f, BarrelLength = 0.42f, BarrelThickness = 0.032f, MagazineDepth = 0f, Furniture = Walnut }, bolt: true);
        // MagazineDepth keeps its default here but has no effect, as Build tests Drum first.
        Rifle<GunAutomatic>("nmachinegun_slot", HeavyKick, variant: 7,
            new GunShape { ReceiverLength = 0.5f, ReceiverHeight = 0.09f, BarrelLength = 0.45f, BarrelThickness = 0.03f, Drum = true });
        // Variant 0 is never turned into a sound: Build leaves the gunshot clips out for this fire
        // mode.
        Rifle<FirethrowerShooting>("nfirethrower_slot", 0f, variant: 0,
            new GunShape { ReceiverLength = 0.45f, BarrelLength = 0.3f, BarrelThickness = 0.04f, MagazineDepth = 0f, StockLength = 0.1f, Tank = true, Body = Olive }, calibre: WeaponCalibre.fire);
        // The only gun that overrides the rifle aiming angle, with 15 instead of 40, for a much
        // narrower view. Its muzzle is also the farthest out, at 0.42 + 0.6 = 1.02.
        Rifle<SniperShooting>("nsniper_slot", SniperKick, variant: 8,
            new GunShape { ReceiverLength = 0.5f, BarrelLength = 0.6f, BarrelThickness = 0.026f, MagazineDepth = 0.08f, Scope = true }, bolt: true, aimFov: SniperAimFov, calibre: WeaponCalibre.c_50_extreme);
        Pistol("mak38_slot", LightKick, variant: 9,
            new GunShape { ReceiverLength = 0.16f, ReceiverHeight = 0.04f, ReceiverWidth = 0.03f, BarrelLength = 0.02f, BarrelThickness = 0.015f });
        Pistol("revolver_slot", HeavyKick, variant: 10,
            new GunShape { ReceiverLength = 0.14f, ReceiverHeight = 0.04f, ReceiverWidth = 0.03f, BarrelLength = 0.12f, BarrelThickness = 0.02f, Cylinder = true, Body = Chrome, Furniture = Walnut });
        Pistol("de_slot", HeavyKick, variant: 11,
            new GunShape { ReceiverLength = 0.2f, ReceiverHeight = 0.05f, ReceiverWidth = 0.035f, BarrelLength = 0.04f, BarrelThickness = 0.02f, Body = Chrome });
    }

    /// <summary>
    /// Slot 1 and RiflesPath go together here, as slot 0 and PistolsPath do in Pistol. The model
    /// name is both the end of the template path and the name of the built object, so renaming it
    /// changes where the gun is looked up.
    /// </summary>
    static void Rifle<TMode>(string model, float kick, int variant, GunShape shape, bool bolt = false, float aimFov = RifleAimFov,
        WeaponCalibre calibre = WeaponCalibre.c_universal)
        where TMode : GunShootingBase, new() =>
        Templates.Register(WeaponManager.RiflesPath + model, () => Build<TMode>(model, 1, calibre, kick, variant, shape, bolt, aimFov));

    /// <summary>
    /// Pistols share one fire mode, calibre and aiming angle, and have no bolt sound; only kick,
    /// variant and shape differ. A pistol that needs another calibre or mode needs a new parameter
    /// here.
    /// </summary>
    static void Pistol(string model, float kick, int variant, GunShape shape) =>
        Templates.Register(WeaponManager.PistolsPath + model, () => Build<PistoleShooting>(model, 0, WeaponCalibre.c_universal, kick, variant, shape, bolt: false, PistolAimFov));

    /// <summary>
    /// The new() constraint lets the fire mode be created from its type alone, and the base class
    /// constraint gives access to the fields that all modes share.
    /// </summary>
    static SceneObject Build<TMode>(string model, int slot, WeaponCalibre calibre, float kick, int variant, GunShape shape, bool bolt, float aimFov)
        where TMode : GunShootingBase, new()
    {
        var gun = new SceneObject(model);
        var body = new Material(shape.Body) { Metallic = 0.6f, Smoothness = 0.5f };
        var furniture = new Material(shape.Furniture);
        // front is the receiver's forward face, because its back always lies at -0.08. For the
        // ak47_slot gun front is 0.4 - 0.08 = 0.32, and the muzzle is at 0.32 + 0.34 = 0.66.
        var front = shape.ReceiverLength - 0.08f;
        var muzzleZ = front + shape.BarrelLength;

        Part(gun, "Receiver", PrimitiveShape.Box, new Vector3(0, 0.03f, front - shape.ReceiverLength / 2),
            new Vector3(shape.ReceiverWidth, shape.ReceiverHeight, shape.ReceiverLength), body);
        var barrel = Part(gun, "Barrel", PrimitiveShape.Cylinder, new Vector3(0, 0.04f, front + shape.BarrelLength / 2),
            new Vector3(shape.BarrelThickness, shape.BarrelLength / 2, shape.BarrelThickness), body);
        // Turns the cylinder's long Y axis to lie along Z. The scope and the revolver's cylinder
        // need the same turn, while the drum is turned about Z so that its axis points sideways.
        barrel.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        Part(gun, "Grip", PrimitiveShape.Box, new Vector3(0, -0.04f, -0.01f), new Vector3(shape.ReceiverWidth * 0.8f, 0.1f, 0.04f), furniture)
            .Transform.LocalRotation = MathX.Euler(-15f, 0f, 0f);
        if (shape.StockLength > 0f)
            Part(gun, "Stock", PrimitiveShape.Box, new Vector3(0, 0.01f, front - shape.ReceiverLength - shape.StockLength / 2),
                new Vector3(shape.ReceiverWidth * 0.9f, shape.ReceiverHeight * 1.2f, shape.StockLength), furniture);
        // The box magazine hangs from Y 0 down to -MagazineDepth, so its centre is at half the
        // depth: 0.18 gives a centre at -0.09. Drum and magazine exclude each other.
        if (shape.Drum)
            Part(gun, "Drum", PrimitiveShape.Cylinder, new Vector3(0, -0.05f, front - shape.ReceiverLength * 0.4f),
                new Vector3(0.12f, 0.03f, 0.12f), body).Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
        else if (shape.MagazineDepth > 0f)
            Part(gun, "Magazine", PrimitiveShape.Box, new Vector3(0, -shape.MagazineDepth / 2, front - shape.ReceiverLength * 0.45f),
                new Vector3(shape.ReceiverWidth * 0.7f, shape.MagazineDepth, 0.05f), furniture);
        if (shape.Scope)
            Part(gun, "Scope", PrimitiveShape.Cylinder, new Vector3(0, 0.09f, front - shape.ReceiverLength / 2),
                new Vector3(0.035f, 0.08f, 0.035f), new Material(Polymer) { Smoothness = 0.8f }).Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        if (shape.Tank)
            Part(gun, "Tank", PrimitiveShape.Capsule, new Vector3(0, -0.07f, front - shape.ReceiverLength / 2),
                new Vector3(0.09f, 0.16f, 0.09f), new Material(TankRed)).Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        if (shape.Cylinder)
            Part(gun, "Cylinder", PrimitiveShape.Cylinder, new Vector3(0, 0.03f, front - 0.02f), new Vector3(0.045f, 0.025f, 0.045f), body)
                .Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);

        // The marker sits at the barrel's height of 0.04 and at its far end. It becomes the fire
        // mode's raycasterBullets and also carries the flame, the roar or the smoke, so moving it
        // moves all of these.
        var muzzle = SceneObject.Create("RaycasterBullets", gun.Transform, new Vector3(0, 0.04f, muzzleZ));
        // Slot 0 means a pistol, whose left hand joins the right at the grip. For a rifle the
        // marker lies a fifth of the way along the barrel: 0.32 + 0.068 = 0.388 for the ak47_slot
        // gun.
        SceneObject.Create("LHandIK", gun.Transform, new Vector3(-0.02f, 0f, slot == 0 ? 0f : front + shape.BarrelLength * 0.2f));

        gun.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.SpatialBlend = 1f; });
        gun.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.SpatialBlend = 1f; });
        gun.AddComponent<ImpactHandler>(h =>
        {
            // These values are read when the gun is built, not when it is registered, so the
            // effects only have to be ready by then.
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
        // Made before the fire mode because the callback below uses it as the sign of a
        // flamethrower. The test compares exact types, so a class derived from FirethrowerShooting
        // would be set up as an ordinary gun.
        var flame = typeof(TMode) == typeof(FirethrowerShooting) ? WeaponEffects.AddFlame(muzzle) : null;
        gun.AddComponent<TMode>(g =>
        {
            g.weaponSlot = slot;
            g.weaponCalibre = calibre;
            g.raycasterBullets = muzzle.Transform;
            g.lmask = BulletLayers;
            g.aimingFOV = aimFov;
            g.viewKick = kick;
            g.reloadLong = SoundSynth.Bolt();
            // Leaves only this callback, not Build. Whatever a flamethrower needs as well must
            // therefore be set above this line, and what only bullet guns use below it.
            if (flame != null) return;
            g.muzzleFlash = WeaponEffects.MuzzleFlash;
            g.tracer = WeaponEffects.Tracer;
            // The second clip is 20 variants further on. The guns use 1 to 11, so the second clips
            // take 21 to 31 and no two guns share a variant.
            g.shootSounds = [SoundSynth.Gunshot(variant), SoundSynth.Gunshot(variant + 20)];
            if (bolt) g.reloadShot = SoundSynth.Bolt();
        });
        // The callback sees the component only as TMode, which gives no access to ps or
        // throwSource, so the finished component is fetched by its own type. These fields are
        // therefore set after the callback has run.
        if (gun.GetComponent<FirethrowerShooting>() is { } thrower && flame != null)
        {
            thrower.ps = flame;
            thrower.ejectionSound = SoundSynth.Impact(Surface.Metal);
            // The roar has its own source on the muzzle, so its loop and volume don't disturb the
            // two sources on the gun. At volume 0 it is silent until something raises it.
            thrower.throwSource = muzzle.AddComponent<AudioSource>(s =>
            {
                s.Clip = WeaponEffects.FlameRoar;
                s.Loop = true;
                s.Volume = 0f;
                s.SpatialBlend = 1f;
            });
        }
        // Matches just the npp90_slot gun, the one registered with this fire mode; the others get
        // no smoke system.
        if (gun.GetComponent<PP90Shooting>() is { } pp90) pp90.poofSfx = AddSmoke(muzzle);
        return gun;
    }

    /// <summary>
    /// Two variants of the same surface, so an impact need not sound the same each time.
    /// </summary>
    static AudioClip[] Sounds(Surface surface) => [SoundSynth.Impact(surface, 0), SoundSynth.Impact(surface, 1)];

    static ParticleSystem AddSmoke(SceneObject muzzle)
    {
        var smoke = SceneObject.Create("Smoke", muzzle.Transform, Vector3.Zero);
        return smoke.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionEnabled = false;
            p.RateOverTime = 25f;
            p.StartSpeed = new MinMax(0.2f, 0.6f);
            p.StartLifetime = new MinMax(0.4f, 0.8f);
            p.StartSize = 0.04f;
            // Each puff grows from 0.04 to 0.12 while its alpha falls from 0.4 to 0, and the
            // slight negative gravity lets it rise.
            p.EndSizeFactor = 3f;
            p.StartColor = new Color(0.7f, 0.7f, 0.7f, 0.4f);
            p.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
            p.GravityModifier = -0.05f;
            p.SimulationSpace = ParticleSpace.World;
        });
    }

    static SceneObject Part(SceneObject gun, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Material material)
    {
        var part = SceneObject.Create(name, gun.Transform, at);
        // Position is relative to the gun and scale applies to this part alone, so callers give
        // sizes directly in the gun's units. The part is returned so that the caller can rotate
        // it.
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
        return part;
    }
}
