/*
 * Passes a sample profile through BinaryFormatter in both directions and compares the results as
 * JSON text. Our writer and reader work on PlayerClass, the formatter on the Legacy declarations,
 * and OurLibraryBinder links the library name in our stream to the assembly that holds those
 * declarations.
 */
using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text.Json;
using Gravelmortis.Game.Data;
using Xunit;
using Legacy = PlayerDataCore.PlayerClass;

namespace Gravelmortis.Game.Tests.Data;

/// <summary>
/// The stored profile and the weapon list against the standard MS-NRBF implementation: what we write
/// it reads into the same values, and what it writes we read.
/// </summary>
public class ProfileInteropTests : GameTest
{
    /// <summary>
    /// System.Text.Json skips public fields by default; a field left out of both texts could differ
    /// without failing a test.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// Sets values that are easy to lose on the way: the second character active, a 64-bit time, a
    /// char, a nested array entry and a name whose 6 characters take 11 bytes in UTF-8.
    /// </summary>
    static PlayerClass SampleProfile()
    {
        var profile = new PlayerClass { pIdx = 1, lastJSONfetchTime = 1_700_000_000_123 };
        JSONconfig.Builtin.Apply(profile);
        var p = profile.player[1];
        p.pName = "Ёжик_Ω";
        p.hardCurrency = 77;
        p.wConf[3].config.degradeAmountPersistent = 0.0625f;
        p.wConf[3].config.upgradeLevel = 2;
        p.items[2].cuType = 'H';
        var loc = p.spProgress["desert2_0_1"];
        loc.resultStars = 3;
        loc.lastEpoch = 1_766_000_000;
        // The changed entry is stored back, so the change reaches the dictionary even if the entry
        // was handed out as a copy.
        p.spProgress["desert2_0_1"] = loc;
        p.spBlockProgress[1].giftPass[2] = true;
        return profile;
    }

    /// <summary>
    /// The two sides are different types and cannot be compared directly, but equal values under
    /// equal member names give equal text.
    /// </summary>
    static string AsJson<T>(T value) => JsonSerializer.Serialize(value, Json);

    [Fact]
    public void The_standard_reader_reads_our_profile_into_the_same_values()
    {
        var profile = SampleProfile();

        var read = (Legacy)Formatter().Deserialize(new MemoryStream(ProfileWriter.Write(profile)));

        Assert.Equal(AsJson(profile), AsJson(read));
    }

    [Fact]
    public void We_read_a_profile_the_standard_writer_produced()
    {
        var profile = SampleProfile();
        // JSON carries the values into the legacy type, so that the standard writer records that
        // type's names in the stream.
        var legacy = JsonSerializer.Deserialize<Legacy>(AsJson(profile), Json)!;
        var stream = new MemoryStream();
        Formatter().Serialize(stream, legacy);

        var read = ProfileReader.Read(stream.ToArray());

        Assert.Equal(AsJson(profile), AsJson(read));
    }

    [Fact]
    public void Weapon_lists_travel_both_ways()
    {
        var weapons = SampleProfile().player[1].wConf;

        var theirs = (Legacy.WeaponStruct[])Formatter().Deserialize(new MemoryStream(ProfileWriter.WriteWeapons(weapons)));
        Assert.Equal(AsJson(weapons), AsJson(theirs));

        var stream = new MemoryStream();
        Formatter().Serialize(stream, theirs);
        Assert.Equal(AsJson(weapons), AsJson(ProfileReader.ReadWeapons(stream.ToArray())));
    }

    static BinaryFormatter Formatter() => new() { Binder = new OurLibraryBinder() };

    /// <summary>Resolves the classes our stream records under the game's library name to the legacy declarations here.</summary>
    sealed class OurLibraryBinder : SerializationBinder
    {
        static readonly string Here = typeof(Legacy).Assembly.FullName!;

        public override Type BindToType(string assemblyName, string typeName)
        {
            // The library name is replaced in the type name too, because a generic type carries
            // the assembly names of its arguments there. An unresolved name throws here, where a
            // null would send the formatter to its own lookup.
            var name = typeName.Replace(ProfileSchema.LibraryName, Here) + ", " + assemblyName.Replace(ProfileSchema.LibraryName, Here);
            return Type.GetType(name, throwOnError: true)!;
        }
    }
}
