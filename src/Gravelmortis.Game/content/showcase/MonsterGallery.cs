using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Content.Monsters;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>
/// A yard for judging the monsters: the four zombies in front, each given a different wound a moment
/// after the scene starts (a lost arm, a torn shin and a crawl, fire, a burst belly, a head shot), and
/// the nine creatures and the titan in a row behind them.
/// </summary>
public static class MonsterGallery
{
    public const string SceneName = "monster-gallery";

    const float YardSize = 60f;
    const float ZombieRow = 3f;
    const float ZombieSpacing = 1.8f;
    const float CreatureRow = 10f;
    const float CreatureSpacing = 3.2f;
    static readonly Vector3 CameraAt = new(0f, 2.2f, -5f);
    static readonly Color Ground = new(0.32f, 0.31f, 0.28f);

    public static void Build()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.01f;
        var sun = SceneObject.Create("Sun", null, new Vector3(0f, 20f, 0f), MathX.Euler(50f, -30f, 0f));
        sun.Tag = Tags.MainLight;
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.1f; });
        var ground = SceneObject.Create("Yard", null, new Vector3(0f, -0.5f, YardSize * 0.3f));
        ground.Transform.LocalScale = new Vector3(YardSize, 1f, YardSize);
        ground.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Box; r.Material = new Material(Ground); });
        ground.AddComponent<BoxCollider>();
        var camera = SceneObject.Create("Camera", null, CameraAt);
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.LookAt(new Vector3(0f, 1f, ZombieRow + 2f));

        string[] zombies = ["ZMan_mult_mob", "ZFat_mult_mob", "ZSoldier_mult_mob", "ZWoman_mult_mob", "ZMan_mult_mob", "ZFat_mult_mob"];
        var wounded = new List<ZombieManager>();
        for (var i = 0; i < zombies.Length; i++)
        {
            var x = (i - (zombies.Length - 1) * 0.5f) * ZombieSpacing;
            var zombie = Templates.Instantiate(zombies[i], new Vector3(x, 0f, ZombieRow), MathX.Euler(0f, 180f, 0f));
            var manager = zombie.GetComponent<ZombieManager>()!;
            manager.fakeChance = -1;
            wounded.Add(manager);
        }
        var creatures = CreatureTemplates.Creatures.Append(CreatureTemplates.Boss).ToArray();
        for (var i = 0; i < creatures.Length; i++)
        {
            var x = (i - (creatures.Length - 1) * 0.5f) * CreatureSpacing;
            Templates.Instantiate(creatures[i].TemplateName, new Vector3(x, 0f, CreatureRow), MathX.Euler(0f, 180f, 0f));
        }
        new SceneObject("Director").AddComponent<Wounds>(w => w.Zombies = wounded);
    }

    /// <summary>Gives each zombie of the front row its wound once the bodies stand.</summary>
    sealed class Wounds : Component
    {
        public List<ZombieManager> Zombies = new();

        protected override void Start() => StartRoutine(Wound());

        IEnumerator Wound()
        {
            yield return new WaitSeconds(0.5f);
            // The first stands unhurt; the others lose an arm, a shin, burn, lose the belly and the head.
            Shoot(Zombies[1], BodyPart.rightShoulder, WeaponCalibre.c_shotgun, 2);
            Shoot(Zombies[2], BodyPart.leftLeg, WeaponCalibre.c_556, 6);
            while (Zombies[3].notOnFire) Zombies[3].MSG_AttackedByFire();
            Zombies[4].health_Body = 1f;
            Shoot(Zombies[4], BodyPart.lowTorso, WeaponCalibre.c_shotgun, 1);
            Shoot(Zombies[5], BodyPart.head, WeaponCalibre.c_50_extreme, 1);
        }

        static void Shoot(ZombieManager zombie, BodyPart part, WeaponCalibre calibre, int times)
        {
            var target = zombie.bodies[(int)part].GameObject;
            for (var i = 0; i < times; i++)
            {
                var at = target.Transform.Position;
                zombie.BulletImpact(0, at + new Vector3(0f, 0.2f, -3f), at, target, calibre, MathX.Back, 1f, 1f);
            }
        }
    }
}
