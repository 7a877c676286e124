using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>
/// The blood effects every monster shares, by the role index its damage model uses: sprays and spurts
/// that fly from the hit point, bursts, the flow of a stump and the trail of a torn-off piece.
/// </summary>
public static class BloodTemplates
{
    static readonly Color FreshBlood = new(0.55f, 0.02f, 0.02f);
    static readonly Color DarkBlood = new(0.3f, 0.01f, 0.01f);
    static readonly Color Wound = new(0.42f, 0.05f, 0.04f);
    const float DropSize = 0.05f;
    const float SpraySpread = 0.22f;

    /// <summary>Templates by role: 0 torso exit spray, 1 head burst, 2 torso entry spray, 4 omni burst, 5 stump flow, 6 light spurt, 8 trail.</summary>
    public static List<Template?> Zombie { get; private set; } = [];

    public static void Register()
    {
        var exit = Templates.Register("Blood/TorsoExit", () => Spray("TorsoExit", 6, SpraySpread, FreshBlood));
        var headBurst = Templates.Register("Blood/HeadBurst", () => Burst("HeadBurst", 12, 0.35f, FreshBlood));
        var entry = Templates.Register("Blood/TorsoEntry", () => Spray("TorsoEntry", 4, SpraySpread * 0.6f, DarkBlood));
        var omni = Templates.Register("Blood/OmniBurst", () => Burst("OmniBurst", 10, 0.5f, FreshBlood));
        var flow = Templates.Register("Blood/StumpFlow", StumpFlow);
        var light = Templates.Register("Blood/LightSpurt", () => Spray("LightSpurt", 3, SpraySpread * 0.5f, FreshBlood));
        var trail = Templates.Register("Blood/Trail", () => Drop("Trail", Vector3.Zero, DropSize * 1.5f, DarkBlood));
        Zombie = [exit, headBurst, entry, null, omni, flow, light, null, trail];
    }

    /// <summary>Drops flung forward along the effect's +Z in a narrow cone.</summary>
    static SceneObject Spray(string name, int drops, float spread, Color colour)
    {
        var root = new SceneObject("Blood" + name);
        for (var i = 0; i < drops; i++)
        {
            var along = 0.08f + 0.07f * i;
            var side = Rng.InsideUnitCircle * spread * along;
            Drop(name + i, new Vector3(side.X, side.Y, along), DropSize * (1f - 0.08f * i), colour).Transform.SetParent(root.Transform, false);
        }
        return root;
    }

    /// <summary>Drops all round the point.</summary>
    static SceneObject Burst(string name, int drops, float radius, Color colour)
    {
        var root = new SceneObject("Blood" + name);
        for (var i = 0; i < drops; i++)
            Drop(name + i, Rng.InsideUnitSphere * radius, DropSize * 1.4f, colour).Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>A raw cap over the cut with a thin run of blood below it; stays as long as the body.</summary>
    static SceneObject StumpFlow()
    {
        var root = new SceneObject("BloodStumpFlow");
        var cap = SceneObject.Create("Cap", root.Transform, Vector3.Zero);
        cap.Transform.LocalScale = new Vector3(0.13f, 0.03f, 0.13f);
        cap.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cylinder; r.Material = new Material(Wound); r.CastShadows = false; });
        var run = SceneObject.Create("Run", root.Transform, new Vector3(0f, 0f, 0.05f));
        run.Transform.LocalScale = new Vector3(0.03f, 0.03f, 0.12f);
        run.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Box; r.Material = new Material(FreshBlood); r.CastShadows = false; });
        return root;
    }

    static SceneObject Drop(string name, Vector3 at, float size, Color colour)
    {
        var drop = SceneObject.Create(name, null, at);
        drop.Transform.LocalScale = new Vector3(size, size, size);
        drop.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Material = new Material(colour); r.CastShadows = false; });
        return drop;
    }
}
