/*
 * Lays out a daytime desert level with a single zone. Build sets fog and sun from the variant,
 * then Outpost fills a square of sand from the zone's centre outwards: walls, buildings, props,
 * the minefield and finally the spawn points. An odd variant mirrors most of the compound across
 * the track by flipping the sign of x, while z positions stay the same. Sandbags, rocks and some
 * angles and sizes are random draws made in sequence, so inserting one can change what follows.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// A desert outpost: a walled compound of mud-brick buildings on open sand, tents and sandbag posts,
/// a watchtower, parked lorries and jeeps, barrels, rocks, and a minefield outside the wall.
/// </summary>
public static class DesertOutpost
{
    const float ZoneSize = 90f;
    /// <summary>
    /// Leaves 19 m of sand between the compound wall and the outer wall on each side; the minefield
    /// and its 14 m wide warning strip have to fit in there.
    /// </summary>
    const float CompoundSize = 52f;
    const float CompoundWallHeight = 3.2f;
    const float OuterWallHeight = 4f;
    static readonly Color Sky = new(0.72f, 0.78f, 0.86f);
    static readonly Color AmbientSky = new(0.62f, 0.58f, 0.5f);
    static readonly Color AmbientGround = new(0.45f, 0.36f, 0.24f);
    static readonly Color SunColor = new(1f, 0.93f, 0.78f);
    static readonly Color Sand = new(0.78f, 0.66f, 0.45f);
    static readonly Color Track = new(0.68f, 0.56f, 0.38f);
    static readonly Color MudBrick = new(0.72f, 0.58f, 0.4f);
    static readonly Color Canvas = new(0.55f, 0.5f, 0.36f);
    static readonly Color SandbagColor = new(0.66f, 0.58f, 0.42f);
    static readonly Color Stone = new(0.6f, 0.48f, 0.36f);
    static readonly Color Olive = new(0.36f, 0.38f, 0.24f);
    static readonly Color Rust = new(0.5f, 0.26f, 0.14f);
    static readonly Color MineSign = new(0.85f, 0.1f, 0.1f);

    /// <summary>A desert level with one zone; <paramref name="variant"/> turns the compound and the sun.</summary>
    public static void Build(string scene, int variant)
    {
        var level = new LevelBuilder(scene);
        level.Day(Sky, AmbientSky, AmbientGround, 0.004f + variant * 0.002f);
        // Variant 0 gives pitch 50 and yaw -60; variant 2 gives 62 and 30. The intensity does not
        // change.
        level.Sun(50f + variant * 6f, -60f + variant * 45f, SunColor, 1.3f);
        Outpost(level.Zone(), variant);
    }

    static void Outpost(ZoneBuilder zone, int variant)
    {
        // The compound wall stands at 26 on both axes, the outer wall at 45.
        var half = CompoundSize / 2f;
        zone.Ground("Sand", new Vector2(ZoneSize, ZoneSize), Sand, MaterialTypeEnum.Dirt);
        zone.Slab("Track", new Vector3(0f, 0.02f, 0f), new Vector2(7f, ZoneSize), Track, MaterialTypeEnum.Dirt);
        zone.Perimeter("DuneWall", Vector3.Zero, new Vector2(ZoneSize, ZoneSize), OuterWallHeight, Sand * 0.9f, MaterialTypeEnum.Dirt, 2f);

        // The compound wall, open to the track at north and south.
        foreach (var x in new[] { -1f, 1f })
            zone.Wall("CompoundWall", new Vector3(x * half, 0f, -half), new Vector3(x * half, 0f, half), CompoundWallHeight, 0.8f, MudBrick, MaterialTypeEnum.Brick);
        // Each piece runs from a corner to 5 m from the centre line, leaving a 10 m gateway for
        // the 7 m track.
        foreach (var z in new[] { -1f, 1f })
        foreach (var x in new[] { -1f, 1f })
            zone.Wall("CompoundWall", new Vector3(x * half, 0f, z * half), new Vector3(x * 5f, 0f, z * half), CompoundWallHeight, 0.8f, MudBrick, MaterialTypeEnum.Brick);

        // Even variants keep the layout and odd ones flip it: the command building stands at x -14
        // for variant 0 and at 14 for variant 1. Yaws that depend on the side are multiplied too,
        // so those buildings turn with their position.
        var mirror = variant % 2 == 0 ? 1f : -1f;
        zone.Building("Building_Command", new Vector3(mirror * -14f, 0f, 8f), new Vector3(12f, 6.5f, 9f), MudBrick, mirror * 90f, 0f);
        zone.Building("Building_Barracks", new Vector3(mirror * 14f, 0f, -9f), new Vector3(16f, 4f, 7f), MudBrick * 0.95f, mirror * -90f, 0f);
        zone.House("House_Storage", new Vector3(mirror * 15f, 0f, 13f), new Vector3(7f, 3.2f, 6f), MudBrick, Stone, mirror * -90f);
        for (var i = 0; i < 3; i++)
            zone.Tent("Tent_" + i, new Vector3(mirror * -13f, 0f, -16f + i * 6f), 90f, Canvas);

        // Watchtower at the gate: four legs and a platform.
        var tower = zone.Group("Watchtower", new Vector3(mirror * 8f, 0f, -half + 3f));
        // Offsets are local to the tower group, so all four legs and the platform move with it.
        // The platform reaches 1.7 m from the centre, 0.5 m past the leg positions.
        foreach (var x in new[] { -1.2f, 1.2f })
        foreach (var z in new[] { -1.2f, 1.2f })
            zone.Column("Watchtower_Leg", new Vector3(x, 0f, z), 0.25f, 6f, Canvas * 0.7f, MaterialTypeEnum.Wood, tower.Transform);
        zone.Overhead(zone.Block("Watchtower_Platform", new Vector3(0f, 6f, 0f), new Vector3(3.4f, 0.3f, 3.4f), Canvas * 0.7f, MaterialTypeEnum.Wood, 0f, tower.Transform));

        zone.Truck("Truck_Supply", new Vector3(mirror * 6f, 0f, 14f), 180f, Olive, Canvas);
        // The opposite sign to the supply lorry puts this one across the track, and z 34 is
        // outside the compound wall.
        zone.Truck("Truck_Burnt", new Vector3(-mirror * 26f, 0f, 34f), zone.Range(0f, 360f), Rust, Rust * 0.8f);
        zone.Car("Car_Jeep", new Vector3(-mirror * 5f, 0f, -6f), 20f, Olive);
        // The ranges keep the centre of each post at least 6 m in from the compound wall.
        for (var i = 0; i < 4; i++)
            zone.Sandbags("Sandbags", new Vector3(zone.Range(-half + 6f, half - 6f), 0f, zone.Range(-half + 6f, half - 6f)), zone.Range(3f, 5f), zone.Range(0f, 180f), SandbagColor);
        // The remainder shifts every second barrel by 0.7 m, making a zigzag instead of a straight
        // line.
        for (var i = 0; i < 6; i++)
            zone.Barrel("Barrel", new Vector3(mirror * (4f + i * 0.7f), 0f, 20f + (i % 2) * 0.7f), Rust);
        // Two rows of four; only the starting x is mirrored, and the steps run towards positive x
        // in both layouts.
        for (var i = 0; i < 8; i++)
            zone.Crate("Crate", new Vector3(mirror * -4f + (i % 4) * 1.3f, 0f, -18f + (i / 4) * 1.3f), 1.1f, zone.Range(-10f, 10f));
        // At most 14 rocks, as a rejected position is not drawn again.
        for (var i = 0; i < 14; i++)
        {
            // A random angle and distance place the rock in a ring 32 to 41 m from the centre,
            // short of the outer wall at 45.
            var a = zone.Range(0f, MathF.Tau);
            var r = zone.Range(half + 6f, ZoneSize / 2f - 4f);
            // Tests the sideways distance from the track: angle 1.4 at 35 m gives x of about 5.9,
            // so that rock is dropped.
            if (MathF.Abs(MathF.Cos(a) * r) < 8f) continue; // keep the track clear
            zone.Rock("Rock", new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), new Vector3(zone.Range(1.5f, 4f), zone.Range(1f, 2.5f), zone.Range(1.5f, 4f)), Stone);
        }

        // A minefield on the flank outside the wall, with signs and a warning strip around it.
        var mines = new Vector3(mirror * (half + 9f), 0f, 0f);
        // For variant 0 the mines cover x 30 to 40 and z -15 to 15.
        zone.Deadzone("Minefield", mines, new Vector3(10f, 2f, 30f));
        // Shares the minefield's centre but is 4 m larger in x and z, so the warning starts 2 m
        // before the mines on each side.
        zone.Proximity("Minefield", mines, new Vector3(14f, 2f, 34f));
        // Five signs on the compound side, 1.5 m before the mines and so already within the
        // warning strip.
        for (var z = -14f; z <= 14f; z += 7f)
            zone.Visual("MineSign", PrimitiveShape.Box, mines + new Vector3(-mirror * 6.5f, 1f, z), new Vector3(0.05f, 0.5f, 0.6f), MineSign);

        // The sides start on the track, 8 m outside the south and north gateways.
        zone.Sides(new Vector3(0f, 0f, -half - 8f), new Vector3(0f, 0f, half + 8f));
        // The four corner points lie outside the compound and past the ends of the minefield, so
        // they suit both mirrored layouts; the fifth is the compound's centre.
        zone.ZombieSpawnPoint(new Vector3(-30f, 0f, -30f));
        zone.ZombieSpawnPoint(new Vector3(30f, 0f, -30f));
        zone.ZombieSpawnPoint(new Vector3(-30f, 0f, 30f));
        zone.ZombieSpawnPoint(new Vector3(30f, 0f, 30f));
        zone.ZombieSpawnPoint(new Vector3(0f, 0f, 0f));
        // The negated sign keeps this point on the flank away from the minefield in both layouts.
        zone.MonsterSpawnPoint(new Vector3(-mirror * 30f, 0f, 0f));
        zone.AmmoCache(new Vector3(4f, 0f, -half - 5f));
        zone.AmmoCache(new Vector3(6f, 0f, -6f));
        zone.Center(Vector3.Zero);
        zone.OverviewCamera(Vector3.Zero, 48f, 32f);
    }
}
