/*
 * Assembles the menu's night scene from coloured primitive shapes, lights and one particle system.
 * Build sets the atmosphere and moon, then places the camp props, the houses and the trees through
 * small helpers, which nearly all end in Box. Positions are fixed or computed from loop counters,
 * without random numbers, so each run gives the same picture. Nothing created is kept in a field
 * or returned.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Menu;

/// <summary>
/// Behind the menu: a soldiers' camp at the edge of the moonlit village at night. The menu soldier
/// stands on the packed earth in front of a tent, lit by a campfire on his left and a lamp behind;
/// sandbags, crates and a burnt-out car around him, the dark village and the woods beyond, in fog.
/// </summary>
public static class MenuBackdrop
{
    static readonly Color NightSky = new(0.035f, 0.045f, 0.085f);
    static readonly Color AmbientSky = new(0.2f, 0.23f, 0.34f);
    static readonly Color AmbientGround = new(0.07f, 0.07f, 0.07f);
    static readonly Color Moonlight = new(0.62f, 0.72f, 1f);
    static readonly Color FireLight = new(1f, 0.55f, 0.22f);
    static readonly Color LampLight = new(1f, 0.85f, 0.6f);
    static readonly Color KeyLight = new(0.85f, 0.88f, 1f);
    static readonly Color Earth = new(0.24f, 0.21f, 0.17f);
    static readonly Color Grass = new(0.14f, 0.2f, 0.11f);
    static readonly Color Canvas = new(0.3f, 0.33f, 0.22f);
    static readonly Color Sandbag = new(0.52f, 0.46f, 0.34f);
    static readonly Color Crate = new(0.42f, 0.3f, 0.16f);
    static readonly Color Burnt = new(0.09f, 0.08f, 0.08f);
    static readonly Color Rust = new(0.3f, 0.14f, 0.08f);
    static readonly Color Wall = new(0.5f, 0.49f, 0.45f);
    static readonly Color Roof = new(0.22f, 0.16f, 0.12f);
    static readonly Color LitWindow = new(1f, 0.78f, 0.4f);
    static readonly Color Bark = new(0.16f, 0.11f, 0.08f);
    static readonly Color Pine = new(0.06f, 0.12f, 0.07f);
    static readonly Color Ember = new(1f, 0.45f, 0.1f);
    const float FogDensity = 0.035f;

    /// <summary>Where the menu soldier stands (facing +z, toward the camera).</summary>
    public static readonly Vector3 SoldierSpot = Vector3.Zero;

    /// <summary>
    /// Each call adds another complete scene, so it should run once per loaded menu.
    /// </summary>
    public static void Build()
    {
        var root = new SceneObject("MenuBackdrop");
        root.AddComponent<SceneAtmosphere>(a => { a.Sky = NightSky; a.AmbientSky = AmbientSky; a.AmbientGround = AmbientGround; a.FogDensity = FogDensity; });
        // The moon is an object of its own beside the root, not a child, so removing MenuBackdrop
        // alone would leave it shining.
        var moon = new SceneObject("Moon") { Tag = Tags.MainLight };
        moon.Transform.Rotation = MathX.Euler(38f, 150f, 0f);
        moon.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = Moonlight; l.Intensity = 0.55f; l.Shadows = false; });

        var t = root.Transform;
        Box(t, "Ground", new Vector3(0, -0.05f, -20f), new Vector3(120f, 0.1f, 80f), Grass);
        // Its top lies at -0.04 + 0.05 = 0.01, a little above the grass at 0. At equal height the
        // two surfaces would flicker through each other.
        Box(t, "CampEarth", new Vector3(0, -0.04f, -1f), new Vector3(14f, 0.1f, 12f), Earth);

        Campfire(t, new Vector3(-1.9f, 0, 0.2f));
        Tent(t, new Vector3(0.6f, 0, -3.6f));
        Sandbags(t, new Vector3(3.6f, 0, -3.2f), 8, 20f);
        Sandbags(t, new Vector3(-3.4f, 0, -2.4f), 6, -20f);
        Box(t, "Crate", new Vector3(2.6f, 0.35f, -1.6f), new Vector3(0.7f, 0.7f, 0.7f), Crate, yaw: 15f);
        // Stacked by hand: the lower crate ends at 0.7 and this one begins at 1.0 - 0.275 = 0.725.
        // Moving or resizing the lower crate means moving this one as well.
        Box(t, "Crate", new Vector3(2.7f, 1.0f, -1.65f), new Vector3(0.55f, 0.55f, 0.55f), Crate, yaw: 40f);
        Box(t, "AmmoBox", new Vector3(-1.0f, 0.15f, -0.9f), new Vector3(0.5f, 0.3f, 0.3f), new Color(0.2f, 0.25f, 0.15f), yaw: -10f);
        WreckedCar(t, new Vector3(-5.5f, 0, -4.5f), 35f);
        Lamp(t, new Vector3(3.6f, 0, -2.8f));
        // A soft key light from the camera's side, so the soldier and his weapon read against the night.
        var key = SceneObject.Create("KeyLight", t, new Vector3(1.6f, 2.4f, 2.6f));
        key.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = KeyLight; l.Intensity = 1.3f; l.Range = 7f; });

        // The village beyond: dark houses, a few windows still lit.
        for (var i = 0; i < 7; i++)
        {
            // The remainders vary the row: x runs from -22 to 23, the depth repeats -20, -24, -28,
            // the height alternates between 3.2 and 5, and the yaw repeats -12, 0, 12. House 4,
            // for example, stands at x 8, z -24 and is 3.2 high.
            var x = -22f + i * 7.5f;
            var z = -20f - (i % 3) * 4f;
            var h = 3.2f + (i % 2) * 1.8f;
            Box(t, "House", new Vector3(x, h / 2, z), new Vector3(5.5f, h, 5f), Wall * 0.55f, yaw: (i % 3 - 1) * 12f);
            Box(t, "HouseRoof", new Vector3(x, h + 0.6f, z), new Vector3(6f, 1.2f, 5.4f), Roof, yaw: (i % 3 - 1) * 12f);
            // Houses 1 and 4 stay dark. The pane's centre is 2.52 in front of the house's centre,
            // just past the wall at 2.5, so it is not buried in the wall.
            if (i % 3 != 1) Box(t, "HouseWindow", new Vector3(x + 1f, h * 0.55f, z + 2.52f), new Vector3(0.9f, 0.8f, 0.05f), LitWindow, emission: LitWindow * 0.9f);
        }
        // Woods all round.
        for (var i = 0; i < 26; i++)
        {
            // The angles run from 162 degrees to about 370, so the trees form an arc that lies
            // mostly at negative z, behind the soldier, and leaves the camera's side open.
            var a = i / 26f * MathF.PI * 1.2f + MathF.PI * 0.9f;
            // Multiplying and taking the remainder scatters the values without a random generator:
            // the radius is 14 to 23 and the height 5 to 9. Tree 3 gets 14 + 111 % 10 = 15 and 5 +
            // 39 % 5 = 9.
            var r = 14f + (i * 37 % 10);
            Tree(t, new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r * 0.8f - 6f), 5f + (i * 13 % 5));
        }
    }

    static void Campfire(Transform parent, Vector3 at)
    {
        var fire = SceneObject.Create("Campfire", parent, at);
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f;
            var log = Box(fire.Transform, "Log", new Vector3(MathF.Cos(a * MathX.Deg2Rad) * 0.25f, 0.08f, MathF.Sin(a * MathX.Deg2Rad) * 0.25f), new Vector3(0.5f, 0.1f, 0.1f), Bark, yaw: a);
            // Replaces the yaw that Box has just set. The minus sign turns the log's long axis
            // along its own spoke of the circle, and the 18 tilts it.
            log.Transform.LocalRotation = MathX.Euler(0, -a, 18f);
        }
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * MathX.Deg2Rad;
            Box(fire.Transform, "Stone", new Vector3(MathF.Cos(a) * 0.55f, 0.07f, MathF.Sin(a) * 0.55f), new Vector3(0.2f, 0.14f, 0.18f), new Color(0.3f, 0.3f, 0.3f));
        }
        Box(fire.Transform, "Embers", new Vector3(0, 0.06f, 0), new Vector3(0.45f, 0.05f, 0.45f), Ember, emission: Ember * 1.5f);
        var light = SceneObject.Create("FireLight", fire.Transform, new Vector3(0, 0.8f, 0));
        light.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = FireLight; l.Intensity = 2.2f; l.Range = 9f; });
        // Flicker takes the 2.2 set above as its upper value, so the fire's light moves between
        // 1.54 and 2.2. The Light has to be on this object when Flicker starts.
        light.AddComponent<Flicker>();
        var flames = SceneObject.Create("Flames", fire.Transform, new Vector3(0, 0.1f, 0));
        // Tips the emitter from level to upright, so the flames rise.
        flames.Transform.LocalRotation = MathX.Euler(-90f, 0, 0);
        flames.AddComponent<ParticleSystem>(p =>
        {
            p.StartLifetime = new MinMax(0.4f, 0.9f);
            p.StartSpeed = new MinMax(0.6f, 1.4f);
            p.StartSize = new MinMax(0.12f, 0.28f);
            p.StartColor = new Color(1f, 0.75f, 0.3f);
            p.EndColor = new Color(0.8f, 0.15f, 0.05f, 0f);
            p.EndSizeFactor = 0.3f;
            // With an average life of 0.65 seconds, about 26 particles are alive at a time. Their
            // end colour has zero alpha, so they fade instead of vanishing abruptly.
            p.RateOverTime = 40f;
            p.ConeAngle = 12f;
            p.Radius = 0.15f;
        });
    }

    static void Tent(Transform parent, Vector3 at)
    {
        var tent = SceneObject.Create("Tent", parent, at);
        foreach (var side in new[] { -1f, 1f })
        {
            var slope = Box(tent.Transform, "TentSide", new Vector3(side * 0.95f, 1.05f, 0), new Vector3(2.3f, 0.06f, 3.6f), Canvas);
            // The sign mirrors the two halves: each inner edge rises to about 1.9 and each outer
            // edge drops to about 0.2, which gives the ridge.
            slope.Transform.LocalRotation = MathX.Euler(0, 0, -side * 48f);
        }
        Box(tent.Transform, "TentBack", new Vector3(0, 0.8f, -1.78f), new Vector3(2.6f, 1.6f, 0.05f), Canvas * 0.8f);
        Box(tent.Transform, "TentPole", new Vector3(0, 1.0f, 1.8f), new Vector3(0.06f, 2f, 0.06f), Bark);
    }

    static void Sandbags(Transform parent, Vector3 at, int count, float yaw)
    {
        var wall = SceneObject.Create("Sandbags", parent, at);
        wall.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        for (var row = 0; row < 3; row++)
        for (var i = 0; i < count - row; i++)
        {
            // Each row has one bag fewer than the one below. With a count of 8 the rows start at
            // -2.48, -1.86 and -1.24 and all end at 1.86, so the wall steps down at one end and is
            // flush at the other.
            var x = (i - (count - row) / 2f) * 0.62f + row * 0.31f;
            Box(wall.Transform, "Sandbag", new Vector3(x, 0.14f + row * 0.26f, 0), new Vector3(0.6f, 0.26f, 0.4f), Sandbag * (0.9f + 0.1f * ((i + row) % 2)));
        }
    }

    static void WreckedCar(Transform parent, Vector3 at, float yaw)
    {
        var car = SceneObject.Create("BurntCar", parent, at);
        // The 6 about z leans the whole wreck to one side; body, cabin and wheels follow as
        // children.
        car.Transform.LocalRotation = MathX.Euler(0, yaw, 6f);
        Box(car.Transform, "CarBody", new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.7f, 4.2f), Rust);
        Box(car.Transform, "CarCabin", new Vector3(0, 1.25f, -0.3f), new Vector3(1.6f, 0.6f, 2f), Burnt);
        foreach (var (x, z) in new[] { (-0.9f, 1.35f), (0.9f, 1.35f), (-0.9f, -1.35f) })
        {
            var wheel = Box(car.Transform, "Wheel", new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.25f, 0.6f), Burnt, shape: PrimitiveShape.Cylinder);
            // A cylinder stands upright by default, so this lays its axis across the car.
            wheel.Transform.LocalRotation = MathX.Euler(0, 0, 90f);
        }
    }

    static void Lamp(Transform parent, Vector3 at)
    {
        var lamp = SceneObject.Create("LampPost", parent, at);
        Box(lamp.Transform, "Pole", new Vector3(0, 1.5f, 0), new Vector3(0.08f, 3f, 0.08f), new Color(0.2f, 0.2f, 0.22f));
        Box(lamp.Transform, "Bulb", new Vector3(0, 3.05f, 0.15f), new Vector3(0.22f, 0.16f, 0.22f), LampLight, emission: LampLight * 1.2f);
        var light = SceneObject.Create("LampLight", lamp.Transform, new Vector3(0, 2.9f, 0.3f));
        light.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = LampLight; l.Intensity = 1.4f; l.Range = 10f; });
    }

    static void Tree(Transform parent, Vector3 at, float height)
    {
        var tree = SceneObject.Create("Tree", parent, at);
        Box(tree.Transform, "Trunk", new Vector3(0, height * 0.2f, 0), new Vector3(0.3f, height * 0.4f, 0.3f), Bark, shape: PrimitiveShape.Cylinder);
        for (var i = 0; i < 3; i++)
        {
            // Each ball of the crown is narrower than the one below, in proportion to the height:
            // a tree of 6 gets w = 1.9, 1.4 and 0.9. The balls are 0.3 of the height tall but only
            // 0.2 apart, so they overlap, and the last ends at the full height.
            var w = (1.9f - i * 0.5f) * height / 6f;
            Box(tree.Transform, "Crown", new Vector3(0, height * (0.45f + i * 0.2f), 0), new Vector3(w * 1.6f, height * 0.3f, w * 1.6f), Pine, shape: PrimitiveShape.Sphere);
        }
    }

    /// <summary>
    /// Every visible solid of the scene is made here, with a material of its own, so colour and
    /// glow can differ per piece. The size is set as the object's scale, which children would
    /// inherit; parts are therefore parented to unscaled holder objects and not to another box.
    /// </summary>
    static SceneObject Box(Transform parent, string name, Vector3 at, Vector3 size, Color color, float yaw = 0f, Color? emission = null, PrimitiveShape shape = PrimitiveShape.Box)
    {
        var obj = SceneObject.Create(name, parent, at);
        obj.Transform.LocalScale = size;
        if (yaw != 0f) obj.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        var material = new Material(color);
        if (emission is { } e) material.EmissionColor = e;
        obj.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
        return obj;
    }
}
