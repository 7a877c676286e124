using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// Builds one zone of a level in the zone's own coordinates (origin at the zone root, y up, ground at 0):
/// walkable ground, solid scenery tagged with its surface material, lamps, the match host's spawn points,
/// the spawner groups, zone triggers, the location centre and an overview camera.
/// </summary>
public sealed partial class ZoneBuilder
{
    public const string ZombieSpawnerGroup = LevelManager.ZombieSpawners;
    public const string MonsterSpawnerGroup = LevelManager.MonsterSpawners;
    public const string MatchHostName = "PlayerSpawn";
    /// <summary>Tag of the restricted and warning area triggers.</summary>
    public const string LimiterTag = LutPickup.ZoneTag;
    /// <summary>Solid things overhead (tree crowns, crane booms, platforms): bullets stop there, walkers pass under.</summary>
    public const int OverheadLayer = 10;
    public const string OverheadLayerName = "Overhead";

    const float GroundThickness = 0.2f;
    const int DefaultZombieLimit = 3;
    const int DefaultCreatureLimit = 1;
    const float FirstAidRestockSeconds = 45f;
    static readonly Color SpawnMarkerAlliance = new(0.2f, 0.45f, 1f);
    static readonly Color SpawnMarkerFreedom = new(1f, 0.3f, 0.25f);

    readonly LevelBuilder level;
    readonly SceneObject zombieSpawners;
    readonly SceneObject monsterSpawners;
    readonly SceneObject matchHost;
    int spawnPoints;

    static ZoneBuilder() => Layers.Define(OverheadLayer, OverheadLayerName);

    internal ZoneBuilder(LevelBuilder level, SceneObject root)
    {
        this.level = level;
        Root = root;
        root.AddComponent<ZoneNavigation>();
        matchHost = SceneObject.Create(MatchHostName, root.Transform, Vector3.Zero);
        matchHost.AddComponent<NetView>();
        matchHost.AddComponent<PlayerSpawn>();
        zombieSpawners = SceneObject.Create(ZombieSpawnerGroup, root.Transform, Vector3.Zero);
        monsterSpawners = SceneObject.Create(MonsterSpawnerGroup, root.Transform, Vector3.Zero);
        // The level bootstrap switches the groups on for the live zone.
        zombieSpawners.SetActive(false);
        monsterSpawners.SetActive(false);
    }

    public SceneObject Root { get; }
    public Random Random => level.Random;

    /// <summary>A uniform float in [min, max] from the level's seeded generator.</summary>
    public float Range(float min, float max) => min + (max - min) * (float)Random.NextDouble();

    public T Pick<T>(IReadOnlyList<T> items) => items[Random.Next(items.Count)];

    /// <summary>A group object to keep related scenery together.</summary>
    public SceneObject Group(string name, Vector3? position = null, float yaw = 0f) =>
        SceneObject.Create(name, Root.Transform, position ?? Vector3.Zero, MathX.Euler(0f, yaw, 0f));

    /// <summary>The walkable floor of the zone: a slab whose top is at y = 0, centred on the origin.</summary>
    public SceneObject Ground(string name, Vector2 size, Color color, MaterialTypeEnum material) =>
        Slab(name, Vector3.Zero, size, color, material);

    /// <summary>A flat walkable slab (road, platform, floor) with its top at <paramref name="top"/>.y.</summary>
    public SceneObject Slab(string name, Vector3 top, Vector2 size, Color color, MaterialTypeEnum material, Transform? parent = null) =>
        Block(name, top - new Vector3(0f, GroundThickness, 0f), new Vector3(size.X, GroundThickness, size.Y), color, material, 0f, parent);

    /// <summary>A solid box standing on <paramref name="basePoint"/> (the centre of its bottom face).</summary>
    public SceneObject Block(string name, Vector3 basePoint, Vector3 size, Color color, MaterialTypeEnum material, float yaw = 0f, Transform? parent = null) =>
        Solid(name, PrimitiveShape.Box, basePoint + new Vector3(0f, size.Y / 2f, 0f), size, color, material, yaw, parent);

    /// <summary>A solid upright cylinder standing on <paramref name="basePoint"/>.</summary>
    public SceneObject Column(string name, Vector3 basePoint, float diameter, float height, Color color, MaterialTypeEnum material, Transform? parent = null) =>
        Solid(name, PrimitiveShape.Cylinder, basePoint + new Vector3(0f, height / 2f, 0f), new Vector3(diameter, height / 2f, diameter), color, material, 0f, parent);

    /// <summary>A solid primitive centred at <paramref name="center"/> with the shape's own scale.</summary>
    public SceneObject Solid(string name, PrimitiveShape shape, Vector3 center, Vector3 scale, Color color, MaterialTypeEnum material, float yaw = 0f, Transform? parent = null)
    {
        var obj = Visual(name, shape, center, scale, color, yaw, parent);
        obj.AddComponent<MaterialType>(m => m.TypeOfMaterial = material);
        switch (shape)
        {
            case PrimitiveShape.Sphere: obj.AddComponent<SphereCollider>(); break;
            case PrimitiveShape.Capsule: obj.AddComponent<CapsuleCollider>(); break;
            case PrimitiveShape.Cylinder: obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 2f, 1f)); break;
            default: obj.AddComponent<BoxCollider>(); break;
        }
        return obj;
    }

    /// <summary>A solid piece overhead: it stops bullets but does not count as ground or obstacle for walkers.</summary>
    public SceneObject Overhead(SceneObject solid)
    {
        solid.Layer = OverheadLayer;
        return solid;
    }

    /// <summary>Ground nobody walks on (water, a pit floor): navigation leaves it out.</summary>
    public SceneObject NotWalkable(SceneObject solid)
    {
        solid.AddComponent<NavMeshArea>(a => a.Area = NavMeshAreas.NotWalkable);
        return solid;
    }

    /// <summary>A drawn primitive with no surface of its own (a window pane, a lamp bulb, a stripe).</summary>
    public SceneObject Visual(string name, PrimitiveShape shape, Vector3 center, Vector3 scale, Color color, float yaw = 0f, Transform? parent = null, Color? glow = null)
    {
        var obj = SceneObject.Create(name, parent ?? Root.Transform, center, MathX.Euler(0f, yaw, 0f));
        obj.Transform.LocalScale = scale;
        var material = glow.HasValue ? new Material(color) { EmissionColor = glow.Value } : level.Material(color);
        obj.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
        return obj;
    }

    /// <summary>A point light with a glowing bulb at <paramref name="position"/>.</summary>
    public SceneObject Lamp(string name, Vector3 position, Color color, float range, float intensity, Transform? parent = null)
    {
        var bulb = Visual(name, PrimitiveShape.Sphere, position, Vector3.One * 0.35f, color, 0f, parent, glow: color);
        bulb.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = color; l.Range = range; l.Intensity = intensity; });
        return bulb;
    }

    /// <summary>A spawn point of the match host for a faction (0 Alliance, 1 Freedom), facing <paramref name="yaw"/>.</summary>
    public SceneObject SpawnPoint(Vector3 position, int faction, float yaw)
    {
        var point = SceneObject.Create("SpawnPoint_" + spawnPoints++, matchHost.Transform, position, MathX.Euler(0f, yaw, 0f));
        point.AddComponent<PlayerSpawnFraction>(f => f.fraction = faction);
        // The host hides the marker when it reads the roster; it shows where the points are while editing.
        point.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Cylinder;
            r.Material = level.Material(faction == 0 ? SpawnMarkerAlliance : SpawnMarkerFreedom);
        });
        point.Transform.LocalScale = new Vector3(0.6f, 0.05f, 0.6f);
        return point;
    }

    /// <summary>
    /// A row of spawn points for one faction around <paramref name="center"/>, across <paramref name="yaw"/>,
    /// <paramref name="spacing"/> metres apart.
    /// </summary>
    public void SpawnRow(Vector3 center, int faction, float yaw, int count = 4, float spacing = 2.5f)
    {
        var across = Vector3.Transform(MathX.Right, MathX.Euler(0f, yaw, 0f));
        for (var i = 0; i < count; i++)
            SpawnPoint(center + across * ((i - (count - 1) / 2f) * spacing), faction, yaw);
    }

    /// <summary>A zombie spawner; <paramref name="limit"/> is its share of the kill goal before the location rescales it.</summary>
    public SceneObject ZombieSpawnPoint(Vector3 position, int limit = DefaultZombieLimit) =>
        Spawner("ZSpawner_", zombieSpawners, position, s => s.spawnLimit = limit);

    /// <summary>A creature spawner; <paramref name="kinds"/> above 0 draws only the first that many creature kinds.</summary>
    public SceneObject MonsterSpawnPoint(Vector3 position, int limit = DefaultCreatureLimit, int kinds = -1) =>
        Spawner("MSpawner_", monsterSpawners, position, s => { s.spawnLimit = limit; s.spawnCreature = true; s.creatureTypeLimiter = kinds; });

    SceneObject Spawner(string prefix, SceneObject group, Vector3 position, Action<ZSpawner> configure)
    {
        var point = SceneObject.Create(prefix + group.Transform.ChildCount, group.Transform, position);
        point.AddComponent<NetView>();
        // A level's spawners keep producing up to their limit, so the kill goal can be reached.
        point.AddComponent<ZSpawner>(s => { s.spawnOnce = false; configure(s); });
        return point;
    }

    /// <summary>An ammunition cache that restocks a while after it is taken.</summary>
    public SceneObject AmmoCache(Vector3 position) => Cache("AmmoCache", position, LutWeapon.Ammunition, 30f);

    /// <summary>A first-aid cache that restocks a while after it is taken.</summary>
    public SceneObject FirstAidCache(Vector3 position) => Cache("FirstAidCache", position, LutWeapon.Medkit, FirstAidRestockSeconds);

    SceneObject Cache(string name, Vector3 position, int kind, float restockSeconds)
    {
        var cache = SceneObject.Create(name, Root.Transform, position);
        cache.AddComponent<SupplyCache>(c => { c.kind = kind; c.restockSeconds = restockSeconds; });
        return cache;
    }

    /// <summary>A restricted area: standing in it hurts (the name carries "deadzone").</summary>
    public SceneObject Deadzone(string what, Vector3 basePoint, Vector3 size) => Trigger("deadzone_" + what, basePoint, size, LimiterTag);

    /// <summary>A warning area around danger (the name carries "proximity").</summary>
    public SceneObject Proximity(string what, Vector3 basePoint, Vector3 size) => Trigger("proximity_" + what, basePoint, size, LimiterTag);

    /// <summary>A barrier the player may not cross while the sector is not cleared.</summary>
    public SceneObject Barrier(string what, Vector3 basePoint, Vector3 size, float yaw = 0f) => Trigger("barrier_" + what, basePoint, size, Tags.Untagged, yaw);

    SceneObject Trigger(string name, Vector3 basePoint, Vector3 size, string tag, float yaw = 0f)
    {
        var obj = SceneObject.Create(name, Root.Transform, basePoint + new Vector3(0f, size.Y / 2f, 0f), MathX.Euler(0f, yaw, 0f));
        obj.Tag = tag;
        obj.Layer = Layers.IgnoreRaycast;
        obj.Transform.LocalScale = size;
        obj.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        return obj;
    }

    /// <summary>
    /// The two sides of a match: four Alliance points around <paramref name="alliance"/> and four Freedom
    /// points around <paramref name="freedom"/>, each row facing the other side.
    /// </summary>
    public void Sides(Vector3 alliance, Vector3 freedom)
    {
        var toFreedom = freedom - alliance;
        var yaw = MathF.Atan2(toFreedom.X, toFreedom.Z) * MathX.Rad2Deg;
        SpawnRow(alliance, 0, yaw);
        SpawnRow(freedom, 1, yaw + 180f);
    }

    /// <summary>The object tagged "LocationCenter": the middle of the action.</summary>
    public SceneObject Center(Vector3 position)
    {
        var obj = SceneObject.Create("LocationCenter", Root.Transform, position);
        obj.Tag = Tags.LocationCenter;
        return obj;
    }

    /// <summary>A camera circling the location centre, until a soldier brings its own.</summary>
    public SceneObject OverviewCamera(Vector3 center, float radius, float height)
    {
        var obj = SceneObject.Create("OverviewCamera", Root.Transform, center + new Vector3(0f, height, -radius));
        // Untagged and deep below: any camera a character brings draws instead.
        obj.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.BackgroundColor = level.Sky; c.FarClipPlane = 400f; c.Depth = -100f; });
        obj.AddComponent<OrbitingCamera>(o => { o.Center = Root.Transform.TransformPoint(center); o.Radius = radius; o.Height = height; o.Speed = 4f; });
        return obj;
    }
}
