/*
 * Covers loading, saving and repairing the stored profile, and the Base64 form of weapon lists.
 * Tests put a text under "playerClass", call ProfileStorage.Load and check the returned profile,
 * the log and what the store holds afterwards. The helpers at the end build damaged input: half a
 * text, extra bytes, a missing item key and a huge array. Profiles are compared as JSON, which
 * covers nested values.
 */
using System.Text;
using System.Text.Json;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Data;

public class ProfileStorageTests : GameTest
{
    // Damaged stored values are what these tests feed in; their loads log the damage as errors.
    public ProfileStorageTests()
    {
        // xUnit creates the class anew for each test case, so a profile stored by one case does
        // not reach the next.
        PrefsStore.Open(null);
        ExpectError("Class load ERROR, name: playerClass");
        ExpectError("Weapon load from B64 ERROR");
    }

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    static string AsJson(PlayerClass p) => JsonSerializer.Serialize(p, Json);

    [Fact]
    public void A_fresh_profile_holds_the_starting_kit_in_both_independent_characters()
    {
        var profile = ProfileStorage.Load(new PlayerClass());

        Assert.Equal(23, profile.ver());
        Assert.Equal(["prefab1", "prefab2"], profile.player.Select(p => p.prefabName));
        foreach (var p in profile.player)
        {
            Assert.Equal((375, 0, 1), (p.softCurrency, p.hardCurrency, p.currentLevel));
            Assert.Equal(("nmachinegun", "mak38"), (p.priWeapon, p.secWeapon));
            Assert.Equal(4, p.items[p.itemsD["gr0"]].pcs);
            Assert.Equal(5, p.items[p.itemsD["med0"]].pcs);
            // The indexes of weapons both owned and selected: 6 is nmachinegun and 9 is mak38,
            // matching the two names above.
            Assert.Equal([6, 9], p.wConf.Select((w, i) => (w, i)).Where(x => x.w.avail && x.w.en).Select(x => x.i));
            Assert.Equal(4, p.spProgress["asylum_0_0"].indexInBlock);
            Assert.Equal("idx_DESERT2_desc", p.spProgress["desert2_0_1"].locDescriptionIdx);
        }
        // Changes a plain value and a nested array entry of the first character; the second must
        // keep its own, so the two may not share nested objects.
        profile.player[0].softCurrency = 1;
        profile.player[0].spBlockProgress[0].progressChain[1] = 1;
        Assert.Equal(375, profile.player[1].softCurrency);
        Assert.Equal(0, profile.player[1].spBlockProgress[0].progressChain[1]);
    }

    [Fact]
    public void Rating_bounds_of_a_new_character_start_from_its_zero_statistics()
    {
        var p = new PlayerInstance(0, "prefab1");

        Assert.Equal((0f, 0f, 0), (p.ratingMin.damage, p.ratingMin.accuracy, p.ratingMin.ammoInClip));
        Assert.Equal((0f, 0f), (p.ratingMax.damage, p.ratingMax.reloadTime));
    }

    [Fact]
    public void A_saved_profile_loads_back_unchanged()
    {
        var profile = ProfileStorage.Load(new PlayerClass());
        profile.pIdx = 1;
        profile.player[1].experienceScore = 1234;
        ProfileStorage.Save(profile, "test");

        // Capture starts after the save, so the empty log below speaks for the load alone: an
        // intact profile loads silently.
        using var log = Log.Capture();
        var loaded = ProfileStorage.Load(new PlayerClass());

        Assert.Equal(AsJson(profile), AsJson(loaded));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Pairs a stored text with the start of the log line it must cause. Texts under 10 characters
    /// count as absent and flush; version 22 is reported as a different version; the others fail to
    /// load. Those include 10 characters that are not valid Base64, a weapon list in place of a
    /// profile, and a readable profile lacking the "gr0" key.
    /// </summary>
    public static TheoryData<string, string> DamagedValues() => new()
    {
        { "", "Class FLUSHED, name: playerClass flushCMD: False strlen: 0" },
        { "123456789", "Class FLUSHED, name: playerClass flushCMD: False strlen: 9" },
        { "1234567890", "Class load ERROR, name: playerClass" },
        { Truncated(), "Class load ERROR, name: playerClass" },
        { Convert.ToBase64String(Encoding.UTF8.GetBytes("no profile in here, only words")), "Class load ERROR, name: playerClass" },
        { ProfileStorage.Encode(new PlayerClass { version = 22 }), "Class different version, name: playerClass reloading..." },
        { Convert.ToBase64String(AbsurdArray()), "Class load ERROR, name: playerClass" },
        { Convert.ToBase64String(ProfileWriter.WriteWeapons(new PlayerClass().player[0].wConf)), "Class load ERROR, name: playerClass" },
        { ProfileStorage.Encode(WithoutGrenades()), "Class load ERROR, name: playerClass" },
        { WithTrailingBytes(), "Class load ERROR, name: playerClass" },
    };

    /// <summary>A whole, rich record with a few bytes after its end: not what the game writes.</summary>
    static string WithTrailingBytes()
    {
        var rich = new PlayerClass();
        // A balance far from the default makes acceptance visible: if the record before the extra
        // bytes were kept, the comparison with a new profile would fail.
        rich.player[0].softCurrency = 999_999;
        return Convert.ToBase64String([.. ProfileWriter.Write(rich), 0x0B, 0x00, 0x00]);
    }

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void Damaged_stored_data_ends_with_the_default_profile_stored(string stored, string expectedLine)
    {
        PrefsStore.SetString("playerClass", stored);
        using var log = Log.Capture();

        var loaded = ProfileStorage.Load(new PlayerClass());

        Assert.Contains(log.Texts, t => t.StartsWith(expectedLine, StringComparison.Ordinal));
        Assert.Equal(AsJson(new PlayerClass()), AsJson(loaded));
        // Decodes the store itself, because returning a default without saving it would leave the
        // damaged text to fail again on the next load.
        Assert.Equal(AsJson(new PlayerClass()), AsJson(ProfileStorage.Decode(PrefsStore.GetString("playerClass"))));
    }

    [Fact]
    public void Ten_characters_are_decoded_while_nine_count_as_absent()
    {
        PrefsStore.SetString("playerClass", "1234567890");
        using var log = Log.Capture();

        ProfileStorage.Load(new PlayerClass());

        // Shows the order: decoding fails first, then the profile is flushed with flushCMD True,
        // and strlen still gives the length of the damaged text. Cutting at " (" drops the
        // variable detail after the message.
        Assert.Equal(
            ["Class load ERROR, name: playerClass", "Class FLUSHED, name: playerClass flushCMD: True strlen: 10"],
            log.Texts.Select(t => t.Split(" (")[0]));
    }

    [Fact]
    public void A_damaged_weapon_list_yields_nothing_and_logs_it()
    {
        using var log = Log.Capture();

        Assert.Null(ProfileStorage.LoadWeaponsB64("bm90IGEgbGlzdA=="));
        Assert.Contains(log.ErrorTexts, t => t.StartsWith("Weapon load from B64 ERROR", StringComparison.Ordinal));
        var weapons = new PlayerClass().player[0].wConf;
        // The unchanged list survives the round trip, so the null below can be put down to the
        // renamed weapon.
        Assert.Equal(JsonSerializer.Serialize(weapons, Json),
            JsonSerializer.Serialize(ProfileStorage.LoadWeaponsB64(ProfileStorage.SaveWeaponsB64(weapons)), Json));
        // No model is called "railgun"; one unknown name rejects the whole list, not just its
        // entry.
        weapons[2].name = "railgun";
        Assert.Null(ProfileStorage.LoadWeaponsB64(ProfileStorage.SaveWeaponsB64(weapons)));
    }

    static string Truncated()
    {
        // Keeps the first half of a real profile, so decoding starts on plausible data and runs
        // out before the end.
        var text = ProfileStorage.Encode(new PlayerClass());
        return text[..(text.Length / 2)];
    }

    static PlayerClass WithoutGrenades()
    {
        var profile = new PlayerClass();
        // Removes the name lookup for one item while the items array stays as it is: the stream is
        // well formed, but its content is refused.
        profile.player[0].itemsD.Remove("gr0");
        return profile;
    }

    /// <summary>A profile whose character array claims a hundred million entries in a few bytes.</summary>
    static byte[] AbsurdArray()
    {
        // BinaryWriter's little-endian integers and length-prefixed strings match the layout of
        // the binary format, so the record can be written by hand.
        var s = new MemoryStream();
        var w = new BinaryWriter(s, Encoding.UTF8);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);           // header
        w.Write((byte)12); w.Write(2); w.Write("Gravelmortis.Game");                // library
        // The trailing 4 is the member count and must agree with the names written next and with
        // the types and values after them.
        w.Write((byte)5); w.Write(1); w.Write("PlayerDataCore.PlayerClass"); w.Write(4);
        foreach (var name in new[] { "version", "pIdx", "player", "lastJSONfetchTime" }) w.Write(name);
        w.Write((byte)0); w.Write((byte)0); w.Write((byte)4); w.Write((byte)0);
        w.Write((byte)8); w.Write((byte)8); w.Write("PlayerDataCore.PlayerClass+PlayerInstance[]"); w.Write(2); w.Write((byte)9);
        w.Write(2);
        // Version 23 is the current one, so the load cannot stop at the version check and has to
        // deal with the array.
        w.Write(23); w.Write(0); w.Write((byte)9); w.Write(3); w.Write(0L);        // values; player -> id 3
        w.Write((byte)7); w.Write(3); w.Write((byte)0); w.Write(1); w.Write(100_000_000);
        w.Write((byte)4); w.Write("PlayerDataCore.PlayerClass+PlayerInstance"); w.Write(2);
        // The run of nulls equals the declared length, so the array is consistent in itself and
        // cannot be refused merely for ending early.
        w.Write((byte)14); w.Write(100_000_000);                                   // that many nulls
        w.Write((byte)11);
        return s.ToArray();
    }
}
