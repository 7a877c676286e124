/*
 * Exercises the player configuration service: currency, levels, grenades, medkits, armour,
 * factions and the announcing of a player's looks. Tests create a service over the fixture's empty
 * store, act on it, and then compare its live state with Stored(), which decodes the saved
 * profile, so a change that was made but not saved is caught. A second NewService() reads the same
 * store and so stands for the next start or the next life. The remote and bot tests pass callbacks
 * that replace ownership and network calls.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Data;

public class PlayerConfigStorageTests : ProfileServiceFixture
{
    [Fact]
    public void The_first_start_fills_the_ammunition_pool_once()
    {
        using var log = Log.Capture();
        var s = NewService();
        // A value other than 100 shows whether the second service resets the pool again; the log
        // must hold the reset line once for both starts.
        PrefsStore.SetInt("GlobalAmmoTotal", 37);
        NewService();

        Assert.Equal(37, PrefsStore.GetInt("GlobalAmmoTotal"));
        Assert.Single(log.Texts, t => t == "### AMMO_LOG: GlobalAmmoTotal force reset to 100 for first time update.");
        Assert.Equal(1, PlayerConfigStorage.currentPlayerLevel);
        Assert.Equal(30000, s.wConf_GETn("nmachinegun").price); // loaded with the configuration applied
    }

    [Fact]
    public void A_charge_beyond_the_balance_fails_and_changes_nothing()
    {
        var s = NewService();
        Active(s).softCurrency = 10;

        // Hard currency starts at 0, so a charge of 1 fails. The soft charge below equals the
        // balance of 10 and passes, leaving 0.
        Assert.False(s.chargeCurrency('H', 1));
        Assert.True(s.checkCurrency('S', 10));
        Assert.True(s.chargeCurrency('S', 10));
        Assert.Equal((0, 0), (s.softCurrency, s.hardCurrency));
        Assert.Equal(0, Stored().softCurrency);

        s.addCurrency('H', 5);
        s.addCurrency('X', 7); // any letter but 'H' is soft currency
        Assert.Equal((7, 5), (Stored().softCurrency, Stored().hardCurrency));
    }

    [Fact]
    public void Levels_follow_the_experience_thresholds_and_flag_a_level_up_once()
    {
        var s = NewService();

        s.expScore = 399;
        Assert.Equal((1, false), (s.getCurrentLevel(), Active(s).levelUpTrig));
        // Assigning expScore adds to the total: 399 + 1 = 400 reaches level 2, whereas a plain
        // replacement would leave 1 point and level 1.
        s.expScore = 1;
        Assert.Equal(2, s.getCurrentLevel());
        Assert.Equal(1500, s.getNextLevelScore());
        Assert.True(Stored().levelUpTrig);
        // Reading the flag consumes it: the first call returns true, the second false, and the
        // cleared flag is saved as well.
        Assert.True(s.getLevelUpTrig());
        Assert.False(s.getLevelUpTrig());
        Assert.False(Stored().levelUpTrig);

        // At level 20 there is no further threshold, so the numeric form stays at 4,000,000 and
        // the text form says "infinite".
        s.expScore = 4_000_000;
        Assert.Equal(20, s.getCurrentLevel());
        Assert.Equal((4_000_000, "infinite"), (s.getNextLevelScore(), s.getNextLevelScore_str()));
        Assert.Equal(20, Stored().currentLevel);
    }

    [Fact]
    public void Grenades_come_from_the_kind_chosen_first_for_the_life_of_the_service()
    {
        var s = NewService();
        var gr0 = s.getItemByName("gr0");
        var gr1 = s.getItemByName("gr1");
        gr1.pcs = 2;
        // Enabling one grenade kind disables the other, so gr1 is the kind in use when the first
        // grenade is thrown.
        s.setItemByName("gr1", gr1 with { en = true });
        Assert.False(s.getItemByName("gr0").en);

        Assert.Equal(s.getItemIdByName("gr1"), s.useGrenade(out var damage));
        Assert.Equal(591f, damage);
        // Enabling gr0 after the first throw does not change the kind this service uses. The two
        // gr1 pieces run out, the third throw returns -1, and the four gr0 pieces stay untouched.
        s.setItemByName("gr0", gr0 with { en = true });
        Assert.Equal(s.getItemIdByName("gr1"), s.useGrenade(out _));
        Assert.Equal(-1, s.useGrenade(out _));
        Assert.Equal((4, 0), (Stored().items[16].pcs, Stored().items[17].pcs));
    }

    [Fact]
    public void A_character_uses_at_most_two_medkits_per_life()
    {
        var s = NewService();

        Assert.Equal(5, s.medkitsTotal(out var type));
        Assert.Equal(1, type);
        Assert.Equal(2, s.medkitsAvailable());
        // 18 is the medkit's index in the items array. The third use returns -1 although 3 of the
        // 5 pieces remain, because the limit is per service and not per stock.
        Assert.Equal(18, s.useMedkit());
        Assert.Equal(18, s.useMedkit());
        Assert.Equal(-1, s.useMedkit());
        Assert.Equal(3, Stored().items[18].pcs);
        Assert.Equal(2, NewService().medkitsAvailable()); // a new life may use two again
    }

    [Theory]
    [InlineData(true, false, 4, 1)]
    [InlineData(false, true, 3, 2)]
    [InlineData(false, false, 0, 0)]
    public void Grenade_totals_come_from_the_first_enabled_kind_with_pieces(bool firstEnabled, bool secondEnabled, int total, int type)
    {
        var s = NewService();
        var items = Active(s).items;
        // Index 16 is reported as type 1 and index 17 as type 2; with both disabled the total and
        // the type are 0, whatever pieces remain.
        items[16].en = firstEnabled;
        items[17].en = secondEnabled;
        items[17].pcs = 3;

        Assert.Equal(total, s.grenadesTotal(out var kind));
        Assert.Equal(type, kind);
    }

    [Fact]
    public void Armour_is_the_worn_vest_plus_the_worn_camouflage()
    {
        var s = NewService();
        s.setItemByName("vest3", s.getItemByName("vest3") with { avail = true, en = true });
        s.setItemByName("camo5", s.getItemByName("camo5") with { avail = true, en = true });

        Assert.Equal(95f, s.getArmorAmount());
        Assert.Equal(("vest3", "US2", 5), (s.getCurrentVest(), s.getCurrentVestCaption(), s.currentCamo));
        Assert.False(s.getItemByName("vest0").en);
        Assert.Equal(("vest3", "camo5"), (Stored().vestSelected, Stored().camoSelected));
        // The lock depends on the level and not on ownership: vest3 is owned and worn here, yet a
        // level 1 character still fails its requirement of 10.
        Assert.False(s.checkItemUnlocked("vest3", out var level));
        Assert.Equal(10, level);
    }

    [Fact]
    public void Each_faction_has_its_own_character()
    {
        var s = NewService();
        s.addCurrency('S', 100);
        // Switching pIdx redirects the service's properties to the second character. The 100 added
        // before stays with the first (375 + 100 = 475), and the new name lands on the second.
        s.pClass.pIdx = 1;
        s.playerName = "Second";

        Assert.Equal((375, 1, 0), (s.softCurrency, s.hardFaction, s.enemyFaction(1)));
        Assert.Equal(("Player007", "Second"), (Stored(0).pName, Stored(1).pName));
        Assert.Equal(475, Stored(0).softCurrency);
        Assert.Equal("gravelmortis_mh.1.1_3", s.getMPTierSignature(3));
    }

    [Fact]
    public void A_remote_announcement_waits_until_the_service_is_ready()
    {
        var shown = new List<(int, int)>();
        var s = NewService(w =>
        {
            w.IsMine = () => false;
            w.ShowAppearance = (vest, camo) => shown.Add((vest, camo));
        });
        s.isReady = false;

        // The call arrives while isReady is false, so nothing may be shown during three frames;
        // once the flag is set, the looks must appear exactly once.
        s.RPC_SetPlayer(1, 4, 6);
        Run.Frames(3);
        Assert.Empty(shown);
        s.isReady = true;
        Run.Frames(2);

        Assert.Equal([(4, 6)], shown);
        Assert.Equal((1, 1, 4, 6), (s.currentTeamID, s.hardFaction, s.currentVest, s.currentCamo));
    }

    [Fact]
    public void A_bot_driven_here_draws_its_looks_and_announces_them()
    {
        var announced = new List<(int, int, int)>();
        var s = NewService(w =>
        {
            w.IsBot = () => true;
            w.AnnounceSetPlayer = (team, vest, camo) => announced.Add((team, vest, camo));
        });
        // Drops whatever was announced during creation, so that Assert.Single below counts the
        // announcements of Reinit alone.
        announced.Clear();

        s.Reinit(1);

        var (team, vest, camo) = Assert.Single(announced);
        Assert.Equal(1, team);
        Assert.InRange(vest, 0, 6);
        Assert.InRange(camo, 0, 6);
        Assert.True(s.isAI && s.isReady);
        Assert.Equal(1, s.hardFaction);
    }
}
