using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// City streets: a main street crossed by a side street, blocks of flats along both, parked and wrecked
/// cars, a lorry, street lamps and trees, barricades at the ends and a collapsed stretch of road.
/// </summary>
public static class CityStreets
{
    /// <summary>The light and palette of one city level.</summary>
    public sealed record Look(Color Sky, Color AmbientSky, Color AmbientGround, float Fog, float SunPitch, float SunYaw, Color SunColor, float SunIntensity, float LitWindows);

    public static readonly Look Noon = new(new(0.55f, 0.7f, 0.9f), new(0.5f, 0.55f, 0.62f), new(0.28f, 0.26f, 0.24f), 0.002f, 55f, -35f, new(1f, 0.96f, 0.88f), 1.15f, 0.05f);
    public static readonly Look Dusk = new(new(0.85f, 0.55f, 0.4f), new(0.55f, 0.42f, 0.38f), new(0.25f, 0.2f, 0.18f), 0.008f, 14f, 70f, new(1f, 0.7f, 0.45f), 1f, 0.35f);
    public static readonly Look Overcast = new(new(0.6f, 0.63f, 0.66f), new(0.5f, 0.52f, 0.55f), new(0.3f, 0.3f, 0.3f), 0.012f, 65f, 20f, new(0.85f, 0.87f, 0.9f), 0.7f, 0.15f);

    const float StreetHalfWidth = 6f;
    const float SidewalkWidth = 3f;
    const float PerimeterHeight = 7f;
    const float BarricadeDepth = 2.5f;
    static readonly Color Asphalt = new(0.2f, 0.2f, 0.22f);
    static readonly Color Sidewalk = new(0.5f, 0.49f, 0.47f);
    static readonly Color LaneMark = new(0.85f, 0.82f, 0.6f);
    static readonly Color ConcreteBlock = new(0.62f, 0.6f, 0.56f);
    static readonly Color Pit = new(0.08f, 0.07f, 0.06f);
    static readonly Color StreetLight = new(1f, 0.85f, 0.6f);
    static readonly Color[] Facades = [new(0.62f, 0.42f, 0.34f), new(0.7f, 0.66f, 0.58f), new(0.5f, 0.52f, 0.56f), new(0.74f, 0.6f, 0.44f), new(0.45f, 0.36f, 0.32f)];
    static readonly Color[] Paints = [new(0.7f, 0.1f, 0.1f), new(0.15f, 0.3f, 0.6f), new(0.85f, 0.85f, 0.82f), new(0.12f, 0.12f, 0.12f), new(0.75f, 0.65f, 0.2f), new(0.3f, 0.45f, 0.3f)];

    /// <summary>A city level of zones of the given sizes (x across the main street, z along it), a stage a zone.</summary>
    public static IEnumerable<float> Build(string scene, Look look, params Vector2[] zoneSizes)
    {
        var level = new LevelBuilder(scene);
        level.Day(look.Sky, look.AmbientSky, look.AmbientGround, look.Fog);
        level.Sun(look.SunPitch, look.SunYaw, look.SunColor, look.SunIntensity);
        for (var i = 0; i < zoneSizes.Length; i++)
        {
            Street(level.Zone(), zoneSizes[i], look);
            yield return (i + 1f) / zoneSizes.Length;
        }
    }

    static void Street(ZoneBuilder zone, Vector2 size, Look look)
    {
        var half = size / 2f;
        var crossZ = zone.Range(-half.Y * 0.25f, half.Y * 0.25f);
        var lamps = look.LitWindows > 0.2f;

        zone.Ground("Asphalt", size, Asphalt, MaterialTypeEnum.Concrete);
        foreach (var side in new[] { -1f, 1f })
            zone.Slab("Sidewalk", new Vector3(side * (StreetHalfWidth + SidewalkWidth / 2f), 0.02f, 0f), new Vector2(SidewalkWidth, size.Y), Sidewalk, MaterialTypeEnum.Concrete);
        for (var z = -half.Y + 4f; z < half.Y - 4f; z += 6f)
            zone.Visual("LaneMark", PrimitiveShape.Box, new Vector3(0f, 0.01f, z), new Vector3(0.2f, 0.02f, 3f), LaneMark);
        zone.Perimeter("CityWall", Vector3.Zero, size, PerimeterHeight, ConcreteBlock * 0.8f, MaterialTypeEnum.Concrete);

        // Blocks of flats line both sides of the main street, with the side street cut through them.
        var block = 0;
        foreach (var side in new[] { -1f, 1f })
        {
            var z = -half.Y + 2f;
            while (z < half.Y - 8f)
            {
                var width = zone.Range(9f, 15f);
                if (MathF.Abs(z + width / 2f - crossZ) < width / 2f + StreetHalfWidth) { z = crossZ + StreetHalfWidth + 0.5f; continue; }
                var depth = MathF.Min(zone.Range(9f, 13f), half.X - StreetHalfWidth - SidewalkWidth - 1f);
                var height = zone.Range(8f, 22f);
                var x = side * (StreetHalfWidth + SidewalkWidth + depth / 2f + 0.3f);
                zone.Building("Building_" + block++, new Vector3(x, 0f, z + width / 2f), new Vector3(width, height, depth), zone.Pick(Facades), side > 0 ? -90f : 90f, look.LitWindows);
                z += width + zone.Range(0.5f, 2.5f);
            }
        }

        // Parked cars along the kerbs, a few wrecks across the lanes, a lorry in the side street.
        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = zone.Range(-half.Y + 14f, half.Y - 14f);
            if (MathF.Abs(z - crossZ) < StreetHalfWidth + 3f) continue;
            zone.Car("Car_" + i, new Vector3(side * (StreetHalfWidth - 1.3f), 0f, z), side > 0 ? 180f : 0f, zone.Pick(Paints));
        }
        for (var i = 0; i < 3; i++)
            zone.Car("Car_Wreck_" + i, new Vector3(zone.Range(-2.5f, 2.5f), 0f, crossZ + (i - 1) * 11f + 4f), zone.Range(0f, 360f), zone.Pick(Paints) * 0.6f);
        zone.Truck("Truck_Delivery", new Vector3(half.X * 0.55f, 0f, crossZ), 90f, zone.Pick(Paints), new Color(0.8f, 0.78f, 0.72f));
        zone.Bike("Bike_0", new Vector3(-StreetHalfWidth - 1.5f, 0f, crossZ - 9f), 30f, zone.Pick(Paints));
        zone.Bike("Bike_1", new Vector3(StreetHalfWidth + 1.5f, 0f, crossZ + 12f), -60f, zone.Pick(Paints));

        for (var z = -half.Y + 10f; z < half.Y - 6f; z += 16f)
        foreach (var side in new[] { -1f, 1f })
            zone.LampPost("LampPost", new Vector3(side * (StreetHalfWidth + 0.6f), 0f, z), StreetLight, 14f, lamps ? 1.4f : 0f);
        for (var i = 0; i < 4; i++)
            zone.Tree("Tree_" + i, new Vector3((i % 2 == 0 ? -1f : 1f) * (StreetHalfWidth + SidewalkWidth - 0.8f), 0f, crossZ + (i < 2 ? -16f : 16f)), zone.Range(4f, 6f));

        // Barricades close both ends of the main street; the sector barriers stand in front of them.
        foreach (var end in new[] { -1f, 1f })
        {
            for (var x = -StreetHalfWidth; x <= StreetHalfWidth; x += 2f)
                zone.Block("Barricade", new Vector3(x, 0f, end * (half.Y - BarricadeDepth)), new Vector3(1.8f, 1.1f, 0.8f), ConcreteBlock, MaterialTypeEnum.Concrete);
            zone.Barrier("StreetEnd", new Vector3(0f, 0f, end * (half.Y - BarricadeDepth - 1.5f)), new Vector3(StreetHalfWidth * 2f, 3f, 1f));
        }

        // A collapsed stretch of the side street: keep out, and a warning before the edge.
        var pit = new Vector3(-half.X * 0.55f, 0f, crossZ);
        zone.Visual("CollapsedRoad", PrimitiveShape.Box, pit + new Vector3(0f, 0.015f, 0f), new Vector3(6f, 0.03f, 5f), Pit);
        zone.Deadzone("CollapsedRoad", pit, new Vector3(6f, 2f, 5f));
        zone.Proximity("CollapsedRoad", pit, new Vector3(10f, 2f, 9f));

        zone.Sides(new Vector3(0f, 0f, -half.Y + 8f), new Vector3(0f, 0f, half.Y - 8f));
        // The dead come down the street from the far end and out of the side street, never from behind.
        foreach (var z in new[] { -0.1f, 0.25f, 0.55f, 0.8f })
            zone.ZombieSpawnPoint(new Vector3(zone.Range(-3f, 3f), 0f, z * half.Y));
        zone.ZombieSpawnPoint(new Vector3(half.X * 0.75f, 0f, crossZ + 2.5f));
        zone.ZombieSpawnPoint(new Vector3(-half.X * 0.8f, 0f, crossZ - 3f));
        zone.MonsterSpawnPoint(new Vector3(half.X * 0.3f, 0f, half.Y * 0.45f));
        zone.MonsterSpawnPoint(new Vector3(-half.X * 0.3f, 0f, half.Y * 0.65f));
        zone.AmmoCache(new Vector3(StreetHalfWidth + SidewalkWidth / 2f, 0f, -half.Y + 12f));
        zone.AmmoCache(new Vector3(-StreetHalfWidth - SidewalkWidth / 2f, 0f, crossZ + 7f));
        // At the end the player starts from, across the street from the first ammunition: more rounds and
        // first aid, where a player holds the street against the dead coming down it.
        zone.AmmoCache(new Vector3(-StreetHalfWidth - SidewalkWidth / 2f, 0f, -half.Y + 10f));
        zone.FirstAidCache(new Vector3(-StreetHalfWidth - SidewalkWidth / 2f, 0f, -half.Y + 16f));
        zone.Center(new Vector3(0f, 0f, crossZ));
        zone.OverviewCamera(new Vector3(0f, 0f, crossZ), size.Y * 0.45f, 28f);
    }
}
