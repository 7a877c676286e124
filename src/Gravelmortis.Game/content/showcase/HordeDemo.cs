/*
 * Builds one city street in two lightings and fills it with a walking horde, all from primitives
 * placed in code. Register hands the scene registry a builder for each version, and Build runs
 * lighting, street, horde and camera in that order, the camera last because it reads the sky
 * colour that the lighting has set. Figure assembles a body as a tree of bare joints with meshes
 * hung on them, and Horde gives the joints to a HordeDemoCrowd, which moves them each frame once
 * the scene runs. Sizes, colours and places come partly from Rng, so the two streets differ in
 * detail.
 */
using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>
/// Two hundred shambling figures of sixteen primitives each in a short city street, by day and by
/// night: the scene for judging and measuring the renderer with a horde on screen.
/// </summary>
public static class HordeDemo
{
    public const string DayScene = "horde-demo";
    public const string NightScene = "horde-night";

    /// <summary>
    /// At sixteen meshes a figure this makes 3,200 mesh renderers, each with its own material,
    /// before the street itself is counted.
    /// </summary>
    public const int FigureCount = 200;
    /// <summary>
    /// Has to match the leg lengths in Figure: 0.95 less 0.04 to the hip joint, 0.44 to the knee
    /// and 0.44 to the foot leaves the foot's centre at 0.03, so its sole rests about on the
    /// ground. HordeDemoCrowd writes the hips' height from this value every frame, so a change here
    /// moves the walking pose as well.
    /// </summary>
    public const float HipHeight = 0.95f;

    // The street runs along +Z from the camera; the road is centred on X = 0.
    const float StreetLength = 90f;
    const float RoadWidth = 11f;
    const float SidewalkWidth = 3.5f;
    const float SidewalkHeight = 0.15f;
    const float HordeStartZ = 70f;
    /// <summary>
    /// Figures start over at this line, 8 m in front of the camera at CameraBackZ, so none walks
    /// through the view point.
    /// </summary>
    const float HordeEndZ = 4f;
    const float CameraHeight = 2.6f;
    const float CameraBackZ = -4f;
    const float MinSpeed = 0.6f;
    const float MaxSpeed = 1.3f;
    const float LampSpacing = 18f;

    static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    static readonly Color Sidewalk = new(0.55f, 0.54f, 0.52f);
    static readonly Color LaneMark = new(0.85f, 0.8f, 0.55f);
    static readonly Color WindowDark = new(0.12f, 0.14f, 0.18f);
    static readonly Color WindowLit = new(1f, 0.78f, 0.42f);
    static readonly Color LampGlow = new(1f, 0.82f, 0.55f);
    static readonly Color Pole = new(0.2f, 0.21f, 0.22f);
    static readonly Color[] Facades =
    [
        new(0.78f, 0.72f, 0.6f), new(0.7f, 0.5f, 0.38f), new(0.55f, 0.6f, 0.66f),
        new(0.66f, 0.64f, 0.6f), new(0.8f, 0.62f, 0.48f), new(0.5f, 0.48f, 0.46f),
    ];
    static readonly Color[] CarPaints =
    [
        new(0.85f, 0.7f, 0.1f), new(0.7f, 0.12f, 0.1f), new(0.2f, 0.3f, 0.55f), new(0.8f, 0.8f, 0.82f), new(0.15f, 0.15f, 0.16f),
    ];
    static readonly Color[] Skins = [new(0.55f, 0.62f, 0.45f), new(0.7f, 0.72f, 0.6f), new(0.5f, 0.55f, 0.5f), new(0.8f, 0.68f, 0.55f)];
    static readonly Color[] Shirts =
    [
        new(0.6f, 0.15f, 0.12f), new(0.2f, 0.3f, 0.55f), new(0.75f, 0.55f, 0.15f), new(0.3f, 0.45f, 0.3f),
        new(0.55f, 0.5f, 0.45f), new(0.45f, 0.2f, 0.45f), new(0.15f, 0.5f, 0.5f), new(0.8f, 0.78f, 0.72f),
    ];
    static readonly Color[] Trousers = [new(0.18f, 0.2f, 0.3f), new(0.3f, 0.26f, 0.2f), new(0.22f, 0.22f, 0.22f), new(0.35f, 0.38f, 0.42f)];

    /// <summary>Registers the day and the night street, in that build order.</summary>
    public static void Register()
    {
        SceneRegistry.Register(DayScene, () => Build(night: false));
        SceneRegistry.Register(NightScene, () => Build(night: true));
    }

    static void Build(bool night)
    {
        Lighting(night);
        Street(night);
        Horde();
        Viewer(night);
    }

    static void Lighting(bool night)
    {
        var sun = new SceneObject(night ? "Moon" : "Sun") { Tag = Tags.MainLight };
        sun.Transform.Rotation = night ? MathX.Euler(35f, 120f, 0f) : MathX.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = night ? new Color(0.55f, 0.62f, 0.85f) : new Color(1f, 0.95f, 0.85f);
            l.Intensity = night ? 0.12f : 1.05f;
            // Like the game's default settings: no sun shadows (they cost about 40 % of a horde frame on software GL).
            l.Shadows = false;
        });
        // Both branches set the same six values, so neither street depends on what the static
        // RenderSettings held before. A setting added to one branch belongs in the other too.
        if (night)
        {
            RenderSettings.SkyColor = new Color(0.03f, 0.04f, 0.07f);
            RenderSettings.AmbientSky = new Color(0.06f, 0.07f, 0.1f);
            RenderSettings.AmbientGround = new Color(0.03f, 0.03f, 0.03f);
            RenderSettings.Fog = true;
            RenderSettings.FogColor = new Color(0.03f, 0.04f, 0.06f);
            RenderSettings.FogDensity = 0.028f;
        }
        else
        {
            RenderSettings.SkyColor = new Color(0.45f, 0.62f, 0.86f);
            RenderSettings.AmbientSky = new Color(0.5f, 0.56f, 0.66f);
            RenderSettings.AmbientGround = new Color(0.28f, 0.26f, 0.24f);
            RenderSettings.Fog = true;
            RenderSettings.FogColor = new Color(0.62f, 0.72f, 0.86f);
            RenderSettings.FogDensity = 0.006f;
        }
    }

    static void Street(bool night)
    {
        var half = RoadWidth / 2;
        // With the centre at 40 the street covers Z from -5 to 85, so its near edge lies 1 m
        // behind the camera and stays out of view.
        var centreZ = StreetLength / 2 - 5f;
        // The slab is 0.1 thick and centred at -0.05, which puts the road surface at Y = 0, the
        // level that everything else is placed from. Its 48 m width also carries the ground under
        // the sidewalks and the buildings, whose backs stand 19 m from the middle.
        Box("Road", new Vector3(0, -0.05f, centreZ), new Vector3(RoadWidth + 2 * SidewalkWidth + 30f, 0.1f, StreetLength), Asphalt);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (half + SidewalkWidth / 2);
            Box("Sidewalk", new Vector3(x, SidewalkHeight / 2, centreZ), new Vector3(SidewalkWidth, SidewalkHeight, StreetLength), Sidewalk);
            Buildings(side, half + SidewalkWidth, night);
            // The side at positive X is shifted by half a spacing, so lamps alternate across the
            // street: 6, 24, 42 on one side against 15, 33, 51 on the other.
            for (var z = 6f; z < StreetLength - 10f; z += LampSpacing) StreetLamp(new Vector3(side * (half + 0.5f), 0, z + (side > 0 ? LampSpacing / 2 : 0)), night);
            // Parked cars stand 4.2 m from the middle, which leaves 0.35 m to the kerb. The step
            // is drawn anew after each car and is at least 9 m, so cars 4.3 m long cannot overlap.
            for (var z = 10f; z < StreetLength - 15f; z += Rng.Range(9f, 16f)) Car(new Vector3(side * (half - 1.3f), 0, z));
        }
        // The marks reach from Y = 0 to 0.01, a little above the asphalt, so the two surfaces do
        // not flicker against each other.
        for (var z = 0f; z < StreetLength - 8f; z += 6f) Box("LaneMark", new Vector3(0, 0.005f, z), new Vector3(0.18f, 0.01f, 2.5f), LaneMark);
    }

    static void Buildings(int side, float frontX, bool night)
    {
        var z = -6f;
        // Starting three places apart in a list of six gives the buildings of equal rank on the
        // two sides different facades.
        var index = side > 0 ? 0 : 3;
        while (z < StreetLength - 6f)
        {
            var width = Rng.Range(9f, 15f);
            var depth = 10f;
            var height = Rng.Range(9f, 22f);
            var facade = Facades[index++ % Facades.Length];
            var centre = new Vector3(side * (frontX + depth / 2), height / 2, z + width / 2);
            // The box is 0.3 m narrower than its plot, which leaves a slit between neighbours.
            Box("Building", centre, new Vector3(depth, height, width - 0.3f), facade);
            // Windows sit just proud of the facade that faces the street.
            var faceX = side * frontX - side * 0.04f;
            // Rows are 3 m apart and stop 1 m below the roof, columns 2.6 m apart and clear of
            // both ends. A house 10 m high and 9 m wide gets floors 1 and 2 with columns at 1.6,
            // 4.2 and 6.8, six windows in all.
            for (var floor = 1; floor * 3f < height - 1f; floor++)
            for (var w = 1.6f; w < width - 1.2f; w += 2.6f)
            {
                // By day the random draw is skipped, so even from an equal seed the day and night
                // streets part ways after the first window.
                var lit = night && Rng.Value < 0.3f;
                var window = Box("Window", new Vector3(faceX, floor * 3f - 0.6f, z + w), new Vector3(0.08f, 1.5f, 1.2f), lit ? WindowLit * 0.5f : WindowDark);
                // Shape gives each object its own material, so the glow stays on this one window.
                if (lit) window.GetComponent<MeshRenderer>()!.Material.EmissionColor = WindowLit * 0.7f;
            }
            z += width;
        }
    }

    static void StreetLamp(Vector3 foot, bool night)
    {
        // A cylinder primitive is two units tall, so a Y scale of 2.5 makes a 5 m post, and
        // centring it at 2.5 stands it on the foot point.
        var pole = Shape("LampPost", PrimitiveShape.Cylinder, foot + new Vector3(0, 2.5f, 0), new Vector3(0.15f, 2.5f, 0.15f), Pole);
        pole.GetComponent<MeshRenderer>()!.Material.Metallic = 0.6f;
        var head = Shape("LampHead", PrimitiveShape.Sphere, foot + new Vector3(0, 5.1f, 0), Vector3.One * 0.45f, night ? LampGlow : new Color(0.8f, 0.8f, 0.75f));
        // By day the lamp is only a pale ball; the glow and the point light below belong to the
        // night street.
        if (!night) return;
        head.GetComponent<MeshRenderer>()!.Material.EmissionColor = LampGlow;
        head.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = LampGlow; l.Intensity = 1.8f; l.Range = 14f; });
    }

    static void Car(Vector3 at)
    {
        var paint = CarPaints[Rng.Range(0, CarPaints.Length)];
        // The body spans heights 0.25 to 1.05 and the cabin 1.05 to 1.65, so the cabin sits
        // exactly on top. Change one and the other has to follow.
        var body = Box("Car", at + new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.8f, 4.3f), paint);
        var surface = body.GetComponent<MeshRenderer>()!.Material;
        surface.Metallic = 0.4f;
        surface.Smoothness = 0.7f;
        Box("CarCabin", at + new Vector3(0, 1.35f, -0.2f), new Vector3(1.7f, 0.6f, 2.2f), new Color(0.16f, 0.19f, 0.24f)).GetComponent<MeshRenderer>()!.Material.Smoothness = 0.85f;
    }

    static void Horde()
    {
        var crowd = new SceneObject("Horde").AddComponent<HordeDemoCrowd>(c => { c.StartZ = HordeStartZ; c.EndZ = HordeEndZ; });
        // Half the width open to the horde: road and sidewalk up to the house fronts at 9 m, less
        // 0.6 m so that shoulders stay out of the walls.
        var half = RoadWidth / 2 + SidewalkWidth - 0.6f;
        for (var i = 0; i < FigureCount; i++)
        {
            // Drawn from the same Z range that the crowd walks, so the street is full from the
            // first frame instead of filling up from the far end.
            var at = new Vector3(Rng.Range(-half, half), 0, Rng.Range(HordeEndZ, HordeStartZ));
            crowd.Figures.Add(Figure(i, at));
        }
    }

    /// <summary>
    /// One figure, pivot at the feet, facing -Z (toward the camera): hips, torso, neck, head, and per side
    /// an upper arm, forearm, hand, thigh, shin and foot. Limbs hang from joints without a mesh.
    /// </summary>
    static HordeDemoFigure Figure(int index, Vector3 at)
    {
        var skin = Skins[Rng.Range(0, Skins.Length)];
        var shirt = Shirts[Rng.Range(0, Shirts.Length)];
        var trousers = Trousers[Rng.Range(0, Trousers.Length)];
        var root = new SceneObject("Zombie" + index);
        root.Transform.LocalPosition = at;
        // The body is modelled facing +Z, hence the half turn. The few degrees of scatter change
        // only the look, since the crowd moves the root along Z whatever its yaw.
        root.Transform.LocalRotation = MathX.Euler(0, 180f + Rng.Range(-12f, 12f), 0);
        root.AddComponent<BlobShadow>(s => { s.Size = 1.1f; s.Opacity = 0.55f; });

        // Joints keep a scale of one and meshes are always leaves, so a part's stretch never
        // distorts the limbs further down.
        var hips = Joint("Hips", root.Transform, new Vector3(0, HipHeight, 0));
        Part("Pelvis", PrimitiveShape.Box, hips, new Vector3(0, 0.02f, 0), new Vector3(0.36f, 0.2f, 0.22f), trousers);
        var torso = Joint("Torso", hips, new Vector3(0, 0.1f, 0));
        Part("Chest", PrimitiveShape.Box, torso, new Vector3(0, 0.28f, 0), new Vector3(0.42f, 0.5f, 0.24f), shirt);
        Part("Neck", PrimitiveShape.Box, torso, new Vector3(0, 0.58f, 0), new Vector3(0.1f, 0.1f, 0.1f), skin);
        var head = Joint("HeadJoint", torso, new Vector3(0, 0.62f, 0));
        Part("Head", PrimitiveShape.Sphere, head, new Vector3(0, 0.13f, 0.02f), new Vector3(0.24f, 0.28f, 0.26f), skin);

        var shoulders = new Transform[2];
        var elbows = new Transform[2];
        var hipJoints = new Transform[2];
        var knees = new Transform[2];
        // One index means the same side in all four arrays. HordeDemoCrowd relies on that when it
        // swings the legs in opposition and each arm against the leg of its own side.
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? -1f : 1f;
            shoulders[side] = Joint("Shoulder", torso, new Vector3(x * 0.27f, 0.5f, 0));
            Part("UpperArm", PrimitiveShape.Capsule, shoulders[side], new Vector3(0, -0.15f, 0), new Vector3(0.11f, 0.15f, 0.11f), shirt);
            elbows[side] = Joint("Elbow", shoulders[side], new Vector3(0, -0.3f, 0));
            Part("Forearm", PrimitiveShape.Capsule, elbows[side], new Vector3(0, -0.13f, 0), new Vector3(0.09f, 0.14f, 0.09f), skin);
            Part("Hand", PrimitiveShape.Box, elbows[side], new Vector3(0, -0.3f, 0), new Vector3(0.08f, 0.1f, 0.05f), skin);
            hipJoints[side] = Joint("HipJoint", hips, new Vector3(x * 0.1f, -0.04f, 0));
            Part("Thigh", PrimitiveShape.Capsule, hipJoints[side], new Vector3(0, -0.22f, 0), new Vector3(0.15f, 0.22f, 0.15f), trousers);
            knees[side] = Joint("Knee", hipJoints[side], new Vector3(0, -0.44f, 0));
            Part("Shin", PrimitiveShape.Capsule, knees[side], new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.21f, 0.12f), trousers);
            Part("Foot", PrimitiveShape.Box, knees[side], new Vector3(0, -0.44f, 0.05f), new Vector3(0.11f, 0.07f, 0.24f), new Color(0.12f, 0.1f, 0.09f));
        }
        // Each figure gets its own pace and stride; the 66 m walk takes about 51 s at the fastest
        // and 110 s at the slowest.
        return new HordeDemoFigure
        {
            Root = root.Transform, Hips = hips, Torso = torso, Head = head,
            Shoulders = shoulders, Elbows = elbows, HipJoints = hipJoints, Knees = knees,
            Speed = Rng.Range(MinSpeed, MaxSpeed), Phase = Rng.Range(0f, MathF.Tau),
            ArmReach = Rng.Range(40f, 85f), Sway = Rng.Range(4f, 12f),
        };
    }

    static void Viewer(bool night)
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.Transform.Position = new Vector3(0.5f, CameraHeight, CameraBackZ);
        camera.Transform.LookAt(new Vector3(0, 1.2f, 30f));
        camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClipPlane = 200f; c.BackgroundColor = RenderSettings.SkyColor; });
        if (!night) return;
        var torch = new SceneObject("Flashlight");
        // As a child of the camera the torch turns with the view. Its 40 m range reaches to about
        // Z = 36, so the far half of the horde comes out of the dark.
        torch.Transform.SetParent(camera.Transform, worldPositionStays: false);
        torch.Transform.LocalPosition = new Vector3(0.3f, -0.3f, 0);
        torch.Transform.LocalRotation = MathX.Euler(4f, -2f, 0);
        torch.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Color = new Color(1f, 0.95f, 0.85f); l.Intensity = 3f; l.Range = 40f; l.SpotAngle = 38f; });
    }

    /// <summary>
    /// Returns the transform because the joint is what later parts attach to and what the crowd
    /// rotates.
    /// </summary>
    static Transform Joint(string name, Transform parent, Vector3 at)
    {
        var joint = new SceneObject(name);
        joint.Transform.SetParent(parent, worldPositionStays: false);
        joint.Transform.LocalPosition = at;
        return joint.Transform;
    }

    /// <summary>
    /// Unlike Shape, the position is relative to a parent joint. Nothing is returned, as the meshes
    /// only follow their joints.
    /// </summary>
    static void Part(string name, PrimitiveShape shape, Transform parent, Vector3 at, Vector3 scale, Color color)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent, worldPositionStays: false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = new Material(color) { Smoothness = 0.15f }; });
    }

    static SceneObject Box(string name, Vector3 position, Vector3 size, Color color) => Shape(name, PrimitiveShape.Box, position, size, color);

    /// <summary>
    /// The object has no parent, so the local position is the world position. Callers fetch the
    /// MeshRenderer without a null check, which holds because it is added here.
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
