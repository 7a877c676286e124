/*
 * Applies the built-in configuration to a new profile and checks which values it replaces and
 * which it leaves. Each test first puts values into the profile that differ from the table, calls
 * Apply, and reads the profile again. Prices, statistics, block locks and league ranges come from
 * the configuration, while ownership, upgrades, wear, mastery and item counts stay with the
 * player. Some results are static members of PlayerClass and so are shared by all profiles.
 */
using Gravelmortis.Game.Data;
using Xunit;

namespace Gravelmortis.Game.Tests.Data;

public class JSONconfigTests : GameTest
{
    [Fact]
    public void Applying_refreshes_shop_data_and_statistics_but_keeps_the_players_own_state()
    {
        var profile = new PlayerClass();
        var p = profile.player[1];
        // The ref local writes straight into the stored element. Without ref, the changes would go
        // to a copy and the profile would keep its old values.
        ref var ak = ref p.wConf[p.wConfD["ak47"]];
        ak.avail = ak.en = true;
        ak.levelLock = 0;
        // Damage is set to 1, far from the table's 590.65, so the test can tell that Apply
        // replaced it while the upgrade, wear and mastery values in the same struct were kept.
        ak.config = ak.config with { upgradeLevel = 2, degradeAmountPersistent = 0.04f, degradeAmountBySession = 0.01f, masteryLevel = 3, masteryXP = 120, damage = 1 };
        p.items[p.itemsD["gr1"]].pcs = 7;

        JSONconfig.Builtin.Apply(profile);

        var w = p.wConf[p.wConfD["ak47"]];
        Assert.Equal((true, true, 0), (w.avail, w.en, w.levelLock));
        Assert.Equal((2, 0.04f, 0.01f, 3, 120), (w.config.upgradeLevel, w.config.degradeAmountPersistent, w.config.degradeAmountBySession, w.config.masteryLevel, w.config.masteryXP));
        Assert.Equal((590.65f, 759.4f, 600f, 88f, 32, 2.0f), (w.config.damage, w.config.damageHead, w.config.firerate, w.config.accuracy, w.config.ammoInClip, w.config.reloadTime));
        Assert.Equal(7, p.items[p.itemsD["gr1"]].pcs);
        Assert.Equal(('H', 200, 591), (p.items[p.itemsD["gr1"]].cuType, p.items[p.itemsD["gr1"]].price, p.items[p.itemsD["gr1"]].armor));
    }

    [Fact]
    public void Weapon_shop_data_and_locks_follow_the_table_unless_owned()
    {
        var profile = new PlayerClass();
        var p = profile.player[0];
        ref var mmg = ref p.wConf[p.wConfD["nmachinegun"]];
        // Makes sure the weapon is not owned, because an owned one would keep its lock and not
        // take level 3 from the table.
        mmg.avail = false;

        JSONconfig.Builtin.Apply(profile);

        // Read again after Apply, so the check sees what the profile now holds.
        var m = p.wConf[p.wConfD["nmachinegun"]];
        Assert.Equal((30000, 'S', 3, 10, 759f, 5f), (m.price, m.cuType, m.levelLock, m.repairCostPerPercent, m.UI_forceValue, m.UI_forceUpgradePerLevel));
        Assert.Equal([350, 1000, 2000, 3500, 5500, 0], m.upgradePrice);
        Assert.Equal(0, p.wConf[p.wConfD["mak38"]].levelLock); // owned from the start: keeps its lock
    }

    [Fact]
    public void Blocks_league_ranges_and_class_wide_values_come_from_the_configuration()
    {
        var profile = new PlayerClass();
        // A short array in one character only, to show that Apply replaces the whole array and
        // does so for each character.
        profile.player[1].leagueRanges = [1];

        JSONconfig.Builtin.Apply(profile);

        foreach (var p in profile.player)
        {
            Assert.Equal([0, 6, 8], p.spBlockProgress.Select(b => b.levelLock));
            Assert.Equal([0, 3, 6, 9, 12, 15, 18, 99], p.leagueRanges);
        }
        Assert.Equal((1f, 0.5f, 180f, 10f), (PlayerClass.playerHPBigMedkitPercent, PlayerClass.playerHPSmallMedkitPercent, PlayerClass.MonserHP, PlayerClass.CreatureAttackScaleGain));
        Assert.Equal((604800, 375, 50), (PlayerClass.SP_EventPeriod, PlayerClass.goldByRewardedAds, PlayerClass.playerHPbase));
        // The first index is the block and the second the reward within it, both from 0, so this
        // is the third reward of the second block.
        Assert.Equal(("SC", 12500), (PlayerClass.blocksReward[1][2].itemID, PlayerClass.blocksReward[1][2].amount));
    }

    [Fact]
    public void Rating_bounds_widen_to_the_configured_statistics()
    {
        var profile = new PlayerClass();

        JSONconfig.Builtin.Apply(profile);

        var p = profile.player[0];
        // The lower bounds stay at the zero statistics of the new character; the upper ones reach the table.
        Assert.Equal((0f, 675.0f, 999), (p.ratingMin.damage, p.ratingMax.damage, p.ratingMax.ammoInClip));
        // Reload time runs the other way: ratingMin holds the larger value, 2.2, and ratingMax
        // stays at 0, so a shorter reload rates higher.
        Assert.Equal((2.2f, 0f), (p.ratingMin.reloadTime, p.ratingMax.reloadTime));
        // The Pi bounds are kept apart from the general ones: the clip reaches 12 here against 999
        // above.
        Assert.Equal((590.65f, 90f, 12), (p.ratingMaxPi.damage, p.ratingMaxPi.accuracy, p.ratingMaxPi.ammoInClip));
    }
}
