/*
 * Builds a small test yard in code: sun, ground, a ring of posts, the demo body and a camera that
 * follows it. Build only sets the scene up; movement is left to the DemoBodyDriver and
 * DemoBodyCamera components it attaches. GameContent registers Build under SceneName.
 */
using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content;

/// <summary>The demo body alone in a lit yard, walking its programme, for judging the animation.</summary>
public static class DemoBodyScene
{
    public const string SceneName = "demo-body";

    const float YardSize = 30f;
    static readonly Color Ground = new(0.4f, 0.38f, 0.34f);
    static readonly Color Marker = new(0.55f, 0.5f, 0.3f);

    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.52f, 0.63f, 0.8f);
        var sun = new SceneObject("Sun") { Tag = Tags.MainLight };
        sun.Transform.Rotation = MathX.Euler(45f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.15f; l.Color = new Color(1f, 0.96f, 0.88f); });

        var ground = new SceneObject("Ground");
        // Half the 0.1 thickness below zero puts the ground's top at height 0, where the posts
        // stand too (centre 0.4, height 0.8).
        ground.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        ground.Transform.LocalScale = new Vector3(YardSize, 0.1f, YardSize);
        ground.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Box; r.Material = new Material(Ground); });
        for (var i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees close the circle; i = 2 gives 90 degrees, so that post
            // stands at x 0, z 7.
            var a = i * MathF.PI / 4f;
            var post = new SceneObject("Post" + i);
            post.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 7f, 0.4f, MathF.Sin(a) * 7f);
            post.Transform.LocalScale = new Vector3(0.2f, 0.8f, 0.2f);
            post.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Box; r.Material = new Material(Marker); });
        }

        var body = DemoBody.Build("DemoBody", new Vector3(-3f, 0, 0));
        body.AddComponent<DemoBodyDriver>();

        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        // Reads the sky colour set at the top of Build, so that assignment must come first.
        camera.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.BackgroundColor = RenderSettings.SkyColor; });
        camera.AddComponent<DemoBodyCamera>(f => f.Target = body.Transform);
    }
}
