/*
 * Lets the autopilot play whole levels, or a set number of frames, and checks that runs end,
 * repeat and win. Play starts from a fresh seeded world, registers the autoplay options, prepares
 * the offline launch and only then loads the scene; it steps frames until the game asks to quit or
 * the limit is reached. Its result is one line of text, so two runs can be compared as strings.
 * The fear test works on a quiet tutorial with zombies placed by hand.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Perks;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Game.Tests.Content;
using Xunit;

namespace Gravelmortis.Game.Tests.Bots;

public sealed class AutopilotTests : GameTest
{
    /// <summary>A won level includes the key search: fifteen simulated minutes is ample.</summary>
    const int MaxFrames = 900 * 60;

    // The runs here start the game with their own options; later tests get the default ones back.
    protected override void Cleanup() => GameContent.Register(new GameStartOptions());

    [Fact]
    public void A_campaign_level_plays_itself_to_its_end_without_an_error()
    {
        var run = TestWorld.Fresh();
        PrefsStore.Open(null);
        Log.ToConsole = false;
        // Opened before the scene loads, so errors logged during loading count as well.
        using var log = Log.Capture();
        GameContent.Register(new GameStartOptions(Autoplay: true));
        OfflineLaunch.Prepare("moonlight1", 0);
        run.LoadScene("moonlight1");

        var frames = 0;
        while (!Application.QuitRequested && frames++ < MaxFrames) run.Frame();

        // The loop also stops at the frame limit, so this tells a finished level from one that ran
        // out of time.
        Assert.True(Application.QuitRequested, "the run ends with the level, within 900 s");
        Assert.True(PlayerSpawn.mpRoundFinished);
        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void A_seeded_run_repeats_exactly()
    {
        var first = Play("map1", 0, seed: 7, MinuteOfPlay);
        var second = Play("map1", 0, seed: 7, MinuteOfPlay);

        Assert.Equal(first, second);
        // Two runs in which nobody fired could match too, so the report must show at least some
        // shooting.
        Assert.DoesNotContain("\"shotsFired\":0,", first);
    }

    [Fact]
    public void The_autopilot_wins_the_tutorial()
    {
        var outcome = Play("map_tutor", 0, seed: 3, MaxFrames);

        Assert.True(PlayerSpawn.spResult, "the tutorial is won: " + outcome);
    }

    [Fact]
    public void When_the_dead_crowd_in_the_autopilot_takes_fear()
    {
        var run = LevelScene.QuietTutorial();
        var soldier = PlayerSpawn.instance!.playerObj!;
        var perks = soldier.GetComponent<PerksProcessor>()!;
        Assert.True(run.Until(() => perks.perkArmed, 60 * 10), "the perk charges");
        // Checked with the perk armed and no zombie placed yet, which shows that the crowd, not
        // the charge, sets fear off.
        Assert.False(perks.used[PerksProcessor.Fear], "nothing near, no fear");

        var body = soldier.GetComponent<PlayerMovement>()!.animatorObj;
        foreach (var angle in new[] { 0f, 120f, 240f })
        {
            var at = body.Position + Vector3.Transform(new Vector3(0f, 0f, 3.5f), MathX.Euler(0f, angle, 0f));
            Templates.Instantiate("ZMan_mult_mob", at, MathX.LookRotation(body.Position - at));
        }
        Assert.True(run.Until(() => perks.used[PerksProcessor.Fear], 60 * 2), "fear is taken");
        Assert.True(ZombiePlayMakerAction.isFear);
    }

    /// <summary>
    /// 3600 frames, counted at 60 a second like MaxFrames. It is a limit on frames, so a run that
    /// quits sooner is shorter.
    /// </summary>
    const int MinuteOfPlay = 60 * 60;

    /// <summary>Plays a zone with the autopilot from a fresh start; what the run leaves, as one line.</summary>
    static string Play(string scene, int zone, int seed, int maxFrames)
    {
        var run = TestWorld.Fresh(seed);
        Log.ToConsole = false;
        GameContent.Register(new GameStartOptions(Autoplay: true));
        OfflineLaunch.Prepare(scene, zone);
        run.LoadScene(scene);
        var frames = 0;
        while (!Application.QuitRequested && frames < maxFrames)
        {
            run.Frame();
            frames++;
        }
        var body = PlayerSpawn.instance!.playerObj!.Transform.Position;
        // The position is written with four decimals, so a smaller drift between two runs does not
        // show. The frame count, spawns, match report and result must match exactly.
        return frames + " frames, " + ZSpawner.zSpawned + " spawned, " + MatchReport.BuildPlayer()!.ToJsonString()
            + " at " + body.ToString("F4", null) + ", won " + PlayerSpawn.spResult;
    }
}
