/*
 * Calls an impact handler directly, without firing a gun, and checks who is hurt, how much mastery
 * is paid and which surface effect is picked. Each test starts from a new GunRig whose body holds
 * the profile storage and an AttackHandler with player ID 5, and whose gun holds the handler under
 * test. The constructor ties that handler to one weapon entry, and the mastery is read back from
 * the same entry. Shoot plays the part of an arriving bullet, while TestMonster records what
 * reaches it and decides whether the hit kills.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

public sealed class ImpactHandlerTests : GameTest
{
    /// <summary>
    /// SetWeaponID and MasteryXP must use the same entry, or the tests would read mastery the
    /// handler was never told to pay into.
    /// </summary>
    const int WeaponIndex = 3;
    readonly GunRig rig = new();
    readonly PlayerConfigStorage config;
    readonly ImpactHandler impacts;

    public ImpactHandlerTests()
    {
        // The storage and the AttackHandler go on the body before the gun is made, because Gun
        // runs a frame and the handler should find them there.
        config = rig.Body.AddComponent<PlayerConfigStorage>();
        rig.Body.AddComponent<AttackHandler>().mpPlayerID = 5;
        impacts = rig.Gun<GunSemi>().GetComponent<ImpactHandler>()!;
        impacts.SetWeaponID(WeaponIndex);
    }

    int MasteryXP => config.wConf_GET(WeaponIndex).config.masteryXP;

    /// <summary>
    /// The shot comes from the origin and lands on the target's own position; 10 and 2 are the two
    /// energies the monster is expected to record.
    /// </summary>
    void Shoot(SceneObject target, WeaponCalibre calibre = WeaponCalibre.c_556) =>
        impacts.BulletImpactCaller(target, calibre, true, Vector3.Zero, target.Transform.Position, -Vector3.UnitZ, 10f, 2f);

    [Fact]
    public void An_own_bullet_reaches_the_monster_of_the_part_it_struck_and_a_kill_pays_fifty_mastery()
    {
        var zombie = new SceneObject("Zombie");
        var monster = zombie.AddComponent<TestMonster>();
        // The tag is on the part while the monster component is on its parent, so the hit has to
        // find its way up the hierarchy.
        var head = new SceneObject("head", zombie.Transform) { Tag = Tags.Enemy };
        Shoot(head);
        var hit = Assert.Single(monster.Hits);
        Assert.Equal((5, head, WeaponCalibre.c_556, 10f, 2f), hit);
        Assert.Equal(0, MasteryXP);

        monster.DiesNextHit = true;
        Shoot(head);
        Assert.Equal(50, MasteryXP);
        Assert.Equal(0, rig.Hits); // an enemy hit leaves no scenery mark
    }

    [Fact]
    public void Killing_a_soldier_pays_twice_the_mastery_of_a_monster()
    {
        var victim = new SceneObject("Enemy soldier") { Layer = Layers.Player };
        victim.AddComponent<ZPlayerInput>().isLocal = false;
        var health = victim.AddComponent<AttackHandler>();
        // One point of health and no armour let a single shot kill.
        health.hp = 1f;
        health.armor = 0f;
        Shoot(victim, WeaponCalibre.c_shotgun);
        Assert.True(health.hp <= 0f);
        Assert.Equal(100, MasteryXP);
    }

    [Fact]
    public void A_bots_kill_earns_no_mastery_for_the_players_profile()
    {
        // The monster reports a kill as in the first test, so only this flag can turn the 50 into
        // 0.
        rig.Input.isAI = true;
        var zombie = new SceneObject("Zombie");
        zombie.AddComponent<TestMonster>().DiesNextHit = true;
        Shoot(new SceneObject("hips", zombie.Transform) { Tag = Tags.Enemy });
        Assert.Equal(0, MasteryXP);
    }

    [Theory]
    [InlineData(null, 7, "mud")]                          // no material: entry 7, the dirt sound
    [InlineData(MaterialTypeEnum.Glass, 7, "")]           // a material without an entry: entry 7, silent
    [InlineData(MaterialTypeEnum.Metall, 1, "metal")]
    [InlineData(MaterialTypeEnum.Brick, 5, "concrete")]
    [InlineData(MaterialTypeEnum.Folliage, 2, "mud")]
    public void A_surface_shows_its_materials_effect_or_falls_back_to_entry_seven(MaterialTypeEnum? material, int entry, string sound)
    {
        var sounds = new Dictionary<string, AudioClip[]>
        {
            ["metal"] = [SoundSynth.Impact(Surface.Metal)],
            ["concrete"] = [SoundSynth.Impact(Surface.Concrete)],
            ["mud"] = [SoundSynth.Impact(Surface.Mud)],
        };
        impacts.metalImpact = sounds["metal"];
        impacts.concreteImpact = sounds["concrete"];
        impacts.mudImpact = sounds["mud"];
        // Glass is left out so that its row finds no entry. The names carry the enum value, not
        // the array position, so "effect 7" still means entry 7 after the gap.
        impacts.effects = Enumerable.Range(0, 8).Where(i => i != (int)MaterialTypeEnum.Glass)
            .Select(i => new ImpactInfo { MaterialType = (MaterialTypeEnum)i, ImpactEffect = new Template("effect " + i, () => new SceneObject()) })
            .ToArray();
        var wall = new SceneObject("wall");
        if (material is { } m) wall.AddComponent<MaterialType>().TypeOfMaterial = m;

        var (effect, clips) = impacts.MaterialImpact(wall);

        Assert.Equal("effect " + entry, effect?.Name);
        Assert.Equal(sound == "" ? [] : sounds[sound], clips);
    }

    [Fact]
    public void A_miss_does_nothing()
    {
        impacts.BulletImpactCaller(null, WeaponCalibre.c_556, false, Vector3.Zero, Vector3.One, Vector3.Zero, 1f, 1f);
        Assert.Equal(0, rig.Hits);
    }

    sealed class TestMonster : BaseCreatureManager
    {
        public readonly List<(int, SceneObject, WeaponCalibre, float, float)> Hits = new();
        public bool DiesNextHit;

        public override bool BulletImpact(int CallerID, Vector3 hitSource, Vector3 hitPoint, SceneObject hitTarget, WeaponCalibre weaponCal,
            Vector3 hitNormal, float bulletEnergy, float bulletEnergy2)
        {
            // The flag is not cleared here, so once it is set each further hit reports a kill too.
            Hits.Add((CallerID, hitTarget, weaponCal, bulletEnergy, bulletEnergy2));
            return DiesNextHit;
        }

        public override void GrenadeExplosion(int CallerID, Vector3 pos, float energy) { }
    }
}
