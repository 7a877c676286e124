/*
 * Builds a closed, furnished room from primitives in a single pass: ambient colours and sun, tiled
 * floor and walls, props, a glowing lamp and last the camera. Box and Shape create the solid
 * objects, and Build then adjusts the materials of some of them or adds lights and shadows. The
 * camera copies the sky colour set at the start, so that has to come first. Nothing is random, so
 * the room is laid out the same on every build.
 */
using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>A lit room with a few solid objects, for judging the window and the renderer.</summary>
public static class TestRoom
{
    public const string SceneName = "test-room";

    const float RoomSize = 24f;
    const float WallHeight = 4f;
    const float TileSize = 2f;
    /// <summary>
    /// The dark base shows through this gap as grout lines.
    /// </summary>
    const float TileGap = 0.05f;
    static readonly Color Floor = new(0.42f, 0.4f, 0.37f);
    static readonly Color FloorAlternate = new(0.36f, 0.35f, 0.33f);
    static readonly Color Grout = new(0.2f, 0.19f, 0.18f);
    static readonly Color Wall = new(0.62f, 0.58f, 0.52f);
    static readonly Color Crate = new(0.55f, 0.38f, 0.2f);
    static readonly Color Barrel = new(0.25f, 0.4f, 0.25f);
    static readonly Color Lamp = new(1f, 0.8f, 0.5f);

    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.5f, 0.62f, 0.8f);
        RenderSettings.AmbientSky = new Color(0.42f, 0.48f, 0.6f);
        RenderSettings.AmbientGround = new Color(0.3f, 0.26f, 0.22f);

        var sun = new SceneObject("Sun") { Tag = Tags.MainLight };
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.1f; l.Color = new Color(1f, 0.96f, 0.88f); l.Shadows = true; });

        // Tiles in two tones over a dark base, so distance and motion read on the floor.
        Box("Floor", new Vector3(0, -0.06f, 0), new Vector3(RoomSize, 0.1f, RoomSize), Grout);
        // Twelve tiles a side, 144 in all. The cast cuts off any fraction, so RoomSize should stay
        // a multiple of TileSize or a strip at the far edges is left bare.
        var tiles = (int)(RoomSize / TileSize);
        for (var x = 0; x < tiles; x++)
        for (var z = 0; z < tiles; z++)
        {
            // Half a tile is added to reach the tile's centre and half the room taken off to
            // centre the grid: index 0 lands at -11 and index 11 at 11.
            var centre = new Vector3((x + 0.5f) * TileSize - RoomSize / 2, -0.05f, (z + 0.5f) * TileSize - RoomSize / 2);
            Box("Tile", centre, new Vector3(TileSize - TileGap, 0.1f, TileSize - TileGap), (x + z) % 2 == 0 ? Floor : FloorAlternate);
        }
        Box("WallNorth", new Vector3(0, WallHeight / 2, RoomSize / 2), new Vector3(RoomSize, WallHeight, 0.4f), Wall);
        Box("WallSouth", new Vector3(0, WallHeight / 2, -RoomSize / 2), new Vector3(RoomSize, WallHeight, 0.4f), Wall);
        Box("WallEast", new Vector3(RoomSize / 2, WallHeight / 2, 0), new Vector3(0.4f, WallHeight, RoomSize), Wall);
        Box("WallWest", new Vector3(-RoomSize / 2, WallHeight / 2, 0), new Vector3(0.4f, WallHeight, RoomSize), Wall);

        for (var i = 0; i < 5; i++)
        {
            // Odd crates are 1.5 m wide and even ones 1 m. The height term grows by half as much
            // as the size, so both kinds rest on the floor, with centres at 0.75 and 0.5.
            var crate = Box("Crate" + i, new Vector3(-6 + i * 3f, 0.5f + (i % 2) * 0.25f, 4 - i), Vector3.One * (1f + (i % 2) * 0.5f), Crate);
            crate.Transform.Rotation = MathX.Euler(0, i * 17f, 0);
        }
        for (var i = 0; i < 4; i++)
        {
            // A cylinder is two units tall before scaling, so 0.6 gives a barrel of 1.2 m standing
            // on the floor.
            var barrel = Shape("Barrel" + i, PrimitiveShape.Cylinder, new Vector3(5 + (i % 2) * 1.2f, 0.6f, -3 + i * 1.1f), new Vector3(0.8f, 0.6f, 0.8f), Barrel);
            barrel.GetComponent<MeshRenderer>()!.Material.Metallic = 0.3f;
            barrel.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.55f;
        }
        var ball = Shape("Ball", PrimitiveShape.Sphere, new Vector3(-2, 0.75f, -4), Vector3.One * 1.5f, new Color(0.75f, 0.2f, 0.15f));
        ball.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.8f;
        var figure = Shape("Figure", PrimitiveShape.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.3f, 0.35f, 0.5f));
        // The capsule's origin is at its middle, 0.9 m up, so the shadow is moved down by that
        // much to lie at the feet.
        figure.AddComponent<BlobShadow>(s => { s.Size = 1.4f; s.Offset = new Vector3(0, -0.9f, 0); });

        var lamp = Shape("Lamp", PrimitiveShape.Sphere, new Vector3(-8, 3f, -8), Vector3.One * 0.3f, Lamp);
        // Emission only makes the ball itself look bright; the point light added next is what
        // lights the room around it.
        lamp.GetComponent<MeshRenderer>()!.Material.EmissionColor = Lamp;
        lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = Lamp; l.Intensity = 2f; l.Range = 12f; });

        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.BackgroundColor = RenderSettings.SkyColor; });
        // The orbit is wider than the 12 m to the walls but higher than their 4 m, so the camera
        // looks over them into the room.
        camera.AddComponent<OrbitingCamera>(o => { o.Center = new Vector3(0, 1, 0); o.Radius = 14f; o.Height = 7f; });
    }

    static SceneObject Box(string name, Vector3 position, Vector3 size, Color color) =>
        Shape(name, PrimitiveShape.Box, position, size, color);

    /// <summary>
    /// A fresh material for each object lets Build change the metal or gloss of one prop without
    /// touching the others.
    /// </summary>
    static SceneObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = new Material(color); });
        return obj;
    }
}
