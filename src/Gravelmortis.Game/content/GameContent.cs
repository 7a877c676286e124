/*
 * Fills the game's registries at start: menu screens, scenes, object templates and run report
 * sections. Register stores the start options first, then hands over build methods as delegates,
 * so the scenes named here are not built by registering them. The options finally decide how the
 * autopilots behave and whether a level is prepared for launch.
 */
using Gravelmortis.Game.Autopilot;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Content.Menu;
using Gravelmortis.Game.Content.Showcase;
using Gravelmortis.Game.Content.Monsters;
using Gravelmortis.Game.Content.Rewards;
using Gravelmortis.Game.Content.Soldier;
using Gravelmortis.Game.Content.Weapons;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Perks;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content;

/// <summary>Registers every scene (build index order) and object template of the game.</summary>
public static class GameContent
{
    public const string MainMenuScene = "MainMenu";

    /// <summary>
    /// Holds the defaults until Register replaces them, so it can be read earlier without a null
    /// check.
    /// </summary>
    public static GameStartOptions StartOptions { get; internal set; } = new();

    public static void Register(GameStartOptions options)
    {
        StartOptions = options;
        MenuScene.NewStart();
        MenuScreens.Register(MenuScreens.Campaign, () => CampaignScreen.Build(null));
        OnlineMenuEntries.Register();
        // Build index 0 is the main menu; the plain list of every level zone is a developer's scene (F12 in the menu).
        SceneRegistry.Register(MainMenuScene, MenuScene.Build);
        // Registration order gives the build index, so new scenes must go below the main menu to
        // leave it at 0.
        SceneRegistry.Register(LevelList.SceneName, LevelList.Build);
        SceneRegistry.Register(TestRoom.SceneName, TestRoom.Build);
        HordeDemo.Register();
        SceneRegistry.Register(UiGallery.SceneName, UiGallery.Build);
        SceneRegistry.Register(DemoBodyScene.SceneName, DemoBodyScene.Build);
        SceneRegistry.Register(RewardsGallery.SceneName, RewardsGallery.Build);
        SceneRegistry.Register(CampaignScene.SceneName, CampaignScene.Build);
        SceneRegistry.Register(Menus.OnlineMenuScene.SceneName, Menus.OnlineMenuScene.Build);
        MonsterContent.RegisterTemplates();
        SceneRegistry.Register(MonsterGallery.SceneName, MonsterGallery.Build);
        LevelCatalog.Register();
        SupplyTemplates.Register();
        SoldierTemplates.Register();
        WeaponContent.Register();
        PerkContent.Register();
        HordeAiScene.Register();
        RunReport.AddSection("match", MatchReport.Build);
        RunReport.AddSection("player", MatchReport.BuildPlayer);
        // Passes true only when both flags are set; Autoplay without Campaign passes false.
        CampaignAutoplay.Install(options is { Campaign: true, Autoplay: true });
        // A campaign run must outlast a single level, so quitting with the level is turned on only
        // outside the campaign.
        LevelAutopilot.QuitWithLevel = !options.Campaign;
        if (options.Campaign) RunReport.AddSection("campaign", CampaignReport.Build);
        OnlineReport.Reset();
        RunReport.AddSection("online", OnlineReport.Build);
        // "--scene NAME --location N" of a level starts that zone as single-player.
        if (options.Scene != null && LevelCatalog.Find(options.Scene) != null)
            OfflineLaunch.Prepare(options.Scene, options.Location ?? 0);
    }
}
