/*
 * Loads the zones of the catalogue one by one in a headless engine and checks that each holds what
 * a match relies on: spawners, spawn points for both sides, walkable ground, clear routes,
 * supplies and scenery. Zones() feeds the theory, LevelScene.Offline builds a fresh world for each
 * case, and AssertRouteGoesRoundWalls casts rays along each computed path. Two more tests compare
 * the location tables with the catalogue and check that building a level twice gives the same
 * result.
 */
using System.Numerics;
using Xunit;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Tests.Content;

public sealed class LevelLoadTests : GameTest
{
    /// <summary>
    /// One of these words anywhere in the name of a mesh renderer, in either case, is enough for a
    /// zone to count as having a point of interest.
    /// </summary>
    static readonly string[] InterestWords =
        ["Building", "Car", "Bike", "Ship", "Room", "House", "Truck", "Boat", "Vehicle", "Motor", "Vessel", "Furniture", "Table", "Bed", "Cabinet", "Desk", "Shelf"];

    /// <summary>
    /// Gives one row per scene and zone index, counted from 0: a level with Zones = 2 yields
    /// (scene, 0) and (scene, 1). A level added to the catalogue is tested without a change here.
    /// </summary>
    public static TheoryData<string, int> Zones()
    {
        var data = new TheoryData<string, int>();
        foreach (var level in LevelCatalog.All)
            for (var zone = 0; zone < level.Zones; zone++) data.Add(level.Scene, zone);
        return data;
    }

    /// <summary>No spawner stands nearer than this to where the single player starts.</summary>
    const float MinSpawnerDistance = 25f;

    /// <summary>
    /// Drops the height, so the spawner distance is measured over the ground and a spawner high
    /// above the player does not count as far away.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void Every_location_of_the_tables_is_a_zone_of_a_registered_level()
    {
        // The two Constants tables may cover only some of the zones, but LevelFacts must match
        // exactly: zones is a set and the facts are a list, so a missing, extra or repeated fact
        // key fails the comparison.
        var zones = Zones().Select(row => Constants.LocationKey((string)row[0], (int)row[1])).ToHashSet();
        foreach (var key in Constants.fastZombies.Keys) Assert.Contains(key, zones);
        foreach (var key in Constants.perksAvail.Keys.Where(k => k != Constants.AllPerksKey)) Assert.Contains(key, zones);
        Assert.Equal(zones.Order(), LevelFacts.All.Select(f => f.Key).Order());
        Assert.NotNull(LevelCatalog.Find("map_survive"));
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void Every_zone_loads_with_what_the_match_needs(string scene, int zone)
    {
        // Capture starts before the load, so errors logged while the zone is being built also
        // reach the last assertion.
        using var log = Log.Capture();
        LevelScene.Offline(scene, zone);

        var manager = SceneObject.FindObjectOfType<LevelManager>()!;
        Assert.Equal(zone, manager.locationNum);
        Assert.Equal(LevelFacts.Find(Constants.LocationKey(scene, zone))!.Night, manager.isNight);
        var live = manager.LiveZone!;
        Assert.True(live.ActiveInHierarchy);
        Assert.All(manager.zones.Where(z => z != live), z => Assert.False(z.ActiveSelf));
        Assert.NotNull(SceneObject.FindWithTag(Tags.MainLight)?.GetComponent<Light>());
        Assert.True(SceneObject.FindWithTag(Tags.LocationCenter)!.Transform.IsChildOf(live.Transform));

        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup })
        {
            var spawners = live.Transform.Find(group)!;
            Assert.True(spawners.GameObject.ActiveInHierarchy, group + " is on");
            Assert.NotEmpty(spawners.Children);
        }

        var host = PlayerSpawn.instance!;
        Assert.True(host.Transform.IsChildOf(live.Transform));
        Assert.True(host.playerList.Count(p => p.fraction == 0) >= 4 && host.playerList.Count(p => p.fraction == 1) >= 4);
        foreach (var point in host.playerList)
        {
            // The search radius alone would accept ground off to one side, so the next line also
            // holds the height difference to 0.3 either way.
            Assert.True(NavMesh.SamplePosition(point.t.Position, out var ground, 0.3f), point.t.Name + " stands on walkable ground");
            Assert.InRange(ground.Position.Y - point.t.Position.Y, -0.3f, 0.3f);
        }
        var path = new NavMeshPath();
        var alliance = host.playerList.First(p => p.fraction == 0).t.Position;
        var freedom = host.playerList.First(p => p.fraction == 1).t.Position;
        // A returned path is not enough: it must also have the status PathComplete, because a
        // partial one would not show that the sides are connected.
        Assert.True(NavMesh.CalculatePath(alliance, freedom, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete, "the sides can reach each other");
        Assert.Equal(0, host.thisID);
        Assert.NotNull(host.playerObj);
        var start = host.playerObj.Transform.Position;
        foreach (var spawner in live.Transform.Find(ZoneBuilder.ZombieSpawnerGroup)!.Children.Concat(live.Transform.Find(ZoneBuilder.MonsterSpawnerGroup)!.Children))
        {
            Assert.True(NavMesh.SamplePosition(spawner.Position, out _, 3f), spawner.Name + " has walkable ground near it");
            // The player gets a moment to look around before the first monster arrives.
            var distance = Vector3.Distance(Flat(spawner.Position), Flat(start));
            // The same 25 m rule covers zombie and monster spawners. A spawner exactly 25 m away
            // passes.
            Assert.True(distance >= MinSpawnerDistance, spawner.Name + " stands " + distance.ToString("0.0") + " m from the start");
            AssertRouteGoesRoundWalls(start, spawner.Position, spawner.Name);
        }
        foreach (var cache in live.GetComponentsInChildren<SupplyCache>()) AssertRouteGoesRoundWalls(start, cache.Transform.Position, "the supplies at " + cache.Transform.Position);

        var renderers = live.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(renderers, r => InterestWords.Any(w => r.Name.Contains(w, StringComparison.OrdinalIgnoreCase)));
        Assert.True(live.GetComponentsInChildren<MaterialType>().Select(m => m.TypeOfMaterial).Distinct().Count() >= 3);
        // The limiters may sit at any depth below the live zone, so the whole subtree is walked.
        // Both the name prefix and the tag must match on the same object.
        Assert.Contains(AllBelow(live), o => o.Name.StartsWith("deadzone_") && o.CompareTag(ZoneBuilder.LimiterTag));
        Assert.Empty(log.ErrorTexts);
    }

    /// <summary>The walkers' route from the start leads through doorways and round corners, never through scenery.</summary>
    static void AssertRouteGoesRoundWalls(Vector3 from, Vector3 to, string what)
    {
        var path = new NavMeshPath();
        // A target without walkable ground within 3 m is passed over here. For spawners the caller
        // has already asserted that ground with the same radius.
        if (!NavMesh.SamplePosition(to, out var end, 3f)) return;
        Assert.True(NavMesh.CalculatePath(from, end.Position, NavMesh.AllAreas, path), "no route from the start to " + what);
        var corners = path.Corners;
        for (var i = 1; i < corners.Length; i++)
        {
            // Both ends of the leg are raised by one unit, so the ray runs above the floor instead
            // of along it.
            var a = corners[i - 1] + Vector3.UnitY;
            var leg = corners[i] + Vector3.UnitY - a;
            // Normalizing a leg of zero length would give NaN components, so nearly equal corners
            // are skipped.
            if (leg.Length() < 0.01f) continue;
            // The ray is as long as the leg, so scenery behind the next corner does not count.
            // Only colliders on the default layer can block it, and triggers are ignored.
            var blocked = Physics.Raycast(a, Vector3.Normalize(leg), out var hit, leg.Length(), 1 << Layers.Default, QueryTriggerInteraction.Ignore);
            Assert.False(blocked, "the route to " + what + " runs through " + (blocked ? hit.Collider.GameObject.Name + " at " + hit.Point : ""));
        }
    }

    [Fact]
    public void A_level_is_built_the_same_on_every_run()
    {
        Assert.Equal(Fingerprint("desert2"), Fingerprint("desert2"));
        // A different scene must give a different text, or the equality above would prove nothing.
        Assert.NotEqual(Fingerprint("desert2"), Fingerprint("desert3"));
    }

    /// <summary>
    /// Joins name, position and world scale to three decimals for each mesh renderer, inactive ones
    /// included. The parts are not sorted, so a change in the order found also changes the result.
    /// </summary>
    static string Fingerprint(string scene)
    {
        LevelScene.Offline(scene, 0, frames: 1);
        var parts = SceneObject.FindObjectsOfType<MeshRenderer>(includeInactive: true)
            .Select(r => r.Name + r.Transform.Position.ToString("F3", null) + r.Transform.LossyScale.ToString("F3", null));
        return string.Join("|", parts);
    }

    /// <summary>
    /// Yields each child before its own descendants and leaves out the root itself.
    /// </summary>
    static IEnumerable<SceneObject> AllBelow(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            yield return child.GameObject;
            foreach (var below in AllBelow(child.GameObject)) yield return below;
        }
    }
}
