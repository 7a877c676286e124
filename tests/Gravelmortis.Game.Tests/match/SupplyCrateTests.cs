/*
 * Checks the supply crates that single player scatters once zombies are about: when they appear,
 * how many, what they hold and where they lie. Both tests load the same level offline and let game
 * time pass; the second switches the monster spawners off first, to show that crates depend on a
 * zombie being present.
 */
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

public sealed class SupplyCrateTests : GameTest
{
    /// <summary>
    /// A crate is told from other loot by the indicator that hangs beside it under the same parent.
    /// Loot without a parent is left out, since the null lookup fails the comparison.
    /// </summary>
    static List<LutWeapon> Crates() =>
        SceneObject.FindObjectsOfType<LutWeapon>().Where(l => l.Transform.Parent?.Find(PlayerSpawn.CrateIndicatorName) != null).ToList();

    [Fact]
    public void Single_player_scatters_seven_ammunition_crates_and_two_medkits_on_walkable_ground_near_the_spawners()
    {
        var run = LevelScene.Offline("desert1", 0);
        // The two steps bracket the moment of scattering: zombies but no crates after 3.4 seconds,
        // all nine crates 0.3 seconds later. Changing the delay in the game means moving both.
        run.GameSeconds(3.4);
        Assert.NotNull(SceneObject.FindObjectOfType<ZombieManager>());
        Assert.Empty(Crates());
        run.GameSeconds(0.3);

        var crates = Crates();
        Assert.Equal(7, crates.Count(c => c.lutType == LutWeapon.Ammunition));
        Assert.Equal(2, crates.Count(c => c.lutType == LutWeapon.Medkit));
        Assert.All(crates.Where(c => c.lutType == LutWeapon.Ammunition), c => Assert.InRange(c.lutAmount, 10f, 50f));
        Assert.All(crates.Where(c => c.lutType == LutWeapon.Medkit), c => Assert.Equal(40f, c.lutAmount));
        Assert.All(crates, c => Assert.True(NavMesh.SamplePosition(c.Transform.Position, out _, 2f)));
        var indicators = crates.Select(c => c.Transform.Parent!.Find(PlayerSpawn.CrateIndicatorName)!.GetComponent<FloatingText>()!).ToList();
        Assert.Equal(7, indicators.Count(t => t.Value == "▼"));
        Assert.Equal(2, indicators.Count(t => t.Value == "✚"));
        Assert.Same(Templates.Find(SupplyTemplates.AmmoLut), PlayerSpawn.instance!.ammoLutPrefab);
    }

    [Fact]
    public void Without_a_zombie_in_the_scene_no_crate_appears()
    {
        // Only one frame is run, so that the spawner groups can be switched off before they
        // produce a monster.
        var run = LevelScene.Offline("desert1", 0, frames: 1);
        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup })
            SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!.Transform.Find(group)!.GameObject.SetActive(false);
        run.GameSeconds(5);
        Assert.Null(SceneObject.FindObjectOfType<ZombieManager>());
        Assert.Empty(Crates());
        // The prefab is looked up only when crates are made, so here it must still be unset.
        Assert.Null(PlayerSpawn.instance!.ammoLutPrefab);
    }
}
