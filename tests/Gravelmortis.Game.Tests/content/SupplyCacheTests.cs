/*
 * Checks the supply caches in loaded levels: that they stand on walkable ground, give their
 * contents to a soldier who touches them, and fill up again after a time. The pickup tests switch
 * off the spawners, then move the cache onto the soldier instead of walking him there, and read
 * the result from Stock and from his ammunition or health.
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

public sealed class SupplyCacheTests : GameTest
{
    [Fact]
    public void Every_level_offers_ammunition_caches_on_walkable_ground()
    {
        foreach (var level in LevelCatalog.All)
        {
            LevelScene.Offline(level.Scene, 0, frames: 1);
            var caches = SceneObject.FindObjectsOfType<SupplyCache>().Where(c => c.kind == LutWeapon.Ammunition).ToArray();
            Assert.True(caches.Length >= 2, level.Scene + " has " + caches.Length + " ammunition caches");
            Assert.All(SceneObject.FindObjectsOfType<SupplyCache>(), c => Assert.True(NavMesh.SamplePosition(c.Transform.Position, out _, 1.5f), level.Scene + ": " + c.Transform.Position + " is walkable"));
            // All levels load within one test, so the world is reset before the next one.
            TestWorld.Reset();
        }
    }

    [Fact]
    public void Walking_into_a_cache_takes_its_rounds_and_it_is_stocked_again_later()
    {
        var run = LevelScene.Offline("map_tutor", 0);
        var zone = SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!;
        // With both spawner groups off, no monster from them can start a fight that would change
        // the ammunition pool.
        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup }) zone.Transform.Find(group)!.GameObject.SetActive(false);
        run.GameSeconds(1);
        var cache = SceneObject.FindObjectsOfType<SupplyCache>().Where(c => c.kind == LutWeapon.Ammunition).ToArray()[0];
        // The pool is static, so it is read before the pickup and the test compares the gain, not
        // a fixed total.
        var pool = GunShootingBase.totalAmmo;

        cache.Transform.Position = PlayerSpawn.instance!.playerObj!.GetComponent<PlayerMovement>()!.animatorObj.Position;
        run.Frames(3);
        Assert.Equal(pool + cache.amount, GunShootingBase.totalAmmo);
        Assert.Null(cache.Stock);

        // Moved away, so the new stock is not taken at once.
        cache.Transform.Position += new Vector3(20f, 0f, 0f);
        // Checks both sides of the restock time: one second before it the cache is still empty,
        // and two seconds later, about a second past it, the full amount is back.
        run.GameSeconds(cache.restockSeconds - 1f);
        Assert.Null(cache.Stock);
        run.GameSeconds(2f);
        Assert.Equal(cache.amount, cache.Stock!.lutAmount);
    }

    [Fact]
    public void A_first_aid_cache_in_the_city_heals_a_hurt_soldier_and_is_left_alone_by_a_healthy_one()
    {
        var run = LevelScene.Offline("map1", 0);
        var zone = SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!;
        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup }) zone.Transform.Find(group)!.GameObject.SetActive(false);
        run.GameSeconds(1);
        // Requires exactly one medkit cache in this zone, and fails on none or several.
        var cache = Assert.Single(SceneObject.FindObjectsOfType<SupplyCache>(), c => c.kind == LutWeapon.Medkit);
        var soldier = PlayerSpawn.instance!.playerObj!;
        var health = soldier.GetComponent<AttackHandler>()!;
        var body = soldier.GetComponent<PlayerMovement>()!.animatorObj;
        var home = cache.Transform.Position;

        cache.Transform.Position = body.Position;
        run.Frames(3);
        Assert.NotNull(cache.Stock);

        // The cache is taken away before the soldier is hurt, so the second touch is a new one
        // made with low health.
        cache.Transform.Position = home;
        run.Frames(3);
        health.hp = 10f;
        cache.Transform.Position = body.Position;
        run.Frames(3);
        // From 10 the health must reach 50, or maxHp where that is lower.
        Assert.Equal(Math.Min(health.maxHp, 50f), health.hp);
        Assert.Null(cache.Stock);
    }
}
