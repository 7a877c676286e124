using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// A village at night under the moon: cottages with a few lit windows around a green with a well, fences,
/// a cart and a tractor, lanterns along the lane, woods all round and a swamp at the edge.
/// </summary>
public static class MoonlitVillage
{
    const float ZoneSize = 96f;
    const float LaneWidth = 6f;
    static readonly Color NightSky = new(0.04f, 0.05f, 0.1f);
    static readonly Color AmbientSky = new(0.14f, 0.17f, 0.28f);
    static readonly Color AmbientGround = new(0.05f, 0.06f, 0.06f);
    static readonly Color Moonlight = new(0.6f, 0.7f, 1f);
    static readonly Color Grass = new(0.2f, 0.3f, 0.16f);
    static readonly Color Lane = new(0.35f, 0.3f, 0.24f);
    static readonly Color Whitewash = new(0.78f, 0.76f, 0.7f);
    static readonly Color Thatch = new(0.4f, 0.3f, 0.18f);
    static readonly Color Fence = new(0.38f, 0.28f, 0.18f);
    static readonly Color Lantern = new(1f, 0.7f, 0.35f);
    static readonly Color Mire = new(0.1f, 0.14f, 0.1f);
    static readonly Color Stone = new(0.45f, 0.45f, 0.45f);
    static readonly Color DarkLeaves = new(0.1f, 0.18f, 0.1f);

    /// <summary>A village level with one zone; <paramref name="variant"/> changes the layout and the moon.</summary>
    public static void Build(string scene, int variant)
    {
        var level = new LevelBuilder(scene);
        level.Night(NightSky, AmbientSky, AmbientGround, 0.02f + variant * 0.005f);
        level.Sun(35f + variant * 8f, 140f - variant * 50f, Moonlight, 0.45f);
        Village(level.Zone(), variant);
    }

    static void Village(ZoneBuilder zone, int variant)
    {
        var half = ZoneSize / 2f;
        zone.Ground("Grass", new Vector2(ZoneSize, ZoneSize), Grass, MaterialTypeEnum.Dirt);
        zone.Slab("Lane", new Vector3(0f, 0.02f, 0f), new Vector2(LaneWidth, ZoneSize), Lane, MaterialTypeEnum.Dirt);
        zone.Slab("Lane", new Vector3(0f, 0.025f, 0f), new Vector2(ZoneSize * 0.7f, LaneWidth), Lane, MaterialTypeEnum.Dirt);

        // Cottages face the lanes; about a third have a light on.
        var houses = 0;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            for (var i = 0; i < 2 + (variant + houses) % 2; i++)
            {
                var along = 9f + i * 11f + zone.Range(0f, 2f);
                var size = new Vector3(zone.Range(6f, 8f), zone.Range(2.8f, 3.4f), zone.Range(5f, 6.5f));
                var position = new Vector3(x * along, 0f, z * (LaneWidth / 2f + 2f + size.Z / 2f));
                zone.House("House_" + houses++, position, size, Whitewash, Thatch, z > 0 ? 180f : 0f, zone.Random.NextDouble() < 0.35);
            }
            zone.Wall("Fence", new Vector3(x * 6f, 0f, z * 20f), new Vector3(x * 32f, 0f, z * 20f), 1.1f, 0.12f, Fence, MaterialTypeEnum.Wood);
        }

        // The green with its well, a cart and a tractor.
        var green = new Vector3(-14f, 0f, -26f);
        zone.Column("Well", green, 2f, 0.9f, Stone, MaterialTypeEnum.Rock);
        zone.Table("Table_Market", green + new Vector3(5f, 0f, 2f), new Vector2(2.2f, 1f), 15f);
        zone.Car("Vehicle_Tractor", new Vector3(16f, 0f, -27f), 200f, new Color(0.55f, 0.1f, 0.08f));
        zone.Block("Cart", new Vector3(-3f, 0f, 27f), new Vector3(1.6f, 1f, 3f), Fence, MaterialTypeEnum.Wood, 12f);
        zone.Bike("Bike_Old", new Vector3(4.2f, 0f, 12f), 80f, new Color(0.2f, 0.25f, 0.35f));

        for (var z = -half + 8f; z < half - 4f; z += 12f)
            zone.LampPost("Lantern", new Vector3(LaneWidth / 2f + 0.5f, 0f, z), Lantern, 12f, 1.6f);

        // Woods on every side, thick enough to close the village in.
        for (var i = 0; i < 36; i++)
        {
            var a = i / 36f * MathF.Tau + zone.Range(-0.05f, 0.05f);
            var r = zone.Range(half - 8f, half - 3f);
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            if (MathF.Abs(p.X) < LaneWidth && MathF.Abs(p.Z) > half - 12f) continue; // the lane leaves the village
            zone.Tree("Tree", p, zone.Range(5f, 8f), DarkLeaves);
        }
        zone.Perimeter("Hedge", Vector3.Zero, new Vector2(ZoneSize, ZoneSize), 3f, DarkLeaves, MaterialTypeEnum.Folliage, 1.5f);

        // The swamp by the woods.
        var swamp = new Vector3(half - 16f, 0f, half - 18f);
        zone.Visual("Swamp", PrimitiveShape.Box, swamp + new Vector3(0f, 0.03f, 0f), new Vector3(12f, 0.02f, 10f), Mire);
        zone.Deadzone("Swamp", swamp, new Vector3(12f, 2f, 10f));
        zone.Proximity("Swamp", swamp, new Vector3(16f, 2f, 14f));

        zone.Sides(new Vector3(0f, 0f, -half + 7f), new Vector3(0f, 0f, half - 7f));
        zone.ZombieSpawnPoint(new Vector3(-30f, 0f, 0f));
        zone.ZombieSpawnPoint(new Vector3(30f, 0f, 0f));
        zone.ZombieSpawnPoint(new Vector3(-20f, 0f, 32f));
        zone.ZombieSpawnPoint(new Vector3(16f, 0f, 32f));
        zone.ZombieSpawnPoint(new Vector3(-36f, 0f, -36f));
        zone.MonsterSpawnPoint(new Vector3(-8f, 0f, 30f));
        zone.AmmoCache(new Vector3(-4f, 0f, -half + 11f));
        // First aid across the lane from it: a long night fight is lost to wear, not to one blow.
        zone.FirstAidCache(new Vector3(4f, 0f, -half + 11f));
        zone.AmmoCache(new Vector3(-5f, 0f, 4f));
        zone.Center(Vector3.Zero);
        zone.OverviewCamera(Vector3.Zero, 44f, 26f);
    }
}
