using Gravelmortis.Game.Content;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Tests.Menus;

/// <summary>
/// The main menu scene in a fresh engine with settings in memory. By default the consent is given
/// (as on every start after the first); <see cref="Restart"/> starts the game again on the same settings.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public HeadlessRunner Run { get; private set; } = null!;
    public LogCapture Log { get; }
    readonly List<Uri> opened = new();

    public MenuFixture(bool consentGiven = true, Action? prefs = null, string? user = null)
    {
        Platform.Device.Log.ToConsole = false;
        Log = Platform.Device.Log.Capture();
        TestWorld.Reset();
        if (consentGiven) PrefsStore.SetInt("GPDR", 1);
        else PrefsStore.DeleteAll();
        prefs?.Invoke();
        GameServices.Configure(user);
        Application.UrlOpener = opened.Add;
        Start();
    }

    public IReadOnlyList<Uri> OpenedUrls => opened;
    public MainMenu Menu => MainMenu.instance!;
    public PlayerConfigStorage Config => Menu.pI!;
    public ItemShopNew Shop => Menu.shopWindow!.GetComponent<ItemShopNew>()!;

    /// <summary>The game starts again: a new engine and scene, the same stored settings.</summary>
    public void Restart()
    {
        Engine.Reset();
        Start();
    }

    void Start()
    {
        _ = GameTest.Watch;
        Run = HeadlessRunner.Fresh();
        Application.ResetQuit();
        MainMenu.runOnce = true;
        GameContent.Register(new GameStartOptions());
        Run.LoadScene(GameContent.MainMenuScene);
        Run.Frames(2);
    }

    public void Press(string name) => Run.Press(name);

    /// <summary>Gives the player a level, and money to spend, stored as the game would.</summary>
    public void Player(int level = 1, int silver = 0, int gold = 0)
    {
        var p = Config.pClass.player[Config.pClass.pIdx];
        p.currentLevel = level;
        p.softCurrency = silver;
        p.hardCurrency = gold;
        Config.SavePlayerConfig("test: player");
        PlayerConfigStorage.currentPlayerLevel = level;
    }

    public void Dispose()
    {
        Engine.Reset();
        Application.UrlOpener = uri => Platform.Device.Log.Info("Would open " + uri);
        GameServices.Configure(null);
        Log.Dispose();
    }
}
