using System.Numerics;
using Gravelmortis.Game.Content.Rewards;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>A showcase of the rewards column on its own, with a profile to pay into (`--scene mainmenu-rewards`; the name marks it as a main menu, where adverts may show).</summary>
public static class RewardsGallery
{
    public const string SceneName = "mainmenu-rewards";

    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.1f, 0.11f, 0.14f);
        new SceneObject("Camera").AddComponent<Camera>(c => c.BackgroundColor = new Color(0.1f, 0.11f, 0.14f));
        new SceneObject("Profile").AddComponent<PlayerConfigStorage>();
        var canvas = new SceneObject("RewardsCanvas").AddComponent<Canvas>(c => { c.ReferenceResolution = new Vector2(1920, 1080); c.MatchWidthOrHeight = 0.5f; });
        RewardsPanel.Build(canvas.Transform);
    }
}
