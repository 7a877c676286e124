/*
 * Lays out the one-zone subway level from a handful of measurements. Build sets the dark sky,
 * ambient light and a weak sun, then hands a single zone to Station, which places everything else.
 * The track runs along z through x = 0 with a platform on either side, so most pairs come from one
 * loop over side = -1 and 1. Platform level is y = 0 and the pit floor lies PitDepth below it.
 * Spawn points, supply caches and the overview camera are set last, on the same coordinates.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// A subway station: two platforms either side of a track pit with live rails, tiled pillars, benches and
/// kiosks, a stranded train, and tunnel mouths at both ends. Underground, so lamps do the lighting.
/// </summary>
public static class SubwayTunnels
{
    /// <summary>
    /// Station derives its layout from these sizes, but the footbridges, benches, kiosk, cabinet
    /// and train also use fixed numbers along the track, so a new length or width means checking
    /// those by hand.
    /// </summary>
    const float StationLength = 96f;
    const float PlatformWidth = 10f;
    const float TrackWidth = 9f;
    const float PitDepth = 1.2f;
    const float CeilingHeight = 6f;
    const float PillarSpacing = 8f;
    static readonly Color Darkness = new(0.02f, 0.02f, 0.03f);
    static readonly Color AmbientSky = new(0.18f, 0.18f, 0.2f);
    static readonly Color AmbientGround = new(0.08f, 0.08f, 0.08f);
    static readonly Color Fluorescent = new(0.9f, 0.95f, 1f);
    static readonly Color PlatformTiles = new(0.55f, 0.53f, 0.5f);
    static readonly Color EdgeStripe = new(0.9f, 0.75f, 0.1f);
    static readonly Color WallTiles = new(0.72f, 0.74f, 0.7f);
    static readonly Color Ballast = new(0.22f, 0.2f, 0.18f);
    static readonly Color Rail = new(0.5f, 0.48f, 0.46f);
    static readonly Color Carriage = new(0.6f, 0.62f, 0.66f);
    static readonly Color CarriageStripe = new(0.7f, 0.12f, 0.1f);
    static readonly Color TunnelBlack = new(0.04f, 0.04f, 0.04f);

    public static void Build(string scene)
    {
        var level = new LevelBuilder(scene);
        level.Night(Darkness, AmbientSky, AmbientGround, 0.02f);
        level.Sun(70f, 10f, Fluorescent, 0.2f);
        // Zone is called once, which matches the single zone LevelCatalog lists for this scene.
        Station(level.Zone());
    }

    static void Station(ZoneBuilder zone)
    {
        // With the present sizes halfLength is 48, platformX, the middle of a platform, is 4.5 + 5
        // = 9.5, and the full width is 9 + 20 = 29, which puts the side walls at x = -14.5 and
        // 14.5.
        var halfLength = StationLength / 2f;
        var platformX = TrackWidth / 2f + PlatformWidth / 2f;
        var width = TrackWidth + PlatformWidth * 2f;

        // The platforms are the ground; the track pit lies between them.
        foreach (var side in new[] { -1f, 1f })
        {
            zone.Slab(side < 0 ? "PlatformWest" : "PlatformEast", new Vector3(side * platformX, 0f, 0f), new Vector2(PlatformWidth, StationLength), PlatformTiles, MaterialTypeEnum.Concrete);
            // Only a painted stripe, from 4.55 to 5.05 out from the middle, just inside the
            // platform's edge at 4.5. It is raised slightly so that it doesn't share a surface
            // with the tiles.
            zone.Visual("PlatformEdge", PrimitiveShape.Box, new Vector3(side * (TrackWidth / 2f + 0.3f), 0.01f, 0f), new Vector3(0.5f, 0.02f, StationLength), EdgeStripe);
            zone.Wall("StationWall", new Vector3(side * width / 2f, 0f, -halfLength), new Vector3(side * width / 2f, 0f, halfLength), CeilingHeight, 0.5f, WallTiles, MaterialTypeEnum.Plaster);
        }
        // The extra 12 carries the bed 6 beyond each end of the station, as deep as the tunnel
        // mouth blocks that stand there.
        zone.Slab("TrackBed", new Vector3(0f, -PitDepth, 0f), new Vector2(TrackWidth, StationLength + 12f), Ballast, MaterialTypeEnum.Rock);
        foreach (var x in new[] { -2.2f, -0.8f, 0.8f, 2.2f })
            zone.Visual("Rail", PrimitiveShape.Box, new Vector3(x, -PitDepth + 0.08f, 0f), new Vector3(0.12f, 0.16f, StationLength), Rail);
        // Covers the pit except for half a unit along each side. At 1 high it stays below platform
        // level, since the pit is 1.2 deep, so it doesn't reach anyone on a platform or
        // footbridge.
        zone.Deadzone("LiveRail", new Vector3(0f, -PitDepth, 0f), new Vector3(TrackWidth - 1f, 1f, StationLength));
        // The zone starts right at the edge: centred 5.3 out and 1.6 wide, it covers 4.5 to 6.1 of
        // each platform.
        foreach (var side in new[] { -1f, 1f })
            zone.Proximity("PlatformEdge", new Vector3(side * (TrackWidth / 2f + 0.8f), 0f, 0f), new Vector3(1.6f, 2f, StationLength));

        // Tunnel mouths close both ends; a barrier keeps the north tunnel shut until the station is cleared.
        foreach (var end in new[] { -1f, 1f })
        {
            // The two headwalls close only the platform ends, from 4.5 to 14.5 on each side; the
            // gap over the track is filled by the tunnel mouth.
            zone.Wall("TunnelHeadwall", new Vector3(-width / 2f, 0f, end * halfLength), new Vector3(-TrackWidth / 2f, 0f, end * halfLength), CeilingHeight, 1f, WallTiles * 0.8f, MaterialTypeEnum.Concrete);
            zone.Wall("TunnelHeadwall", new Vector3(TrackWidth / 2f, 0f, end * halfLength), new Vector3(width / 2f, 0f, end * halfLength), CeilingHeight, 1f, WallTiles * 0.8f, MaterialTypeEnum.Concrete);
            // Stands on the pit floor and is 6 + 1.2 = 7.2 high, so its top meets the ceiling
            // height of the walls. Its centre is 3 beyond the end, which puts its near face flush
            // with the station's end.
            zone.Block("TunnelMouth", new Vector3(0f, -PitDepth, end * (halfLength + 3f)), new Vector3(TrackWidth, CeilingHeight + PitDepth, 6f), TunnelBlack, MaterialTypeEnum.Concrete);
        }
        // Footbridges over the tracks beyond the train's ends join the platforms.
        foreach (var z in new[] { -36f, 36f })
        {
            // One unit wider than the track, so the bridge rests half a unit on each platform and
            // leaves no gap at the edge.
            zone.Slab("Footbridge", new Vector3(0f, 0f, z), new Vector2(TrackWidth + 1f, 3f), PlatformTiles * 0.8f, MaterialTypeEnum.Metall);
            foreach (var side in new[] { -1f, 1f })
                zone.Block("Footbridge_Rail", new Vector3(0f, 0f, z + side * 1.45f), new Vector3(TrackWidth + 1f, 1f, 0.1f), Rail, MaterialTypeEnum.Metall);
        }
        zone.Barrier("NorthTunnel", new Vector3(0f, -PitDepth, halfLength - 2f), new Vector3(TrackWidth, 3f, 1f));

        // Starts half a spacing in from the end: z runs from -44 to 44 in steps of 8, giving 12
        // pillars and 12 lamps on each platform. The lamps hang over the platform's middle, the
        // pillars stand 1.5 nearer the wall.
        for (var z = -halfLength + PillarSpacing / 2f; z < halfLength; z += PillarSpacing)
        foreach (var side in new[] { -1f, 1f })
        {
            zone.Block("Pillar", new Vector3(side * (platformX + 1.5f), 0f, z), new Vector3(0.9f, CeilingHeight, 0.9f), WallTiles, MaterialTypeEnum.Plaster);
            zone.Lamp("CeilingLamp", new Vector3(side * platformX, CeilingHeight - 0.4f, z), Fluorescent, 10f, 1.1f);
        }
        // Benches alternate sides as they go along: i = 0 is on the west platform at z = -30, i =
        // 1 on the east at -18, so those on one platform are 24 apart.
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            zone.Block("Bench", new Vector3(side * (platformX + 3.5f), 0f, -30f + i * 12f), new Vector3(0.6f, 0.45f, 2.4f), new Color(0.35f, 0.25f, 0.15f), MaterialTypeEnum.Wood);
        }
        zone.Building("Building_Kiosk", new Vector3(-platformX - 2f, 0f, 20f), new Vector3(3f, 2.6f, 2.5f), new Color(0.3f, 0.45f, 0.4f), 90f, 1f, MaterialTypeEnum.Metall);
        zone.Cabinet("Cabinet_Tickets", new Vector3(platformX + 3.8f, 0f, -18f), -90f, new Color(0.65f, 0.2f, 0.15f));

        // A stranded train of three carriages on the track.
        for (var c = 0; c < 3; c++)
        {
            // The carriages are 16 long and 17 apart, which leaves gaps of 1 and makes the train
            // reach from z = -26 to 24, clear of the footbridges at -36 and 36.
            var carriage = zone.Block("Vehicle_Carriage_" + c, new Vector3(0.6f, -PitDepth + 0.3f, -18f + c * 17f), new Vector3(3f, 3.5f, 16f), Carriage, MaterialTypeEnum.Metall);
            // A child of the carriage, so these numbers are fractions of its size: 1.01 makes the
            // stripe stand out slightly from the sides, and 0.08 of the 3.5 height is 0.28.
            zone.Visual("Vehicle_Carriage_" + c + "_Stripe", PrimitiveShape.Box, new Vector3(0f, -0.1f, 0f), new Vector3(1.01f, 0.08f, 1.01f), CarriageStripe, 0f, carriage.Transform);
        }

        // The two sides start on opposite platforms at opposite ends, at z = -40 and 40.
        zone.Sides(new Vector3(-platformX, 0f, -halfLength + 8f), new Vector3(platformX, 0f, halfLength - 8f));
        zone.ZombieSpawnPoint(new Vector3(-platformX, 0f, halfLength - 6f));
        zone.ZombieSpawnPoint(new Vector3(platformX, 0f, -8f));
        zone.ZombieSpawnPoint(new Vector3(-platformX, 0f, 0f));
        zone.ZombieSpawnPoint(new Vector3(platformX, 0f, 8f));
        zone.ZombieSpawnPoint(new Vector3(0f, -PitDepth, halfLength - 8f));
        zone.MonsterSpawnPoint(new Vector3(0f, -PitDepth, 20f));
        zone.AmmoCache(new Vector3(-platformX + 3f, 0f, -halfLength + 12f));
        zone.AmmoCache(new Vector3(platformX - 2.5f, 0f, 4f));
        zone.Center(new Vector3(0f, 0f, 0f));
        zone.OverviewCamera(new Vector3(0f, 0f, 0f), 30f, 22f);
    }
}
