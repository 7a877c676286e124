using Gravelmortis.Game.Content;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Bots;

public sealed class AutopilotTests : GameTest
{
    const int MaxFrames = 400 * 60;

    // The runs here start the game with their own options; later tests get the default ones back.
    protected override void Cleanup() => GameContent.Register(new GameStartOptions());

    [Fact]
    public void A_campaign_level_plays_itself_to_its_end_without_an_error()
    {
        var run = TestWorld.Fresh();
        PrefsStore.Open(null);
        Log.ToConsole = false;
        using var log = Log.Capture();
        GameContent.Register(new GameStartOptions(Autoplay: true));
        OfflineLaunch.Prepare("moonlight1", 0);
        run.LoadScene("moonlight1");

        var frames = 0;
        while (!Application.QuitRequested && frames++ < MaxFrames) run.Frame();

        Assert.True(Application.QuitRequested, "the run ends with the level, within 400 s");
        Assert.True(PlayerSpawn.mpRoundFinished);
        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }
}
