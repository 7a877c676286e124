/*
 * Checks that levels contain reachable ammunition caches and that a cache gives out its rounds
 * once and refills after restockSeconds. The first test loads the levels of LevelCatalog one after
 * another; the second follows a single tutorial cache through being taken and restocked, with
 * Stock being null while it is empty.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Content;

public sealed class AmmoCacheTests : GameTest
{
    [Fact]
    public void Every_level_offers_ammunition_caches_on_walkable_ground()
    {
        foreach (var level in LevelCatalog.All)
        {
            LevelScene.Offline(level.Scene, 0, frames: 1);
            var caches = SceneObject.FindObjectsOfType<AmmoCache>();
            Assert.True(caches.Length >= 2, level.Scene + " has " + caches.Length + " ammunition caches");
            Assert.All(caches, c => Assert.True(NavMesh.SamplePosition(c.Transform.Position, out _, 1.5f), level.Scene + ": " + c.Transform.Position + " is walkable"));
            // The world is cleared between levels, so caches of one level are not counted for the
            // next.
            TestWorld.Reset();
        }
    }

    [Fact]
    public void Walking_into_a_cache_takes_its_rounds_and_it_is_stocked_again_later()
    {
        var run = LevelScene.Offline("map_tutor", 0);
        var zone = SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!;
        // With both spawner groups off, no newly spawned enemies disturb the soldier or the
        // ammunition count.
        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup }) zone.Transform.Find(group)!.GameObject.SetActive(false);
        run.GameSeconds(1);
        var cache = SceneObject.FindObjectsOfType<AmmoCache>()[0];
        var pool = GunShootingBase.totalAmmo;

        // The cache is brought to the soldier's body, which saves steering the soldier to it.
        cache.Transform.Position = PlayerSpawn.instance!.playerObj!.GetComponent<PlayerMovement>()!.animatorObj.Position;
        run.Frames(3);
        Assert.Equal(pool + cache.rounds, GunShootingBase.totalAmmo);
        Assert.Null(cache.Stock);

        // Moved away, so the new stock is not taken at once.
        cache.Transform.Position += new Vector3(20f, 0f, 0f);
        // Stops about a second short of the restock time; the two seconds after it go past that
        // time.
        run.GameSeconds(cache.restockSeconds - 1f);
        Assert.Null(cache.Stock);
        run.GameSeconds(2f);
        Assert.Equal(cache.rounds, cache.Stock!.lutAmount);
    }
}
