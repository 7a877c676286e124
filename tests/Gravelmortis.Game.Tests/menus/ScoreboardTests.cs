/*
 * Checks the scoreboard panel, the end-of-round booking and the reward formulas. Match builds a
 * roster in PlayerSpawn and a HUD over it; a test then opens the board with Tab or by setting
 * mpRoundFinished, runs a frame and reads the texts back through MPStatPanel.instance. Roster,
 * panel, preferences and reward rates are reached through statics, so Match sets up a fresh world
 * first and the formula test puts the rates back. That last test needs no HUD and calls
 * RoundRewards directly.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class ScoreboardTests : GameTest
{
    /// <summary>An online HUD over a roster of two sides: me (3 kills) and a bot on side 0, two soldiers and a free place on side 1.</summary>
    static (HUDProcessing Hud, HeadlessRunner Run, PlayerConfigStorage Config) Match(int enemyKills)
    {
        var run = TestWorld.Fresh();
        // Booking goes back to the menu scene: the scenes must be there whatever ran before.
        Gravelmortis.Game.Content.GameContent.Register(new Gravelmortis.Game.Content.GameStartOptions());
        // Input state is static, so keys left down by an earlier test would otherwise reach this
        // one.
        PlatformInput.Reset();
        PrefsStore.Open(null);
        PrefsStore.SetInt("FirstTimeLaunch", 1);
        NetSession.Current.LocalPlayer.SetCustomProperties(new Dictionary<string, object> { ["teamID"] = 0 });
        // The component is added disabled, so it holds the roster filled in below without running
        // its own frame updates. thisID 0 matches the list position of "Me", which must therefore
        // be added first.
        var host = new SceneObject("Host").AddComponent<PlayerSpawn>(p => p.Enabled = false);
        host.thisID = 0;
        // Appends one roster entry and books its kills one at a time as "f_human". Call order
        // fixes the list position, and tests later address Rival as 2 and Other as 3.
        void Add(string name, int side, int kills, bool free = false)
        {
            var node = new PlayerNode(new SceneObject("Spawn" + name).Transform, side) { pName = name, isFree = free };
            for (var i = 0; i < kills; i++) node.Increment("f_human");
            host.playerList.Add(node);
        }
        // Me with 3 and Buddy with 5 make 8 for side 0, the score the outcome cases are measured
        // against.
        Add("Me", 0, 3);
        Add("Buddy", 0, 5);
        Add("Rival", 1, enemyKills);
        Add("Other", 1, 0);
        // The free place must stay off the board: the enemy column is expected to hold Rival and
        // Other and nothing else.
        Add("noll", 1, 0, free: true);
        // One monster and one death for Other put a value in the last two columns, so its row
        // reads "Other 0 1 1".
        host.playerList[3].Increment("f_cre");
        host.playerList[3].Increment("f_death");

        var body = new SceneObject("Body");
        body.AddComponent<ZPlayerInput>();
        var config = body.AddComponent<PlayerConfigStorage>();
        var hud = HudCanvas.Build(body.Transform);
        hud.GameObject.SetActive(true);
        run.Frame();
        return (hud, run, config);
    }

    /// <summary>
    /// Reads one side of the board from top to bottom, each row joined as name, frags, monsters and
    /// deaths. A side is told by the exact X of its rows, so callers derive it from the template
    /// row: its own X for the friendly side, 540 more for the enemy.
    /// </summary>
    static string[] Rows(float x) =>
        MPStatPanel.instance!.strings.Select(r => r.GetComponent<RectTransform>()!)
            .Where(r => r.AnchoredPosition.X == x)
            .OrderByDescending(r => r.AnchoredPosition.Y)
            .Select(r => string.Join(" ", new[] { "Name", "Frags", "Monsters", "Deaths" }.Select(c => r.Transform.Find(c)!.GameObject.GetComponent<Text>()!.Value)))
            .ToArray();

    [Fact]
    public void Tab_shows_both_sides_sorted_by_kills_during_the_round_without_results()
    {
        var (hud, run, _) = Match(enemyKills: 1);

        // The key is down for a single frame. No frame runs after the release, so the checks below
        // see the board as that frame left it.
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(Key.Tab, true);
        run.Frame();
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(Key.Tab, false);

        var panel = MPStatPanel.instance!;
        Assert.True(panel.IsActiveAndEnabled);
        Assert.False(panel.finalStatContainer!.ActiveSelf);
        Assert.False(panel.pageCaption!.GameObject.ActiveSelf);
        var template = panel.statString!.AnchoredPosition;
        // Me was added before Buddy, so this order can come from sorting by kills and not from the
        // roster.
        Assert.Equal(["Buddy 5 0 0", "Me 3 0 0"], Rows(template.X));
        Assert.Equal(["Rival 1 0 0", "Other 0 1 1"], Rows(template.X + 540f));
        var ys = panel.strings.Select(r => r.GetComponent<RectTransform>()!.AnchoredPosition.Y).Distinct().OrderDescending();
        // Both sides use the same heights, so four rows leave two distinct values, 40 apart going
        // down.
        Assert.Equal([template.Y, template.Y - 40f], ys);
        Assert.Equal(MPStatPanel.FriendlyName, panel.strings[0].Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Color);

        // A kill redraws the open board.
        PlayerSpawn.instance!.playerList[2].Increment("f_human");
        PlayerSpawn.instance.playerList[2].Increment("f_human");
        // Rival goes from 1 to 3 kills, and this call alone redraws the rows; no frame runs in
        // between.
        hud.UpdateHUDStat();
        Assert.Equal("Rival 3 0 0", Rows(template.X + 540f)[0]);
    }

    /// <summary>
    /// Side 0 stands at 8 kills, so 1 enemy kill is a victory, 20 a defeat and 8 a draw.
    /// </summary>
    [Theory]
    [InlineData(1, "VICTORY")]
    [InlineData(20, "DEFEAT")]
    [InlineData(8, "DRAW")]
    public void The_end_of_the_round_names_the_outcome_and_save_books_its_rewards_once(int enemyKills, string caption)
    {
        var (_, run, config) = Match(enemyKills);
        // Read before the round ends, because the booking is checked as a difference from these
        // values.
        var expBefore = config.expScore;
        var silverBefore = config.softCurrency;
        PlayerSpawn.mpRoundFinished = true;
        run.Frame();

        var panel = MPStatPanel.instance!;
        Assert.True(panel.IsActiveAndEnabled);
        Assert.Equal(caption, panel.pageCaption!.Value);
        Assert.Equal(("8", enemyKills.ToString()), (panel.friendlyScore!.Value, panel.enemyScore!.Value));
        var expected = RoundRewards.For(8, enemyKills, 3);
        Assert.Equal(expected.Experience + " ", panel.roundExp!.Value);

        panel.saveButton!.OnClick.Invoke();
        // The second click must add nothing: the stored totals below allow for one reward.
        panel.saveButton.OnClick.Invoke();

        // Decodes the saved profile instead of reading config, so the test proves that the rewards
        // were written to storage.
        var stored = ProfileStorage.Decode(PrefsStore.GetString("playerClass")).player[0];
        Assert.Equal(expBefore + expected.Experience, stored.experienceScore);
        Assert.Equal(silverBefore + expected.Silver, stored.softCurrency);
    }

    [Fact]
    public void Round_rewards_pay_victory_defeat_and_draw_by_their_formulas()
    {
        // The rates are static and shared with other tests; the finally block restores them even
        // when an assertion throws.
        var saved = (PlayerClass.MP_expPerRound, PlayerClass.MP_expVictory, PlayerClass.MP_expPerMyFrag, PlayerClass.MP_silverPerMyFrag, PlayerClass.MP_silverPerFractionFrag);
        try
        {
            (PlayerClass.MP_expPerRound, PlayerClass.MP_expVictory, PlayerClass.MP_expPerMyFrag, PlayerClass.MP_silverPerMyFrag, PlayerClass.MP_silverPerFractionFrag) = (100, 200, 5, 40, 10);
            // With 3 own kills at 5 experience and 40 silver, a 6 to 2 victory pays 315 and 180,
            // and a 4 to 4 draw 115 and 160. In a defeat the 15 experience for kills shrinks to 7,
            // which gives 107 and 60 silver.
            var cases = new (int Mine, int Theirs, RoundRewards Expected)[]
            {
                (6, 2, new(RoundOutcome.Victory, 100 + 200 + 15, 3 * 40 + 6 * 10)),
                (2, 6, new(RoundOutcome.Defeat, 100 + 7, 60)),
                (4, 4, new(RoundOutcome.Draw, 100 + 15, 3 * 40 + 4 * 10)),
            };
            foreach (var (mine, theirs, expected) in cases) Assert.Equal(expected, RoundRewards.For(mine, theirs, myKills: 3));
        }
        finally
        {
            (PlayerClass.MP_expPerRound, PlayerClass.MP_expVictory, PlayerClass.MP_expPerMyFrag, PlayerClass.MP_silverPerMyFrag, PlayerClass.MP_silverPerFractionFrag) = saved;
        }
    }
}
