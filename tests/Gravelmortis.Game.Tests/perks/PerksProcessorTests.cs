/*
 * Checks the perk panel, its charger and the perks' effects on a soldier spawned in a headless
 * scene. The constructor writes the preferences and static state first and only then spawns,
 * because which buttons appear depends on the location and the all-perks setting. Tests then press
 * the Perks button, let time pass and read the processor. Waits are in real time where the open
 * panel slows the game, and in game time where a charge or an effect must run its course.
 * RemotePerkTests joins a second client in an online room and has it send the fear call.
 */
using System.Numerics;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Perks;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Tests.Player;
using Gravelmortis.Game.Tests.Weapons;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Protocol;
using Xunit;

namespace Gravelmortis.Game.Tests.Perks;

public class PerksProcessorTests : GameTest
{
    readonly SoldierScene scene;
    readonly Soldier me;
    readonly PerksProcessor perks;

    public PerksProcessorTests() : this("map_devel", 0, allPerks: 0) { }

    /// <summary>
    /// Lets a theory build a second fixture with its own location; xUnit itself creates the class
    /// through the public constructor.
    /// </summary>
    PerksProcessorTests(string location, int zone, int allPerks)
    {
        scene = new SoldierScene();
        PerkContent.Register();
        // Static state, so a finished round left by an earlier test would carry over into this
        // spawn.
        PlayerSpawn.mpRoundFinished = false;
        PrefsStore.SetString("locationName", location);
        PrefsStore.SetInt("locationNum", zone);
        PrefsStore.SetInt("allPerks", allPerks);
        me = scene.Spawn(Vector3.Zero);
        perks = me.Root.GetComponent<PerksProcessor>()!;
    }

    /// <summary>
    /// The time scale is static: a test that stops while the panel is open would leave the next one
    /// running slowly.
    /// </summary>
    protected override void Cleanup() => Time.timeScale = 1f;

    void PressPerks()
    {
        // Down for exactly one frame, the one in which the panel toggles. The release is only
        // recorded; no frame is run after it.
        me.Input.updateButton("Perks", true);
        scene.Run.Frame();
        me.Input.updateButton("Perks", false);
    }

    /// <summary>
    /// Counted in game time. At the open panel's scale of 0.05 the same wait would take 5.2 / 0.05
    /// = 104 real seconds, so the tests charge with the panel closed.
    /// </summary>
    void ChargeFully() => scene.Run.GameSeconds(5.2);

    [Fact]
    public void The_panel_slows_the_game_and_closing_it_ramps_back_to_full_speed_before_shooting_returns()
    {
        PressPerks();
        Assert.True(perks.state);
        Assert.True(perks.perksPanel!.GameObject.ActiveSelf);
        Assert.True(me.Input.forbidShoot);
        scene.Run.RealSeconds(0.5);
        Assert.Equal(0.05f, Time.timeScale, 3);

        PressPerks();
        Assert.False(perks.state);
        Assert.False(perks.perksPanel.GameObject.ActiveSelf);
        var scales = new List<float>();
        // The limit of 200 frames ends the loop if the ramp stalls, and the check for full speed
        // below then fails.
        while (Time.timeScale < 1f && scales.Count < 200)
        {
            Assert.True(me.Input.forbidShoot, "no shooting while the game is still slow, at scale " + Time.timeScale);
            scales.Add(Time.timeScale);
            scene.Run.Frame();
        }
        Assert.Equal(1f, Time.timeScale);
        Assert.False(me.Input.forbidShoot);
        Assert.True(scales.Count > 3, "the speed comes back through a ramp, not at once");
        // Equal to its own sorted copy means the scale never dropped on the way up.
        Assert.Equal(scales.Order(), scales);
    }

    [Theory]
    [InlineData(PerksProcessor.AllAmmo)]
    [InlineData(PerksProcessor.Fear)]
    [InlineData(PerksProcessor.AirStrike)]
    [InlineData(PerksProcessor.FireBullets)]
    [InlineData(PerksProcessor.Undead)]
    public void An_armed_perk_works_only_on_a_full_charge_and_then_once(int perk)
    {
        // Undead is reached through the default arm, so a new perk in the data needs an arm here
        // or it would call the wrong method.
        Action use = perk switch
        {
            PerksProcessor.AllAmmo => perks.InitiateAllAmmo,
            PerksProcessor.Fear => perks.InitiateFear,
            PerksProcessor.AirStrike => perks.InitiateAirstrike,
            PerksProcessor.FireBullets => perks.InitiateFireBullets,
            _ => perks.InitiateUndead,
        };
        PressPerks();
        use();
        Assert.False(perks.used[perk]);
        Assert.True(perks.perkButtons[perk]!.GameObject.ActiveSelf);
        Assert.True(perks.state, "a refused perk leaves the panel open");

        // Closes the panel so that the charge runs at normal speed.
        PressPerks();
        ChargeFully();
        Assert.True(perks.perkArmed);
        Assert.Equal("READY", perks.perkCircle!.text);
        PressPerks();
        use();
        Assert.True(perks.used[perk]);
        Assert.False(perks.perkButtons[perk]!.GameObject.ActiveSelf);
        Assert.False(perks.state, "a used perk closes the panel");
        Assert.False(perks.perkArmed);

        // The real second lets the speed ramp finish and adds at most one game second, so one to
        // two game seconds of new charge have passed. The band rules out both a charger that
        // stands still and one that kept its full value.
        scene.Run.RealSeconds(1);
        scene.Run.GameSeconds(1);
        Assert.InRange(perks.perkCircle.fillPercent, 10f, 40f);
    }

    [Fact]
    public void The_redeemer_needs_no_charge_keeps_the_panel_open_and_leaves_the_charger_alone()
    {
        PressPerks();
        // Taken before the perk is used: a restarted charge would fall below it, while the slow
        // half second that follows can only add a little.
        var before = perks.perkCircle!.fillPercent;
        Assert.False(perks.perkArmed);

        perks.InitiateRedeemer();

        Assert.True(perks.used[PerksProcessor.Redeemer]);
        Assert.False(perks.perkButtons[PerksProcessor.Redeemer]!.GameObject.ActiveSelf);
        Assert.True(perks.state);
        scene.Run.RealSeconds(0.5);
        Assert.True(perks.perkCircle.fillPercent >= before, "the running charge was not restarted");
        PressPerks();
        scene.Run.GameSeconds(2);
        // The static blast position is compared with a point one unit above the aim object.
        Assert.True(Vector3.Distance(perks.aimObject!.Position + MathX.Up, BaseCreatureManager.redeemerPos) < 0.05f, "the blast is over the aim point");
    }

    [Fact]
    public void A_redeemer_used_on_a_full_charge_lets_the_charge_fill_again()
    {
        ChargeFully();
        perks.InitiateRedeemer();
        Assert.False(perks.perkArmed);
        ChargeFully();
        Assert.True(perks.perkArmed);
    }

    [Fact]
    public void The_air_strike_carrier_comes_over_the_player_and_its_bombs_go_off_where_they_land()
    {
        // Collects the log from here on, so an error logged anywhere in the strike fails the test
        // at the end.
        using var log = Gravelmortis.Platform.Device.Log.Capture();
        ChargeFully();
        PressPerks();
        perks.InitiateAirstrike();
        // Long enough for the carrier to be in the scene with its first bombs exploding; the later
        // wait checks that both clean up after themselves.
        scene.Run.GameSeconds(1.6);
        Assert.True(Vector3.Distance(me.Movement.animatorObj.Position, BaseCreatureManager.redeemerPos) < 0.05f, "the strike centres on the player");
        Assert.NotEmpty(SceneObject.FindObjectsOfType<AirStrikeCarrier>());
        Assert.NotEmpty(SceneObject.FindObjectsOfType<GrenadeExplosion>());

        scene.Run.GameSeconds(8);
        Assert.Empty(SceneObject.FindObjectsOfType<AirStrikeCarrier>());
        Assert.Empty(SceneObject.FindObjectsOfType<GrenadeExplosion>());
        Assert.Empty(log.Lines.Where(l => l.Level == Gravelmortis.Platform.Device.LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void Undead_glows_rises_holds_and_fades_with_its_switch()
    {
        ChargeFully();
        PressPerks();
        perks.InitiateUndead();
        scene.Run.GameSeconds(3);
        Assert.True(AttackHandler.undead);
        Assert.True(perks.ggRenderer!.Material!.EmissionColor.B > 2f);
        scene.Run.GameSeconds(22);
        Assert.False(AttackHandler.undead);
        Assert.Equal(new Color(0, 0, 0, 1), perks.ggRenderer.Material.EmissionColor);
    }

    /// <summary>
    /// Location, zone, all-perks setting, then the expected visibility in the index order of
    /// perkButtons. The second row shows that the setting overrides the location's flags.
    /// </summary>
    public static TheoryData<string, int, int, bool[]> Offers => new()
    {
        { "map1", 0, 0, [false, false, true, false, true, false] },
        { "map1", 0, 1, [true, true, true, true, true, true] },
        { "map3", 0, 0, [false, true, false, true, false, false] },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_buttons_follow_the_locations_flags_or_all_perks(string location, int zone, int allPerks, bool[] shown)
    {
        var t = new PerksProcessorTests(location, zone, allPerks);
        Assert.Equal(shown, t.perks.perkButtons.Select(b => b!.GameObject.ActiveSelf).ToArray());
    }
}

/// <summary>Perks announced by another client's soldier.</summary>
public class RemotePerkTests : GameTest
{
    readonly SoldierScene scene = new();
    readonly OnlineRoom room;

    public RemotePerkTests() => room = new OnlineRoom(scene.Run);

    protected override void Cleanup() => room.Dispose();

    [Fact]
    public void A_remote_players_fear_makes_this_clients_zombies_flee()
    {
        // Static, so it is cleared first; otherwise the wait below could succeed without any call
        // arriving.
        ZombiePlayMakerAction.isFear = false;
        var copy = room.RemoteCopy(Gravelmortis.Game.Content.Soldier.SoldierTemplates.NameOf(0));
        room.Run.Frames(3);
        var view = copy.GetComponent<NetView>()!;

        // The call finds its target by view id and method name, so the id must come from this
        // client's copy of the remote soldier.
        room.Other.SendRpc(new RpcCall(view.ViewId, RpcTarget.Others, nameof(PerksProcessor.RPC_InitiateFear), []));
        room.Other.Flush();
        room.Until(() => ZombiePlayMakerAction.isFear, "the fear arrives");
    }
}
