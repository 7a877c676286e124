using System.Numerics;
using Gravelmortis.Game.Content.Rewards;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// Builds one level scene: the bootstrap first (so it wakes before anything in the zones and picks the live
/// one), the sky and the sun tagged "MainLight", then the zones side by side. Randomness comes from a
/// generator seeded by the scene name, so a level is the same on every run and the game's own generator
/// is left alone.
/// </summary>
public sealed class LevelBuilder
{
    /// <summary>Zones sit this far apart along x, so no two ever overlap.</summary>
    public const float ZoneSpacing = 600f;

    readonly LevelManager manager;
    readonly SceneAtmosphere atmosphere;
    readonly Dictionary<Color, Material> materials = new();

    public LevelBuilder(string sceneName)
    {
        Random = new Random(StableSeed(sceneName));
        var root = new SceneObject("LevelManager");
        LoadingOverlay.Build(root.Transform);
        atmosphere = root.AddComponent<SceneAtmosphere>();
        manager = root.AddComponent<LevelManager>();
        root.AddComponent<Menus.MusicPlayer>();
        // Kills and cleared stations count toward the day's missions while the level runs.
        root.AddComponent<DailyMissionManager>(m => m.missionPool = DailyMissionPool.Create());
    }

    /// <summary>The level's bootstrap, for the per-scene switches (development start, monsters online).</summary>
    public LevelManager Bootstrap => manager;
    public Random Random { get; }
    public Color Sky => atmosphere.Sky;

    /// <summary>A clear or hazy day: sky, the ambient of sky and ground, and optional fog.</summary>
    public void Day(Color sky, Color ambientSky, Color ambientGround, float fogDensity = 0f) =>
        Atmosphere(sky, ambientSky, ambientGround, fogDensity, night: false);

    /// <summary>A night level: dark sky and fog; the weapon light comes on.</summary>
    public void Night(Color sky, Color ambientSky, Color ambientGround, float fogDensity) =>
        Atmosphere(sky, ambientSky, ambientGround, fogDensity, night: true);

    /// <summary>The directional light of the level, tagged "MainLight"; pitch and yaw in degrees.</summary>
    public Light Sun(float pitch, float yaw, Color color, float intensity)
    {
        var obj = new SceneObject("Sun") { Tag = Tags.MainLight };
        obj.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
        manager.theSun = obj.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = color;
            l.Intensity = intensity;
        });
        return manager.theSun;
    }

    /// <summary>Starts the next zone; its index is the zone number the launcher chooses.</summary>
    public ZoneBuilder Zone()
    {
        var index = manager.zones.Count;
        var root = SceneObject.Create("Zone_" + index, null, new Vector3(index * ZoneSpacing, 0f, 0f));
        manager.zones.Add(root);
        return new ZoneBuilder(this, root);
    }

    /// <summary>One shared material per colour, so identical surfaces draw together.</summary>
    public Material Material(Color color)
    {
        if (!materials.TryGetValue(color, out var material)) materials[color] = material = new Material(color);
        return material;
    }

    void Atmosphere(Color sky, Color ambientSky, Color ambientGround, float fogDensity, bool night)
    {
        manager.isNight = night;
        atmosphere.Sky = sky;
        atmosphere.AmbientSky = ambientSky;
        atmosphere.AmbientGround = ambientGround;
        atmosphere.FogDensity = fogDensity;
    }

    // string.GetHashCode differs between runs; the level must not.
    static int StableSeed(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text) hash = (hash ^ c) * 16777619u;
        return (int)(hash & 0x7fffffff);
    }
}
