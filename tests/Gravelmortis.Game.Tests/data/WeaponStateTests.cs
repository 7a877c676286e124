/*
 * Tests weapon state held in the profile: mastery, wear, ratings, selection, transfer as Base64
 * and level locks. Tests set values on the active character directly, call the service and read
 * the result back, mostly from the saved profile. Weapons are addressed by index in a list of 12,
 * with rifles at 0 to 8 and pistols from 9 on.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Xunit;

namespace Gravelmortis.Game.Tests.Data;

public class WeaponStateTests : ProfileServiceFixture
{
    /// <summary>
    /// Level 1 needs 1000 points and level 2 needs 2000, and the rest carries over: 1900 + 150 -
    /// 2000 = 50. In the last row 2400 points remain at level 3, since one call raises the level
    /// once.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 999, 1, 999, false)]
    [InlineData(1, 0, 1000, 2, 0, true)]
    [InlineData(2, 1900, 150, 3, 50, true)]
    [InlineData(2, 1900, 2500, 3, 2400, true)]
    public void Mastery_gains_at_most_one_level_per_kill(int level, int xp, int gain, int newLevel, int newXp, bool logged)
    {
        var s = NewService();
        Active(s).wConf[3].config = Active(s).wConf[3].config with { masteryLevel = level, masteryXP = xp };
        var steps = new List<string>();
        PlayerConfigStorage.MissionStepDone += steps.Add;
        using var log = Log.Capture();

        s.AddWeaponMasteryXP(3, gain);
        // The event is static and outlives the service, so a handler left attached would also
        // collect the steps of later tests.
        PlayerConfigStorage.MissionStepDone -= steps.Add;

        var c = Stored().wConf[3].config;
        Assert.Equal((newLevel, newXp), (c.masteryLevel, c.masteryXP));
        Assert.Equal(logged, log.Contains("[MASTERY] ak47 Leveled Up! New Level: " + newLevel));
        Assert.Equal(logged ? ["mastery_level_up"] : [], steps);
    }

    /// <summary>
    /// Valid indexes run from 0 to 11, so these are the nearest invalid ones on both sides.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void Mastery_for_a_weapon_index_out_of_range_is_ignored(int index)
    {
        var s = NewService();

        s.AddWeaponMasteryXP(index, 5000);

        Assert.All(Active(s).wConf, w => Assert.Equal(0, w.config.masteryXP));
    }

    /// <summary>
    /// Session wear is added to the permanent wear and capped at 0.1: 0.08 + 0.05 = 0.13 becomes
    /// 0.1, while 0.02 + 0.02 stays 0.04.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 0.05f, 0.1f)]
    [InlineData(0.02f, 0.02f, 0.04f)]
    [InlineData(0f, 0f, 0f)]
    public void Match_wear_becomes_permanent_up_to_the_limit(float persistent, float session, float expected)
    {
        var s = NewService();
        var mmg = s.wConf_GETi("nmachinegun");
        Active(s).wConf[mmg].config.degradeAmountPersistent = persistent;
        s.wConf_SetDegradeTemp(mmg, session);
        // Returns the wear of this session alone, without the permanent part set above.
        Assert.Equal(session, s.GetPriWeaponDegrade());

        s.TransferWeaponDegrade();

        var stored = Stored().wConf[mmg].config;
        Assert.Equal(expected, stored.degradeAmountPersistent, 6);
        Assert.Equal(0f, stored.degradeAmountBySession);
    }

    [Fact]
    public void Ratings_grow_with_the_upgrade_level()
    {
        var s = NewService();
        Active(s).wConf[s.wConf_GETi("nmachinegun")].config.upgradeLevel = 2;

        // Upgrade level 2 gives 1.1 times the base rating: 759 * 1.1 = 834.9. The UI percentage
        // further down divides the plain 759, so the upgrade does not count there.
        Assert.Equal(834.9f, s.GetWeaponRating("nmachinegun"), 3);
        // The attack rating adds both selected weapons; 304 is the pistol's share. The gain for
        // slot 0 is the candidate minus that pistol: 338 - 304 = 34.
        Assert.Equal(834.9f + 304f, s.GetCurrentAttackRating(), 3);
        Assert.Equal(338f - 304f, s.GetCurrentAttackPlus("revolver", 0), 3);
        // Against the flamethrower from index 7 on, against the shotgun below.
        Assert.Equal(289f / 844f, s.getRatingDamagePercent_UI("nsniper"), 4);
        Assert.Equal(759f / 709f, s.getRatingDamagePercent_UI("nmachinegun"), 4);
        Assert.Equal(540f / 675f, s.getRatingDamagePercent("nmachinegun"), 4);
        Assert.Equal(80f / 999f, s.getRatingAmmoPercent("nmachinegun"), 4);
    }

    /// <summary>
    /// The choice is the highest owned index below the flamethrower's 7: of 0 and 3 it is 3, and of
    /// 1 and 8 it is 1. With nothing owned, index 0 is selected all the same.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3 }, 3)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1, 8 }, 1)]
    public void Turning_the_flamethrower_off_selects_the_best_other_owned_rifle(int[] owned, int expected)
    {
        var s = NewService();
        s.wConf_DisableAll();
        foreach (var i in owned) s.wConf_StateByIndex(i, true);
        // Deselects the rifles just marked as owned, so that the flamethrower is the one selected
        // weapon when the rule runs.
        s.disableAllInSlot(1);
        s.wConf_StateByIndex(7, true);

        s.wConf_TurnOffFirethrower();

        Assert.Equal([expected], Stored().wConf.Select((w, i) => (w, i)).Where(x => x.w.en).Select(x => x.i));
    }

    [Fact]
    public void The_flamethrower_rule_leaves_other_selections_alone()
    {
        var s = NewService();

        s.wConf_TurnOffFirethrower();

        // The flamethrower is not selected here, so the starting pair, nmachinegun and mak38, must
        // stay.
        Assert.Equal([6, 9], Active(s).wConf.Select((w, i) => (w, i)).Where(x => x.w.en).Select(x => x.i));
    }

    [Fact]
    public void Weapon_lists_cross_to_other_clients_and_damaged_ones_leave_no_weapons()
    {
        ExpectError("Weapon load from B64 ERROR");
        var sender = NewService();
        sender.SetCurrentWeaponName("ak47", 1);
        sender.wConf_StateByIndex(3, true);
        var remote = NewService();

        remote.wConfFromB64(sender.wConfToB64());
        // The received list goes to both characters, not just the active one, so the second is
        // checked as well.
        Assert.True(remote.pClass.player[1].wConf[3].avail);
        Assert.Equal("ak47", Stored().priWeapon);

        remote.wConfFromB64("AAEAAAD/////AQAAAAAAAAAM");
        // A list that cannot be read leaves empty arrays rather than null or the previous weapons.
        Assert.Empty(remote.pClass.player[0].wConf);
        Assert.Empty(remote.pClass.player[1].wConf);
    }

    [Fact]
    public void Weapon_locks_are_checked_against_the_level()
    {
        var s = NewService();

        // A new character is level 1 and nsniper needs level 4; the out value reports the
        // requirement even when the check fails.
        Assert.False(s.checkWeaponUnlocked("nsniper", out var level));
        Assert.Equal(4, level);
        Assert.True(s.checkWeaponUnlocked("mp7", out _));
        Assert.Equal((12, 8), (s.wConf_Length(), s.wConfLastRifleIndex()));
    }
}
