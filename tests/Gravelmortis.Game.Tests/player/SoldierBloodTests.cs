/*
 * Checks the blood effects of a shot soldier: one at the point of the hit that goes away again,
 * and another when the shot kills. The effects are looked up in the scene by name, so their
 * templates must be registered before the first shot.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Monsters;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class SoldierBloodTests : GameTest
{
    [Fact]
    public void A_shot_soldier_bleeds_at_the_hit_for_three_seconds_and_a_killing_shot_adds_the_death_spray()
    {
        var scene = new SoldierScene();
        BloodTemplates.Register();
        var soldier = scene.Spawn(Vector3.Zero);
        // On the soldier's front at chest height; the shots come from 5 units further along +Z.
        var hit = soldier.Position + new Vector3(0, 1.2f, 0.3f);

        soldier.Health.BulletImpact(5, soldier.Root, WeaponCalibre.c_shotgun, hit + Vector3.UnitZ * 5, hit, Vector3.UnitZ, 1f, 1f);
        scene.Run.Frame();
        var heavy = SceneObject.Find("BloodTorsoExit");
        Assert.NotNull(heavy);
        Assert.True(Vector3.Distance(hit, heavy.Transform.Position) < 0.01f);
        scene.Run.GameSeconds(3.1);
        Assert.True(heavy.IsDestroyed);

        // One point of health and no armour make the next hit of 1 deadly.
        soldier.Health.hp = 1f;
        soldier.Health.armor = 0f;
        soldier.Health.BulletImpact(5, soldier.Root, WeaponCalibre.c_shotgun, hit + Vector3.UnitZ * 5, hit, Vector3.UnitZ, 1f, 1f);
        scene.Run.Frame();
        Assert.NotNull(SceneObject.Find("BloodOmniBurst"));
    }
}
