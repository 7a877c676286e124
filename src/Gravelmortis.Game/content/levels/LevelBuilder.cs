using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// Builds one level scene: sky, ambient and fog, the sun tagged "MainLight", the zones side by side, and the
/// bootstrap that picks the live zone. Randomness comes from a generator seeded by the scene name, so a
/// level is the same on every run and no draw of the game's own generator is spent on it.
/// </summary>
public sealed class LevelBuilder
{
    /// <summary>Zones sit this far apart along x, so no two ever overlap.</summary>
    public const float ZoneSpacing = 600f;

    readonly List<SceneObject> zones = new();
    readonly Dictionary<Color, Material> materials = new();
    Light? sun;
    bool night;

    public LevelBuilder(string sceneName)
    {
        SceneName = sceneName;
        Random = new Random(StableSeed(sceneName));
    }

    public string SceneName { get; }
    public Random Random { get; }

    /// <summary>A clear or hazy day: sky, the ambient of sky and ground, and optional fog.</summary>
    public void Day(Color sky, Color ambientSky, Color ambientGround, float fogDensity = 0f)
    {
        night = false;
        Atmosphere(sky, ambientSky, ambientGround, fogDensity);
    }

    /// <summary>A night level: dark sky and fog; the weapon light comes on.</summary>
    public void Night(Color sky, Color ambientSky, Color ambientGround, float fogDensity)
    {
        night = true;
        Atmosphere(sky, ambientSky, ambientGround, fogDensity);
    }

    /// <summary>The directional light of the level, tagged "MainLight"; pitch and yaw in degrees.</summary>
    public Light Sun(float pitch, float yaw, Color color, float intensity)
    {
        var obj = new SceneObject("Sun") { Tag = Tags.MainLight };
        obj.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
        sun = obj.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = color;
            l.Intensity = intensity;
        });
        return sun;
    }

    /// <summary>Starts the next zone; its index is the zone number the launcher chooses.</summary>
    public ZoneBuilder Zone()
    {
        var index = zones.Count;
        var root = SceneObject.Create("Zone_" + index, null, new Vector3(index * ZoneSpacing, 0f, 0f));
        zones.Add(root);
        return new ZoneBuilder(this, root, index);
    }

    /// <summary>One shared material per colour, so identical surfaces draw together.</summary>
    public Material Material(Color color)
    {
        if (!materials.TryGetValue(color, out var material)) materials[color] = material = new Material(color);
        return material;
    }

    /// <summary>Places the bootstrap over the finished zones, with its loading overlay.</summary>
    public LevelManager Finish(bool monstersOnline = true)
    {
        var root = new SceneObject("LevelManager");
        LoadingOverlay.Build(root.Transform);
        return root.AddComponent<LevelManager>(m =>
        {
            m.zones = zones.ToList();
            m.isNight = night;
            m.theSun = sun;
            m.MP_HasMonsters = monstersOnline;
        });
    }

    static void Atmosphere(Color sky, Color ambientSky, Color ambientGround, float fogDensity)
    {
        RenderSettings.SkyColor = sky;
        RenderSettings.AmbientSky = ambientSky;
        RenderSettings.AmbientGround = ambientGround;
        RenderSettings.Fog = fogDensity > 0f;
        RenderSettings.FogColor = sky;
        RenderSettings.FogDensity = fogDensity;
    }

    // string.GetHashCode differs between runs; the level must not.
    static int StableSeed(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text) hash = (hash ^ c) * 16777619u;
        return (int)(hash & 0x7fffffff);
    }
}
