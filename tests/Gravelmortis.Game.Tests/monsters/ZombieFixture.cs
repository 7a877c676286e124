using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Content.Monsters;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Tests.Monsters;

/// <summary>A fresh headless world with the monster templates registered and the class-wide switches cleared.</summary>
public sealed class ZombieFixture
{
    public readonly HeadlessRunner Run;

    public ZombieFixture(int seed = 1)
    {
        Run = TestWorld.Fresh(seed);
        PrefsStore.SetString("locationName", "map_tutor");
        PrefsStore.SetInt("locationNum", 0);
        MonsterContent.RegisterTemplates();
        JSONconfig.Builtin.SetStatics();
    }

    /// <summary>A soldier of team 0 standing at a point: tagged, on the soldiers' layer, with a body and in the target registry.</summary>
    public static SceneObject Soldier(Vector3 at)
    {
        var soldier = SceneObject.Create("Soldier", null, at);
        soldier.Tag = Tags.Player;
        soldier.Layer = Layers.Player;
        soldier.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 1.8f, 0.6f); c.Center = new Vector3(0f, 0.9f, 0f); });
        soldier.AddComponent<TeamZero>();
        soldier.AddComponent<NPCStack>();
        return soldier;
    }

    sealed class TeamZero : Component, ITeamMember
    {
        public int getTeam => 0;
    }

    /// <summary>A zombie standing at a point, started, without its fake death unless asked for.</summary>
    public ZombieManager Zombie(Vector3? at = null, string template = "ZMan_mult_mob", bool canFakeDeath = false)
    {
        var zombie = Templates.Instantiate(template, at ?? Vector3.Zero, Quaternion.Identity).GetComponent<ZombieManager>()!;
        if (!canFakeDeath) zombie.fakeChance = -1;
        Run.Frame();
        return zombie;
    }

    public static SceneObject Part(ZombieManager zombie, BodyPart part) => zombie.bodies[(int)part].GameObject;

    /// <summary>A hit from two metres in front of the part, straight at it.</summary>
    public static bool Hit(ZombieManager zombie, BodyPart part, WeaponCalibre calibre, float energy = 1f, float energy2 = 1f, int caller = 1)
    {
        var target = Part(zombie, part);
        var point = target.Transform.Position;
        return zombie.BulletImpact(caller, point + new Vector3(0f, 0f, 2f), point, target, calibre, MathX.Back, energy, energy2);
    }
}
