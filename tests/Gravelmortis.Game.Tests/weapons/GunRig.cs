using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Tests.Weapons;

/// <summary>
/// A soldier body with one gun aimed at a wall ten metres ahead; every bullet that reaches the wall
/// leaves one counted mark, so a test can count shots by what arrived.
/// </summary>
public sealed class GunRig
{
    public const string MarkTemplate = "test-bullet-mark";

    public readonly HeadlessRunner Run;
    public readonly SceneObject Body;
    public readonly ZPlayerInput Input;
    public readonly SceneObject Wall;
    public readonly Transform AimPoint;
    int marks;

    public GunRig()
    {
        Run = TestWorld.Fresh();
        PrefsStore.Open(null);
        Body = new SceneObject("Soldier");
        Input = Body.AddComponent<ZPlayerInput>();
        Wall = SceneObject.Create("Wall", null, new Vector3(0, 1, 10));
        Wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 20, 1));
        AimPoint = SceneObject.Create("Aim", null, new Vector3(0, 1, 10)).Transform;
        Templates.Register(MarkTemplate, () =>
        {
            marks++;
            return new SceneObject("mark");
        });
    }

    /// <summary>Bullets that struck the wall so far.</summary>
    public int Hits => marks;

    public int Pool
    {
        get => GunShootingBase.totalAmmo;
        set => GunShootingBase.totalAmmo = value;
    }

    /// <summary>A gun of that mode in the body's hand: two audio sources, an impact handler that marks scenery hits.</summary>
    public T Gun<T>(Action<T>? configure = null, ImpactHandler? impacts = null) where T : GunShootingBase, new()
    {
        var obj = SceneObject.Create("Gun", Body.Transform, new Vector3(0, 1, 0));
        obj.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        obj.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        obj.AddComponent(impacts ?? new ImpactHandler { bulletExplosion = Templates.Get(MarkTemplate) });
        var gun = obj.AddComponent<T>(g =>
        {
            g.aimTarget = AimPoint;
            g.shootSounds = [SoundSynth.Gunshot()];
            g.weaponPrecision = 0f;
            configure?.Invoke(g);
        });
        Run.Frame();
        return gun;
    }

    public void Hold(bool fire) => Input.UpdatePrimaryFire(fire);

    /// <summary>One press and release of the trigger, a frame apart.</summary>
    public void Press()
    {
        Hold(true);
        Run.Frame();
        Hold(false);
        Run.Frame();
    }

    public static WeaponStruct Weapon(float firerate = 600f, float accuracy = 100f, float gainFactor = 1f, int ammoInClip = 30,
        float damage = 10f, float damageHead = 20f, float reloadTime = 1.5f, float wear = 0f) => new()
    {
        name = "test",
        config = new WeaponConfig
        {
            firerate = firerate, accuracy = accuracy, gainFactor = gainFactor, ammoInClip = ammoInClip, damage = damage,
            damageHead = damageHead, reloadTime = reloadTime, degradeAmountPersistent = wear, masteryLevel = 1,
        },
    };
}
