/*
 * Builds the particle, light and sound effects that the guns and the grenade use. Register stores
 * a template for each effect in a static property, and the weapon builders read those properties,
 * so it has to run before any weapon is built. Most effects start from Burst, a single puff in a
 * cone, which the muzzle flash and the explosion then reshape into a sphere and give a light
 * dimmed by FlashFade. The flame is different: AddFlame attaches a looping system straight to a
 * gun's muzzle, and FlameRoar is one generated clip.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Weapons;

/// <summary>
/// What shooting looks like: the muzzle flash, the tracer streak, the puff of each surface a bullet
/// strikes, the flame of the flamethrower and the blast of a grenade. Effects emit along their +Z.
/// </summary>
public static class WeaponEffects
{
    public const string MuzzleFlashName = "Effects/MuzzleFlash";
    public const string TracerName = "Effects/BulletTracer";
    public const string SparksName = "Effects/BulletSparks";
    public const string BodyHitName = "Effects/BulletBodyHit";
    public const string FireBulletName = "Effects/FireBullet";
    public const string ExplosionName = "Effects/GrenadeExplosion";

    // Muzzle flash.
    static readonly Color FlashColour = new(1f, 0.78f, 0.35f);
    const int FlashSparks = 7;
    /// <summary>
    /// The sparks live at most 0.05 seconds, just under FlashFade's default of 0.06, so the light
    /// goes out right after them.
    /// </summary>
    const float FlashSize = 0.09f, FlashSpeed = 2.5f, FlashLife = 0.05f;
    const float FlashLightIntensity = 3f, FlashLightRange = 7f;

    // Tracer.
    static readonly Color TracerColour = new(1f, 0.9f, 0.55f);
    const float TracerThickness = 0.012f;

    // Surface puffs, by material (entry 7, dirt, is the fallback).
    static readonly (MaterialTypeEnum Material, Color Dust, int Grains, float Speed)[] Puffs =
    [
        (MaterialTypeEnum.Plaster, new Color(0.85f, 0.83f, 0.78f), 10, 1.6f),
        (MaterialTypeEnum.Metall, new Color(1f, 0.85f, 0.4f), 9, 4f),
        (MaterialTypeEnum.Folliage, new Color(0.25f, 0.45f, 0.15f), 8, 1.2f),
        (MaterialTypeEnum.Rock, new Color(0.5f, 0.48f, 0.45f), 10, 2.2f),
        (MaterialTypeEnum.Wood, new Color(0.55f, 0.38f, 0.2f), 9, 1.8f),
        (MaterialTypeEnum.Brick, new Color(0.6f, 0.3f, 0.22f), 10, 2f),
        (MaterialTypeEnum.Concrete, new Color(0.62f, 0.62f, 0.6f), 12, 2f),
        (MaterialTypeEnum.Dirt, new Color(0.42f, 0.33f, 0.22f), 12, 1.5f),
        (MaterialTypeEnum.Glass, new Color(0.75f, 0.9f, 0.95f), 10, 2.5f),
        (MaterialTypeEnum.Water, new Color(0.6f, 0.7f, 0.8f), 12, 2.4f),
    ];
    /// <summary>
    /// Shared by all the surface puffs; the table above varies only colour, number of grains and
    /// speed.
    /// </summary>
    const float GrainSize = 0.035f, GrainLife = 0.45f, GrainGravity = 1f;

    // Blood spurt of a bullet striking an enemy, and the fire-bullets perk's flare.
    static readonly Color HitBlood = new(0.5f, 0.02f, 0.02f);
    static readonly Color FireBulletColour = new(1f, 0.45f, 0.05f);

    // Flame of the flamethrower.
    static readonly Color FlameStart = new(1f, 0.7f, 0.2f);
    static readonly Color FlameEnd = new(0.6f, 0.1f, 0.02f, 0f);
    const float FlameRate = 60f, FlameSpeed = 11f, FlameLife = 0.7f, FlameSize = 0.25f, FlameGrowth = 5f;

    // Grenade blast.
    static readonly Color FireballColour = new(1f, 0.55f, 0.15f);
    static readonly Color SmokeColour = new(0.2f, 0.19f, 0.18f, 0.8f);
    const float BlastLightIntensity = 8f, BlastLightRange = 18f;

    /// <summary>
    /// These stay null until Register runs, despite the non-nullable type, and Impacts stays empty.
    /// Code that copies them earlier would keep the null.
    /// </summary>
    public static Template MuzzleFlash { get; private set; } = null!;
    public static Template Tracer { get; private set; } = null!;
    public static Template Sparks { get; private set; } = null!;
    public static Template BodyHit { get; private set; } = null!;
    public static Template FireBullet { get; private set; } = null!;
    public static Template Explosion { get; private set; } = null!;
    /// <summary>One impact per material, in material order.</summary>
    public static ImpactInfo[] Impacts { get; private set; } = [];

    public static void Register()
    {
        MuzzleFlash = Templates.Register(MuzzleFlashName, BuildMuzzleFlash);
        Tracer = Templates.Register(TracerName, BuildTracer);
        Sparks = Templates.Register(SparksName, () => Burst("BulletSparks", new Color(1f, 0.8f, 0.4f), 5, 5f, 0.15f, 0.02f, 0.5f));
        BodyHit = Templates.Register(BodyHitName, () => Burst("BulletBodyHit", HitBlood, 6, 1.8f, 0.35f, 0.04f, 1f));
        // The negative gravity makes this flare drift upwards, while the sparks and the blood
        // above fall.
        FireBullet = Templates.Register(FireBulletName, () => Burst("FireBullet", FireBulletColour, 10, 2.5f, 0.3f, 0.06f, -0.2f));
        Explosion = Templates.Register(ExplosionName, BuildExplosion);
        // Keeps the order of Puffs, so index 7 stays dirt; insert new materials after it or the
        // fallback moves. The template path ends in the enum name, for example
        // "Effects/Impact/Wood", so renaming an enum member changes the path.
        Impacts = Puffs.Select(p => new ImpactInfo
        {
            MaterialType = p.Material,
            ImpactEffect = Templates.Register("Effects/Impact/" + p.Material, () => Burst("Impact" + p.Material, p.Dust, p.Grains, p.Speed, GrainLife, GrainSize, GrainGravity)),
        }).ToArray();
    }

    /// <summary>The looping flame that the flamethrower switches on and off; its particles burn what they touch.</summary>
    public static ParticleSystem AddFlame(SceneObject muzzle) => muzzle.AddComponent<ParticleSystem>(p =>
    {
        p.Loop = true;
        p.Duration = 1f;
        // Starts with no emission, so the system can stay on the gun and be switched without being
        // rebuilt. At 60 particles a second and at most 0.7 seconds of life, about 42 are alive at
        // once.
        p.EmissionEnabled = false;
        p.RateOverTime = FlameRate;
        // Speed times the longest life gives the reach: 11 × 0.7 is about 7.7 metres. Changing
        // either one changes how far the flame can burn.
        p.StartSpeed = FlameSpeed;
        p.StartLifetime = new MinMax(FlameLife * 0.7f, FlameLife);
        p.StartSize = FlameSize;
        // A particle grows from 0.25 to 1.25 over its life, which widens the flame well beyond its
        // 8 degree cone.
        p.EndSizeFactor = FlameGrowth;
        p.StartColor = FlameStart;
        p.EndColor = FlameEnd;
        p.ConeAngle = 8f;
        p.SimulationSpace = ParticleSpace.World;
        p.GravityModifier = -0.15f;
        p.CollisionEnabled = true;
        p.LifetimeLoss = 0.5f;
    });

    /// <summary>The flame's roar: rushing noise, looped.</summary>
    public static AudioClip FlameRoar { get; } = Roar();

    static SceneObject BuildMuzzleFlash()
    {
        // Gravity is 0, and the sphere set below replaces Burst's forward cone, so the sparks fly
        // out in all directions. Burst adds the particle system itself, which is why the lookup
        // can't come back null.
        var flash = Burst("MuzzleFlash", FlashColour, FlashSparks, FlashSpeed, FlashLife, FlashSize, 0f);
        flash.GetComponent<ParticleSystem>()!.Shape = ParticleShape.Sphere;
        flash.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = FlashColour; l.Intensity = FlashLightIntensity; l.Range = FlashLightRange; });
        // FlashFade looks for the Light on its own object, so both have to be added to the flash
        // itself. Halfway through its 0.06 seconds the intensity is 1.5 of the initial 3.
        flash.AddComponent<FlashFade>();
        return flash;
    }

    static SceneObject BuildTracer()
    {
        var tracer = new SceneObject("BulletTracer");
        var streak = SceneObject.Create("Streak", tracer.Transform, Vector3.Zero);
        // Thickness is set on the child and the length is one unit, so stretching the root along Z
        // by 20 makes a streak 20 long that is no thicker.
        streak.Transform.LocalScale = new Vector3(TracerThickness, TracerThickness, 1f);
        streak.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Box;
            // The emission colour makes the streak glow regardless of the light around it.
            r.Material = new Material(TracerColour) { EmissionColor = TracerColour };
            r.CastShadows = false;
        });
        return tracer;
    }

    static SceneObject BuildExplosion()
    {
        var blast = Burst("GrenadeExplosion", FireballColour, 40, 7f, 0.6f, 0.35f, -0.3f);
        var fireball = blast.GetComponent<ParticleSystem>()!;
        fireball.Shape = ParticleShape.Sphere;
        // Replaces the transparent end colour from Burst, so the fireball darkens into smoke and
        // does not fade out. The smoke child carries on after the fireball's 0.6 seconds, for up
        // to 3.5.
        fireball.EndColor = SmokeColour;
        fireball.EndSizeFactor = 3f;
        var smoke = SceneObject.Create("Smoke", blast.Transform, Vector3.Zero);
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            // With a rate of 0 only the burst emits: 25 puffs at time 0, and none later in the
            // duration.
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 25));
            p.Shape = ParticleShape.Sphere;
            p.StartSpeed = new MinMax(0.5f, 2f);
            p.StartLifetime = new MinMax(2f, 3.5f);
            p.StartSize = 0.6f;
            p.EndSizeFactor = 4f;
            p.StartColor = SmokeColour;
            p.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f);
            p.GravityModifier = -0.05f;
            p.SimulationSpace = ParticleSpace.World;
        });
        blast.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = FireballColour; l.Intensity = BlastLightIntensity; l.Range = BlastLightRange; });
        // The light takes 0.4 seconds to fade instead of the default 0.06, and ends before the
        // last fireball particles do.
        blast.AddComponent<FlashFade>(f => f.seconds = 0.4f);
        return blast;
    }

    /// <summary>A one-off burst of grains thrown along +Z.</summary>
    static SceneObject Burst(string name, Color colour, int grains, float speed, float life, float size, float gravity)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = false;
            p.Duration = life;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, grains));
            // Speed, life and size are upper bounds, with the lower ones derived from them. The
            // bullet sparks, called with speed 5 and life 0.15, get speeds of 2.5 to 5 and lives
            // of 0.09 to 0.15.
            p.StartSpeed = new MinMax(speed * 0.5f, speed);
            p.StartLifetime = new MinMax(life * 0.6f, life);
            p.StartSize = new MinMax(size * 0.6f, size);
            p.StartColor = colour;
            // Same hue with zero alpha, so grains fade away without shifting colour.
            p.EndColor = new Color(colour.R, colour.G, colour.B, 0f);
            p.GravityModifier = gravity;
            p.ConeAngle = 35f;
            p.SimulationSpace = ParticleSpace.World;
        });
        return obj;
    }

    /// <summary>
    /// Makes one second of sound, as the array holds as many samples as the sample rate. It runs
    /// once, when FlameRoar is initialised, so the flamethrowers share the clip.
    /// </summary>
    static AudioClip Roar()
    {
        const int rate = AudioClip.DefaultSampleRate;
        var samples = new float[rate];
        // The fixed seed gives the same noise on each run with the same runtime.
        var random = new Random(42);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            // A simple low-pass filter: each step moves 8 percent of the way towards a new random
            // value between -1 and 1, which dulls the hiss into a rumble. A larger factor lets
            // more treble through.
            low += (float)(random.NextDouble() * 2 - 1 - low) * 0.08f;
            // Fade the ends into each other so the loop has no click.
            var edge = MathF.Min(1f, MathF.Min(i, samples.Length - i) / (rate * 0.05f));
            // Smoothing leaves the noise quiet, around 0.12 on average, so 2.2 lifts it to about
            // 0.26. The edge factor climbs from 0 to 1 over the first 0.05 seconds and falls back
            // over the last 0.05.
            samples[i] = low * 2.2f * edge;
        }
        return new AudioClip("flame.roar", samples, rate);
    }
}
