/*
 * Lays out a daytime harbour level with a single zone. Build sets the sky and sun from the
 * variant, then hands a new zone to Quay, which places everything around the zone's centre, with x
 * running east to the water and z along the quay edge. The variant also shifts the ship and cranes
 * together, thins out the container stacks and decides whether the lamps are lit. Gaps, stack
 * heights and paints are random draws, so the order of those calls is part of the layout.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// A container shipyard: a concrete quay with rows of stacked containers, gantry cranes, a warehouse,
/// lorries, a cargo ship moored along the quay edge and the harbour water beyond it.
/// </summary>
public static class ContainerShipyard
{
    /// <summary>
    /// The container rows are counted from the west edge in fixed steps, while the start points and
    /// some props use plain coordinates, so a new width shifts them against each other.
    /// </summary>
    const float QuayWidth = 84f;
    const float QuayDepth = 96f;
    const float WaterWidth = 40f;
    /// <summary>
    /// Serves as both the leg height and the boom's y, which keeps the boom at the top of the legs.
    /// </summary>
    const float CraneHeight = 18f;
    static readonly Color Sky = new(0.6f, 0.68f, 0.76f);
    static readonly Color AmbientSky = new(0.5f, 0.54f, 0.6f);
    static readonly Color AmbientGround = new(0.3f, 0.3f, 0.3f);
    static readonly Color SunColor = new(0.98f, 0.94f, 0.86f);
    static readonly Color QuayConcrete = new(0.5f, 0.5f, 0.48f);
    static readonly Color QuayEdge = new(0.85f, 0.7f, 0.15f);
    static readonly Color Sea = new(0.12f, 0.25f, 0.32f);
    static readonly Color CraneYellow = new(0.9f, 0.65f, 0.1f);
    static readonly Color Warehouse = new(0.55f, 0.58f, 0.6f);
    static readonly Color HullRed = new(0.55f, 0.12f, 0.1f);
    static readonly Color Superstructure = new(0.9f, 0.9f, 0.88f);
    /// <summary>
    /// The lorries take entries 4 and 1 by index, so keep at least five colours and mind their
    /// order.
    /// </summary>
    static readonly Color[] ContainerPaints = [new(0.7f, 0.15f, 0.1f), new(0.1f, 0.3f, 0.55f), new(0.15f, 0.45f, 0.25f), new(0.8f, 0.55f, 0.1f), new(0.5f, 0.5f, 0.52f), new(0.4f, 0.2f, 0.45f)];

    /// <summary>A shipyard level with one zone; <paramref name="variant"/> changes the stacks, the weather and the ship's berth.</summary>
    public static void Build(string scene, int variant)
    {
        var level = new LevelBuilder(scene);
        level.Day(Sky * (1f - variant * 0.08f), AmbientSky, AmbientGround, 0.005f + variant * 0.004f);
        // Variant 0 gives pitch 40, yaw 30 and intensity 1.1; variant 2 gives 60, -50 and 0.9.
        level.Sun(40f + variant * 10f, 30f - variant * 40f, SunColor, 1.1f - variant * 0.1f);
        Quay(level.Zone(), variant);
    }

    static void Quay(ZoneBuilder zone, int variant)
    {
        // The quay runs from x -42 to 42 and z -48 to 48.
        var half = new Vector2(QuayWidth, QuayDepth) / 2f;
        zone.Ground("Quay", new Vector2(QuayWidth, QuayDepth), QuayConcrete, MaterialTypeEnum.Concrete);
        zone.Visual("QuayEdge", PrimitiveShape.Box, new Vector3(half.X - 0.3f, 0.02f, 0f), new Vector3(0.6f, 0.04f, QuayDepth), QuayEdge);
        // The harbour east of the quay: water a little below the quay top, deadly to fall into.
        zone.NotWalkable(zone.Solid("HarbourWater", PrimitiveShape.Box, new Vector3(half.X + WaterWidth / 2f, -1.6f, 0f), new Vector3(WaterWidth, 0.2f, QuayDepth + 40f), Sea, MaterialTypeEnum.Water));
        // Begins at the quay edge, x 42, and like the water reaches 20 m past both ends of the
        // quay, which covers the tug when it lies beyond the corner.
        zone.Deadzone("Harbour", new Vector3(half.X + WaterWidth / 2f, -3f, 0f), new Vector3(WaterWidth, 3f, QuayDepth + 40f));
        // A 4 m strip on the quay side, x 38 to 42, so the warning ends where the deadzone begins.
        zone.Proximity("QuayEdge", new Vector3(half.X - 2f, 0f, 0f), new Vector3(4f, 2f, QuayDepth));
        foreach (var side in new[] { -1f, 1f })
            zone.Wall("YardFence", new Vector3(-half.X, 0f, side * half.Y), new Vector3(half.X, 0f, side * half.Y), 4f, 0.3f, Warehouse * 0.8f, MaterialTypeEnum.Metall);
        // Fences close the north, south and west only; the east side stays open to the water.
        zone.Wall("YardFence", new Vector3(-half.X, 0f, -half.Y), new Vector3(-half.X, 0f, half.Y), 4f, 0.3f, Warehouse * 0.8f, MaterialTypeEnum.Metall);

        // Variants 0, 1 and 2 give -12, 0 and 12; ship, tug and cranes all use this offset, so
        // they stay lined up.
        var berth = (variant - 1) * 12f;
        zone.Boat("Ship_Cargo", new Vector3(half.X + 11f, -1.5f, berth), 0f, new Vector3(16f, 7f, 60f), HullRed, Superstructure);
        zone.Boat("Boat_Tug", new Vector3(half.X + 8f, -1.5f, berth - 42f), 15f, new Vector3(5f, 2.5f, 12f), new Color(0.2f, 0.2f, 0.25f), Superstructure);

        // Rows of container stacks between lanes running north-south.
        var stacks = 0;
        for (var row = 0; row < 4; row++)
        {
            // The rows stand at x -28, -14, 0 and 14, which puts the lanes between them at -21, -7
            // and 7.
            var x = -half.X + 14f + row * 14f;
            for (var z = -half.Y + 16f; z < half.Y - 16f; z += 7f)
            {
                // Leaves a gap in the row: a 25% chance at variant 0, 35% at variant 2. A skipped
                // slot makes no further draws, so changing the odds also changes the stacks after
                // it.
                if (zone.Random.NextDouble() < 0.25 + variant * 0.05) continue;
                // Next(3) yields 0 to 2, so a stack is one to three containers high.
                var height = 1 + zone.Random.Next(3);
                for (var level = 0; level < height; level++)
                    zone.Container("Container_" + stacks++, new Vector3(x, level * 2.6f, z), 90f + (level % 2) * 0.8f, zone.Pick(ContainerPaints));
            }
        }

        // Two gantry cranes over the quay edge.
        foreach (var z in new[] { -18f + berth, 18f + berth })
        {
            // Legs and boom are placed relative to this group. From x 36 the boom, centred 8 m
            // further out and 34 m long, spans x 27 to 61 and so reaches across the 16 m wide ship
            // centred at 53.
            var crane = zone.Group("Crane", new Vector3(half.X - 6f, 0f, z));
            foreach (var dx in new[] { -4f, 4f })
            foreach (var dz in new[] { -3f, 3f })
                zone.Block("Crane_Leg", new Vector3(dx, 0f, dz), new Vector3(0.8f, CraneHeight, 0.8f), CraneYellow, MaterialTypeEnum.Metall, 0f, crane.Transform);
            zone.Overhead(zone.Block("Crane_Boom", new Vector3(8f, CraneHeight, 0f), new Vector3(34f, 1.2f, 1.4f), CraneYellow, MaterialTypeEnum.Metall, 0f, crane.Transform));
        }

        zone.Building("Building_Warehouse", new Vector3(-half.X + 12f, 0f, half.Y - 12f), new Vector3(18f, 9f, 14f), Warehouse, 180f, 0.1f, MaterialTypeEnum.Metall);
        zone.House("House_Office", new Vector3(-half.X + 8f, 0f, -half.Y + 9f), new Vector3(8f, 3.2f, 6f), Superstructure * 0.9f, Warehouse * 0.7f, 0f);
        zone.Truck("Truck_0", new Vector3(-6f, 0f, -half.Y + 20f), 0f, zone.Pick(ContainerPaints), ContainerPaints[4]);
        zone.Truck("Truck_1", new Vector3(20f, 0f, 6f), 180f, zone.Pick(ContainerPaints), ContainerPaints[1]);
        zone.Car("Car_Forklift", new Vector3(8f, 0f, -10f), 70f, CraneYellow);
        // Integer division and remainder turn the index into two rows of four.
        for (var i = 0; i < 8; i++)
            zone.Barrel("Barrel", new Vector3(-half.X + 3f + (i % 4) * 0.8f, 0f, (i / 4) * 0.8f), zone.Pick(ContainerPaints));
        // Five posts, from z -40 to 32; they stand in each variant but have a light intensity
        // above zero only in variant 2.
        for (var z = -half.Y + 8f; z < half.Y; z += 18f)
            zone.LampPost("LampPost", new Vector3(half.X - 1.5f, 0f, z), new Color(1f, 0.9f, 0.7f), 16f, variant == 2 ? 1.2f : 0f);

        // Both sides start in the lane at x -7, beyond the ends of the stack rows.
        zone.Sides(new Vector3(-7f, 0f, -half.Y + 4f), new Vector3(-7f, 0f, half.Y - 4f));
        // The first three points lie in the lanes between rows and the fourth, at x 21, east of
        // the last row; move them together with the row spacing, or they may end up inside a
        // stack.
        zone.ZombieSpawnPoint(new Vector3(-half.X + 21f, 0f, -20f));
        zone.ZombieSpawnPoint(new Vector3(-half.X + 35f, 0f, 15f));
        zone.ZombieSpawnPoint(new Vector3(-half.X + 49f, 0f, -5f));
        zone.ZombieSpawnPoint(new Vector3(-half.X + 63f, 0f, 25f));
        zone.ZombieSpawnPoint(new Vector3(half.X - 12f, 0f, -30f));
        zone.MonsterSpawnPoint(new Vector3(half.X - 12f, 0f, 30f));
        zone.AmmoCache(new Vector3(-3f, 0f, -half.Y + 8f));
        zone.AmmoCache(new Vector3(-7f, 0f, 2f));
        zone.Center(new Vector3(0f, 0f, 0f));
        zone.OverviewCamera(Vector3.Zero, 50f, 34f);
    }
}
