using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>
/// The blood effects every monster shares, by the role index its damage model uses: sprays and spurts
/// that fly from the hit point along the effect's forward and fall, bursts all round, the steady
/// dribble of a stump and the trail of a torn-off piece.
/// </summary>
public static class BloodTemplates
{
    static readonly Color FreshBlood = new(0.6f, 0.02f, 0.02f);
    static readonly Color DarkBlood = new(0.28f, 0.01f, 0.01f);
    static readonly Color Wound = new(0.42f, 0.05f, 0.04f);
    const float Gravity = 1f;
    const float DropSize = 0.045f;

    /// <summary>Templates by role: 0 torso exit spray, 1 head burst, 2 torso entry spray, 4 omni burst, 5 stump flow, 6 light spurt, 8 trail.</summary>
    public static List<Template?> Zombie { get; private set; } = [];

    public static void Register()
    {
        var exit = Templates.Register("Blood/TorsoExit", () => Spray("TorsoExit", count: 22, speed: new MinMax(2f, 5f), cone: 18f, size: DropSize * 1.2f));
        var headBurst = Templates.Register("Blood/HeadBurst", () => Burst("HeadBurst", count: 45, speed: new MinMax(1.5f, 4.5f), size: DropSize * 1.6f));
        var entry = Templates.Register("Blood/TorsoEntry", () => Spray("TorsoEntry", count: 10, speed: new MinMax(1f, 2.5f), cone: 30f, size: DropSize));
        var omni = Templates.Register("Blood/OmniBurst", () => Burst("OmniBurst", count: 30, speed: new MinMax(1f, 3f), size: DropSize * 1.3f));
        var flow = Templates.Register("Blood/StumpFlow", StumpFlow);
        var light = Templates.Register("Blood/LightSpurt", () => Spray("LightSpurt", count: 6, speed: new MinMax(1f, 2f), cone: 25f, size: DropSize * 0.8f));
        var trail = Templates.Register("Blood/Trail", Trail);
        Zombie = [exit, headBurst, entry, null, omni, flow, light, null, trail];
    }

    static ParticleSystem Particles(SceneObject obj, MinMax speed, float size, Color colour) =>
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = false;
            p.Duration = 0.1f;
            p.RateOverTime = 0f;
            p.StartLifetime = new MinMax(0.5f, 1.1f);
            p.StartSpeed = speed;
            p.StartSize = new MinMax(size * 0.6f, size);
            p.StartColor = colour;
            p.StartColorAlternative = DarkBlood;
            p.EndSizeFactor = 0.6f;
            p.GravityModifier = Gravity;
            p.SimulationSpace = ParticleSpace.World;
        });

    /// <summary>Drops flung along the effect's forward in a cone.</summary>
    static SceneObject Spray(string name, int count, MinMax speed, float cone, float size)
    {
        var root = new SceneObject("Blood" + name);
        var p = Particles(root, speed, size, FreshBlood);
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = cone;
        p.Bursts.Add(new ParticleBurst(0f, count));
        return root;
    }

    /// <summary>Drops all round the point.</summary>
    static SceneObject Burst(string name, int count, MinMax speed, float size)
    {
        var root = new SceneObject("Blood" + name);
        var p = Particles(root, speed, size, FreshBlood);
        p.Shape = ParticleShape.Sphere;
        p.Radius = 0.08f;
        p.Bursts.Add(new ParticleBurst(0f, count));
        return root;
    }

    /// <summary>A raw cap over the cut that keeps dribbling; it stays as long as the body.</summary>
    static SceneObject StumpFlow()
    {
        var root = new SceneObject("BloodStumpFlow");
        var cap = SceneObject.Create("Cap", root.Transform, Vector3.Zero);
        cap.Transform.LocalScale = new Vector3(0.13f, 0.03f, 0.13f);
        cap.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cylinder; r.Material = new Material(Wound); r.CastShadows = false; });
        var dribble = Particles(root, new MinMax(0.3f, 0.9f), DropSize * 0.8f, FreshBlood);
        dribble.Loop = true;
        dribble.Duration = 1f;
        dribble.RateOverTime = 14f;
        dribble.Shape = ParticleShape.Cone;
        dribble.ConeAngle = 20f;
        return root;
    }

    /// <summary>Dark drops left behind a flying or crawling piece.</summary>
    static SceneObject Trail()
    {
        var root = new SceneObject("BloodTrail");
        var trail = Particles(root, new MinMax(0f, 0.2f), DropSize, DarkBlood);
        trail.Loop = true;
        trail.Duration = 1f;
        trail.RateOverTime = 10f;
        trail.Shape = ParticleShape.Point;
        return root;
    }
}
