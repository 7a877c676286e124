/*
 * Builds a daylit level of two zones from hand-placed scenery, triggers and spawn points. Build is
 * a lazy iterator that sets sky and sun, then hands a fresh ZoneBuilder to Yard for each zone and
 * yields after each one. Yard lays out the same yard both times; its withStreet flag extends the
 * ground northwards and adds the street. Coordinates are local to the zone with the yard centred
 * on the origin, so edge positions are offsets from half the yard size.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// The training yard: a fenced gravel square with a shooting range of targets, a crate maze, a sandbag
/// line, the instructors' house and a parked car. The second zone adds a street of houses beyond the gate.
/// </summary>
public static class TutorialYard
{
    const float YardSize = 60f;
    const float FenceHeight = 2.5f;
    static readonly Color Sky = new(0.58f, 0.72f, 0.9f);
    static readonly Color AmbientSky = new(0.52f, 0.56f, 0.62f);
    static readonly Color AmbientGround = new(0.3f, 0.28f, 0.24f);
    static readonly Color SunColor = new(1f, 0.97f, 0.9f);
    static readonly Color Gravel = new(0.52f, 0.5f, 0.44f);
    static readonly Color Concrete = new(0.62f, 0.62f, 0.6f);
    static readonly Color FenceGreen = new(0.25f, 0.35f, 0.25f);
    static readonly Color TargetWhite = new(0.92f, 0.92f, 0.9f);
    static readonly Color TargetRed = new(0.85f, 0.12f, 0.1f);
    static readonly Color SandbagColor = new(0.62f, 0.55f, 0.4f);
    static readonly Color Brick = new(0.6f, 0.35f, 0.25f);
    static readonly Color RoofTiles = new(0.45f, 0.2f, 0.15f);

    /// <summary>
    /// Nothing is built until the caller enumerates, and stopping at the first value leaves out the
    /// street zone. Both zones draw from one generator, so the second crate maze continues the
    /// random sequence instead of restarting it.
    /// </summary>
    public static IEnumerable<float> Build(string scene)
    {
        var level = new LevelBuilder(scene);
        level.Day(Sky, AmbientSky, AmbientGround, 0.003f);
        level.Sun(50f, -20f, SunColor, 1.15f);
        Yard(level.Zone(), withStreet: false);
        yield return 0.5f;
        Yard(level.Zone(), withStreet: true);
        yield return 1f;
    }

    static void Yard(ZoneBuilder zone, bool withStreet)
    {
        var half = YardSize / 2f;
        // The street zone is 96 deep instead of 60. Moving its centre by half the difference, 18,
        // keeps the south edge at z = -30 and pushes only the north edge out to 66, so yard
        // positions hold in both zones.
        var depth = withStreet ? YardSize * 1.6f : YardSize;
        var zoneCenter = new Vector3(0f, 0f, (depth - YardSize) / 2f);
        // Adding the offset, rather than assigning it, keeps the slab's lowered height and so its
        // top at y = 0.
        zone.Ground("Gravel", new Vector2(YardSize, depth), Gravel, MaterialTypeEnum.Dirt).Transform.LocalPosition += zoneCenter;
        zone.Perimeter("Fence", zoneCenter, new Vector2(YardSize, depth), FenceHeight, FenceGreen, MaterialTypeEnum.Metall, 0.2f);

        // Shooting range along the west side: targets on posts behind a firing line.
        for (var i = 0; i < 5; i++)
        {
            var target = new Vector3(-half + 3f, 0f, -15f + i * 7f);
            zone.Column("TargetPost", target, 0.12f, 1.2f, FenceGreen, MaterialTypeEnum.Wood);
            zone.Solid("Target", PrimitiveShape.Cylinder, target + new Vector3(0f, 1.7f, 0f), new Vector3(1f, 0.04f, 1f), TargetWhite, MaterialTypeEnum.Wood).Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
            // The bull spans 0.005 to 0.095 in front of the target's middle and the white disc
            // ends at 0.04, so red shows only from the firing line.
            zone.Visual("TargetBull", PrimitiveShape.Cylinder, target + new Vector3(0.05f, 1.7f, 0f), new Vector3(0.35f, 0.045f, 0.35f), TargetRed).Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
        }
        // Downrange, between the targets and the fence, is live fire: keep out.
        zone.Deadzone("Downrange", new Vector3(-half + 1.5f, 0f, 0f), new Vector3(2.5f, 2f, 38f));
        // Reaches x = -22.5 while the deadzone ends at -27.25, so anyone coming from the yard
        // meets the warning first.
        zone.Proximity("Downrange", new Vector3(-half + 4f, 0f, 0f), new Vector3(7f, 2f, 40f));
        zone.Slab("FiringLine", new Vector3(-half + 20f, 0.02f, 0f), new Vector2(3f, 38f), Concrete, MaterialTypeEnum.Concrete);

        // A maze of crates in the middle and a sandbag line to take cover behind.
        for (var i = 0; i < 10; i++)
            zone.Crate("Crate", new Vector3(zone.Range(-6f, 8f), 0f, zone.Range(-10f, 10f)), zone.Range(1f, 1.6f), zone.Range(0f, 90f));
        for (var i = 0; i < 3; i++)
            zone.Sandbags("Sandbags", new Vector3(12f, 0f, -10f + i * 10f), 4f, 90f, SandbagColor);

        zone.House("House_Instructors", new Vector3(half - 8f, 0f, half - 8f), new Vector3(9f, 3.2f, 7f), Brick, RoofTiles, 180f);
        zone.Car("Car_Instructor", new Vector3(half - 6f, 0f, -half + 10f), 10f, new Color(0.15f, 0.3f, 0.55f));
        zone.Table("Table_Briefing", new Vector3(half - 14f, 0f, half - 12f), new Vector2(2.4f, 1.2f));
        zone.Tree("Tree", new Vector3(-half + 4f, 0f, half - 4f), 6f);

        if (withStreet)
        {
            // Beyond the gate: a short street of houses where the first real fight happens.
            var street = new Vector3(0f, 0f, half + 14f);
            zone.Slab("Street", street + new Vector3(0f, 0.02f, 0f), new Vector2(8f, 30f), Concrete * 0.6f, MaterialTypeEnum.Concrete);
            for (var i = 0; i < 4; i++)
            {
                // Even houses stand west and odd ones east; integer division puts 0 and 1 at z =
                // 36, 2 and 3 at z = 50. The yaw turns each front to the road.
                var side = i % 2 == 0 ? -1f : 1f;
                zone.House("House_" + i, street + new Vector3(side * 12f, 0f, -8f + (i / 2) * 14f), new Vector3(7f, 3f, 6f), Brick * 0.9f, RoofTiles, side > 0 ? -90f : 90f);
            }
            zone.Car("Car_Parked", street + new Vector3(2.5f, 0f, 6f), 180f, new Color(0.7f, 0.1f, 0.1f));
            zone.Barrier("Gate", new Vector3(0f, 0f, half), new Vector3(8f, 3f, 1f));
        }

        // Freedom starts at z = 60 with the street and at z = 25 without it, inside the north
        // fence either way.
        zone.Sides(new Vector3(0f, 0f, -half + 5f), new Vector3(0f, 0f, withStreet ? depth - half - 6f : half - 5f));
        zone.ZombieSpawnPoint(new Vector3(-half + 8f, 0f, half - 6f));
        zone.ZombieSpawnPoint(new Vector3(half - 6f, 0f, 0f));
        zone.ZombieSpawnPoint(new Vector3(0f, 0f, 14f));
        if (withStreet) zone.ZombieSpawnPoint(new Vector3(0f, 0f, half + 20f));
        zone.MonsterSpawnPoint(new Vector3(-half + 10f, 0f, 6f));
        zone.AmmoCache(new Vector3(6f, 0f, -half + 8f));
        zone.AmmoCache(new Vector3(-12f, 0f, 0f));
        zone.Center(zoneCenter);
        zone.OverviewCamera(zoneCenter, depth * 0.5f, 24f);
    }
}
