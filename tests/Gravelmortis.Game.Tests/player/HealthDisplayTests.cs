/*
 * Checks what a player sees of health, armour and damage: the floating bar over other soldiers,
 * the blood on the local player's own screen and the values on the HUD. Each test spawns a soldier
 * through SoldierScene, changes its AttackHandler directly or through BulletImpact, and reads the
 * result back from the UI components. Displays that follow in their own update need frames to run
 * between the change and the check.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class HealthDisplayTests : GameTest
{
    readonly SoldierScene scene = new();

    [Theory]
    [InlineData(1, "HealthBar")]   // an enemy shows red health
    [InlineData(0, "ArmorBar")]    // a friend shows blue armour
    public void Other_soldiers_carry_one_bar_that_follows_their_health_and_armour(int team, string shown)
    {
        var other = scene.Spawn(new Vector3(3, 0, 5), beforeStart: i => i.Init(false));
        // The local player counts as team 0 here, so 1 makes this soldier an enemy and 0 a friend.
        other.Config.currentTeamID = team;
        other.Config.isReady = true;
        scene.Run.GameSeconds(0.5);
        var canvas = other.Root.Transform.Find("FloatingBar")!;
        Assert.True(canvas.GameObject.ActiveInHierarchy);
        var visible = canvas.GetComponentsInChildren<Gravelmortis.Platform.UI.Slider>().Select(s => s.Name).ToArray();
        // The search leaves out inactive children, so the other bar has to be switched off, not
        // merely empty.
        Assert.Equal([shown], visible);

        other.Health.hp = other.Health.maxHp = 100f;
        other.Health.armor = other.Health.maxArmor = 100f;
        other.Health.maxHPbar = 200f;
        other.Health.BulletImpact(1, null, WeaponCalibre.c_556, Vector3.Zero, Vector3.One, Vector3.UnitZ, 50f, 1f);
        // The hit of 50 leaves 150 of the 200 points of health and armour together: 150 / 200 =
        // 0.75.
        Assert.Equal(0.75f, canvas.Find(shown)!.GetComponent<Gravelmortis.Platform.UI.Slider>()!.Value, 3);
    }

    [Fact]
    public void The_local_player_sees_no_bar_of_their_own_and_blood_on_the_screen_when_hurt()
    {
        var me = scene.Spawn(Vector3.Zero);
        scene.Run.Frame();
        Assert.False(me.Root.Transform.Find("FloatingBar")!.GameObject.ActiveSelf);
        me.Health.maxHp = 100f;
        me.Health.hp = 60f;
        me.Health.armor = 0f;
        me.Health.refreshArmorHealth();
        var blood = Camera.Main!.GetComponent<BloodOverlay>()!;
        Assert.Equal(0.7f, blood.Amount, 3);
        Assert.Equal(0.12f, blood.MinimumAmount, 3);
        // The blood fades from 0.7 but stops at the minimum, which stays as long as health is at
        // 60 of 100.
        scene.Run.GameSeconds(3);
        Assert.Equal(0.12f, blood.Shown, 3);
    }

    [Fact]
    public void The_local_players_hud_shows_health_armour_and_the_restricted_area_count()
    {
        var me = scene.Spawn(Vector3.Zero);
        var hud = me.Root.GetComponentInChildren<Gravelmortis.Game.Hud.HUDProcessing>(includeInactive: true)!;
        hud.GameObject.SetActive(true);
        scene.Run.Frames(2);
        me.Health.maxHp = 100f;
        me.Health.hp = 100f;
        me.Health.armor = 0f;
        // With no armour to absorb it, the whole hit comes off health: 100 - 30 = 70.
        me.Health.BulletImpact(1, null, WeaponCalibre.c_556, Vector3.Zero, Vector3.One, Vector3.UnitZ, 30f, 1f);
        scene.Run.Frame();
        Assert.Equal(70f, hud.f_health, 3);
        Assert.Equal(0f, hud.f_armor, 3);

        me.Health.EnterDeadzone();
        scene.Run.GameSeconds(1.5);
        Assert.True(hud.deadzoneAlarm!.GameObject.ActiveInHierarchy);
        Assert.Equal("RESTRICTED AREA!\n9", hud.deadzoneAlarm.Value);
        me.Health.LeftDeadzone();
        scene.Run.Frame();
        Assert.False(hud.deadzoneAlarm.GameObject.ActiveSelf);
    }
}
