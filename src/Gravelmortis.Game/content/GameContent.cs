using Gravelmortis.Game.Content.Monsters;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content;

/// <summary>Registers every scene (build index order) and object template of the game.</summary>
public static class GameContent
{
    public const string MainMenuScene = "MainMenu";

    public static GameStartOptions StartOptions { get; private set; } = new();

    public static void Register(GameStartOptions options)
    {
        StartOptions = options;
        // Build index 0 is the main menu; until the menus exist it shows the test room.
        SceneRegistry.Register(MainMenuScene, TestRoom.Build);
        SceneRegistry.Register(TestRoom.SceneName, TestRoom.Build);
        HordeDemo.Register();
        MonsterContent.Register();
    }
}
