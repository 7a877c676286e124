/*
 * Assembles the animation test scene from code: light, ground, a ring of posts, the demo body and
 * a camera. Build puts DemoBodyDriver on the body to run its programme and gives the body's
 * transform to DemoBodyCamera to follow. The body therefore has to exist before the health bar and
 * the camera are set up.
 */
using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>The demo body alone in a lit yard, walking its programme, for judging the animation.</summary>
public static class DemoBodyScene
{
    public const string SceneName = "demo-body";

    const float YardSize = 30f;
    static readonly Color Ground = new(0.4f, 0.38f, 0.34f);
    static readonly Color Marker = new(0.55f, 0.5f, 0.3f);
    static readonly Color Health = new(0.25f, 0.85f, 0.3f);
    const float BarHeightAboveHead = 0.45f, BarFill = 0.7f;

    /// <summary>A health bar over the head, as other players' bodies carry one.</summary>
    static void FloatingBar(Transform head)
    {
        // A child of the head bone, so the bar follows the head's animation.
        var bar = SceneObject.Create("FloatingCanvas", head, new Vector3(0, BarHeightAboveHead, 0));
        var canvas = bar.AddComponent<Canvas>(c => { c.RenderMode = CanvasRenderMode.WorldSpace; c.WorldSize = new Vector2(80, 10); });
        RectTransform.Create("Back", canvas.Transform).Stretch().GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.6f));
        // Created after the dark backing so that it draws on top, and inset to leave a dark rim.
        var fill = RectTransform.Create("healthBar", canvas.Transform).Stretch(1.5f);
        fill.GameObject.AddComponent<Image>(i => { i.Color = Health; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = BarFill; });
    }

    public static void Build()
    {
        // Set first, because the camera below copies it as its background colour.
        RenderSettings.SkyColor = new Color(0.52f, 0.63f, 0.8f);
        var sun = new SceneObject("Sun") { Tag = Tags.MainLight };
        sun.Transform.Rotation = MathX.Euler(45f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.15f; l.Color = new Color(1f, 0.96f, 0.88f); });

        var ground = new SceneObject("Ground");
        // Half the slab's 0.1 thickness down, which puts its top at height 0, where the body
        // stands.
        ground.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        ground.Transform.LocalScale = new Vector3(YardSize, 0.1f, YardSize);
        ground.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Box; r.Material = new Material(Ground); });
        for (var i = 0; i < 8; i++)
        {
            // Eight posts, 45 degrees apart on a circle of 7 m radius.
            var a = i * MathF.PI / 4f;
            var post = new SceneObject("Post" + i);
            post.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 7f, 0.4f, MathF.Sin(a) * 7f);
            post.Transform.LocalScale = new Vector3(0.2f, 0.8f, 0.2f);
            post.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Box; r.Material = new Material(Marker); });
            // Every other post carries a pickup's floating mark.
            if (i % 2 == 0) continue;
            var mark = SceneObject.Create("LutIndicator", null, post.Transform.Position + new Vector3(0, 1.2f, 0));
            // Posts 1 and 5 get the red arrow, posts 3 and 7 the green cross.
            mark.AddComponent<FloatingText>(t => { t.Value = i % 4 == 1 ? "▼" : "✚"; t.Color = i % 4 == 1 ? Color.Red : Color.Green; t.FontSize = 45; t.CharacterSize = 0.1f; });
        }

        // Walking at 1.4 m/s while turning 28 degrees a second makes a circle of about 2.9 m
        // radius, so this start keeps the walk roughly around the yard's centre.
        var body = DemoBody.Build("DemoBody", new Vector3(-3f, 0, 0));
        body.AddComponent<DemoBodyDriver>();
        // Relies on DemoBody naming a bone "Head".
        FloatingBar(body.Transform.FindDeep("Head")!);

        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.BackgroundColor = RenderSettings.SkyColor; });
        camera.AddComponent<DemoBodyCamera>(f => f.Target = body.Transform);
    }
}
