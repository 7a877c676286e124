/*
 * Turns stored bytes into a whole profile or a lone weapon list in two stages. Decode first parses
 * the stream into generic records, then one small mapping function per profile type copies the
 * named members into fields, with Character calling the others for its nested parts. Read and
 * ReadWeapons are the two entries, and each checks the kind of the root before mapping and the
 * shape of the result after it. Arrays pass through Checked before their elements are fetched, and
 * Guard turns library exceptions into the one type callers have to handle. The class keeps no
 * state between calls.
 */
using System.Formats.Nrbf;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Data;

/// <summary>
/// Reads the stored MS-NRBF form of the profile with the safe record decoder, mapping the records onto
/// the profile types by member name. Nothing in the stream decides what is created: the profile's own
/// shape does, so the depth is fixed, and every array and map is checked against a size limit before it
/// is materialised. Anything malformed ends in a <see cref="ProfileFormatException"/>.
/// </summary>
public static class ProfileReader
{
    /// <summary>Stored text longer than this is not a profile (a default one is about 25 KB).</summary>
    public const int MaxStoredChars = 1 << 20;
    /// <summary>The most elements any one array or map of the profile may hold.</summary>
    public const int MaxElements = 4096;

    public static PlayerClass Read(byte[] bytes)
    {
        var root = Decode(bytes);
        // FullName carries no assembly name, so only the type's namespace and name have to match
        // the schema.
        if (root is not ClassRecord record || record.TypeName.FullName != ProfileSchema.RootName)
            throw new ProfileFormatException("the root is not a " + ProfileSchema.RootName);
        // The record accessors throw their own exceptions when a member is absent or has another
        // type, so the whole mapping runs inside Guard.
        return Guard(() =>
        {
            var profile = PlayerClass.Empty();
            profile.version = record.GetInt32("version");
            profile.pIdx = record.GetInt32("pIdx");
            // Element order is kept, which matters because pIdx selects the active character by
            // its position in this array.
            profile.player = Records(record.GetArrayRecord("player"), Character);
            profile.lastJSONfetchTime = record.GetInt64("lastJSONfetchTime");
            // An outdated record is replaced whatever its shape; a current one must be usable.
            if (profile.version == PlayerClass.RecordVersion) ProfileShape.Check(profile);
            return profile;
        });
    }

    /// <summary>A weapon list on its own, as other clients send it.</summary>
    public static WeaponStruct[] ReadWeapons(byte[] bytes)
    {
        var root = Decode(bytes);
        if (root is not ArrayRecord array) throw new ProfileFormatException("the root is not an array");
        // Records ends in ToArray, so each weapon is mapped here, inside Guard, and not lazily
        // after it has returned.
        var weapons = Guard(() => Records(array, Weapon));
        ProfileShape.CheckWeapons(weapons);
        return weapons;
    }

    /// <summary>
    /// Parses the complete stream without creating any profile type. The result stays usable after
    /// the stream is disposed because the records are already in memory.
    /// </summary>
    static SerializationRecord Decode(byte[] bytes) =>
        Guard(() =>
        {
            using var stream = new MemoryStream(bytes, writable: false);
            // leaveOpen keeps the stream usable after decoding; with it closed, reading Position
            // below would throw.
            var root = NrbfDecoder.Decode(stream, out _, new PayloadOptions(), leaveOpen: true);
            // The record ends where its end marker is; anything after it means the value was not written by us whole.
            if (stream.Position != stream.Length)
                throw new ProfileFormatException((stream.Length - stream.Position) + " bytes after the end of the record");
            return root;
        });

    /// <summary>
    /// Runs a reading step and rethrows its failures as ProfileFormatException, keeping the cause
    /// as inner exception. A ProfileFormatException passes through unchanged, so its specific
    /// message survives nested guards. OutOfMemoryException also passes, since it describes the
    /// process and not the data.
    /// </summary>
    static T Guard<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is not ProfileFormatException and not OutOfMemoryException)
        {
            throw new ProfileFormatException(e.GetType().Name + ": " + e.Message, e);
        }
    }

    /// <summary>
    /// Each member named here must be present in the record: a missing name throws instead of
    /// leaving the field's default, such as 375 for softCurrency. The maps itemsD and wConfD are
    /// taken as stored, not rebuilt from the arrays as the constructor for a new character does.
    /// </summary>
    static PlayerInstance Character(ClassRecord r) => new()
    {
        fraction = r.GetInt32("fraction"),
        isActive = r.GetBoolean("isActive"),
        ratings = Primitives<int>(r, "ratings"),
        currentLevel = r.GetInt32("currentLevel"),
        levelUpTrig = r.GetBoolean("levelUpTrig"),
        leagueRanges = Primitives<int>(r, "leagueRanges"),
        experienceScore = r.GetInt32("experienceScore"),
        leagueScore = r.GetInt32("leagueScore"),
        softCurrency = r.GetInt32("softCurrency"),
        hardCurrency = r.GetInt32("hardCurrency"),
        armorAmount = r.GetSingle("armorAmount"),
        pName = Text(r, "pName"),
        prefabName = Text(r, "prefabName"),
        vestSelected = Text(r, "vestSelected"),
        camoSelected = Text(r, "camoSelected"),
        priWeapon = Text(r, "priWeapon"),
        secWeapon = Text(r, "secWeapon"),
        items = Records(r.GetArrayRecord("items"), Item),
        wConf = Records(r.GetArrayRecord("wConf"), Weapon),
        spProgress = Map(r, "spProgress", pair => Location(Class(pair, "value"))),
        spBlockProgress = Records(r.GetArrayRecord("spBlockProgress"), Block),
        itemsD = Map(r, "itemsD", pair => pair.GetInt32("value")),
        wConfD = Map(r, "wConfD", pair => pair.GetInt32("value")),
        ratingMin = Config(Class(r, "ratingMin")),
        ratingMax = Config(Class(r, "ratingMax")),
        ratingMinPi = Config(Class(r, "ratingMinPi")),
        ratingMaxPi = Config(Class(r, "ratingMaxPi")),
    };

    /// <summary>
    /// Used both for the weapons inside a character and for a list received on its own, so a change
    /// to these members affects both formats.
    /// </summary>
    static WeaponStruct Weapon(ClassRecord r) => new()
    {
        slot = r.GetInt32("slot"),
        avail = r.GetBoolean("avail"),
        en = r.GetBoolean("en"),
        price = r.GetInt32("price"),
        repairCostPerPercent = r.GetInt32("repairCostPerPercent"),
        levelLock = r.GetInt32("levelLock"),
        cuType = r.GetChar("cuType"),
        upgradePrice = Primitives<int>(r, "upgradePrice"),
        name = Text(r, "name"),
        captionText = Text(r, "captionText"),
        prefab = Text(r, "prefab"),
        UI_forceValue = r.GetSingle("UI_forceValue"),
        UI_forceUpgradePerLevel = r.GetSingle("UI_forceUpgradePerLevel"),
        config = Config(Class(r, "config")),
    };

    /// <summary>
    /// Serves a weapon's own statistics and also the four rating bounds of a character, which are
    /// stored in the same type.
    /// </summary>
    static WeaponConfig Config(ClassRecord r) => new()
    {
        damage = r.GetSingle("damage"),
        damageHead = r.GetSingle("damageHead"),
        firerate = r.GetSingle("firerate"),
        accuracy = r.GetSingle("accuracy"),
        ammoInClip = r.GetInt32("ammoInClip"),
        reloadTime = r.GetSingle("reloadTime"),
        upgradeLevel = r.GetInt32("upgradeLevel"),
        gainFactor = r.GetSingle("gainFactor"),
        degradeAmountPersistent = r.GetSingle("degradeAmountPersistent"),
        degradeAmountBySession = r.GetSingle("degradeAmountBySession"),
        masteryLevel = r.GetInt32("masteryLevel"),
        masteryXP = r.GetInt32("masteryXP"),
    };

    static ItemsStruct Item(ClassRecord r) => new()
    {
        type = r.GetInt32("type"),
        cuType = r.GetChar("cuType"),
        index = r.GetInt32("index"),
        armor = r.GetInt32("armor"),
        name = Text(r, "name"),
        avail = r.GetBoolean("avail"),
        en = r.GetBoolean("en"),
        price = r.GetInt32("price"),
        levelLock = r.GetInt32("levelLock"),
        pcs = r.GetInt32("pcs"),
        captionText = Text(r, "captionText"),
    };

    static SP_LocProgress Location(ClassRecord r) => new()
    {
        locKeyID = Text(r, "locKeyID"),
        locNameIdx = Text(r, "locNameIdx"),
        livesLeft = r.GetInt32("livesLeft"),
        resultStars = r.GetInt32("resultStars"),
        isPassed = r.GetInt32("isPassed"),
        blockIndex = r.GetInt32("blockIndex"),
        indexInBlock = r.GetInt32("indexInBlock"),
        locDescriptionIdx = Text(r, "locDescriptionIdx"),
        lastEpoch = r.GetInt64("lastEpoch"),
    };

    static SP_BlockProgress Block(ClassRecord r) => new()
    {
        giftPass = Primitives<bool>(r, "giftPass"),
        locations = Strings(r, "locations"),
        levelLock = r.GetInt32("levelLock"),
        progressChain = Primitives<int>(r, "progressChain"),
    };

    // The stored profile never holds nulls: a missing text, array or record is a damaged profile.

    static string Text(ClassRecord r, string member) =>
        r.GetString(member) ?? throw new ProfileFormatException(member + " is null");

    static ClassRecord Class(ClassRecord r, string member) =>
        r.GetClassRecord(member) ?? throw new ProfileFormatException(member + " is null");

    /// <summary>
    /// The element type must match exactly, with no conversion: ratings stored as 64-bit integers
    /// would be refused where int is asked for. Checked runs first, so GetArray never allocates for
    /// an oversized claim.
    /// </summary>
    static T[] Primitives<T>(ClassRecord r, string member) where T : unmanaged =>
        Checked(r.GetArrayRecord(member), member) is SZArrayRecord<T> array
            ? array.GetArray()
            : throw new ProfileFormatException(member + " is not an array of " + typeof(T).Name);

    /// <summary>
    /// GetArray can return null entries for strings, so each element is tested as it is copied.
    /// </summary>
    static string[] Strings(ClassRecord r, string member) =>
        Checked(r.GetArrayRecord(member), member) is SZArrayRecord<string> array
            ? array.GetArray().Select(s => s ?? throw new ProfileFormatException(member + " holds a null")).ToArray()
            : throw new ProfileFormatException(member + " is not an array of strings");

    /// <summary>
    /// Maps the elements in stored order. A null element is not a ClassRecord either, so it is
    /// refused along with elements of other kinds.
    /// </summary>
    static T[] Records<T>(ArrayRecord? record, Func<ClassRecord, T> map)
    {
        if (Checked(record, "array") is not SZArrayRecord<SerializationRecord> array)
            throw new ProfileFormatException("not an array of records");
        return array.GetArray().Select(e => e is ClassRecord c ? map(c) : throw new ProfileFormatException("an array element is not a record")).ToArray();
    }

    /// <summary>A string-keyed map in the standard serialized form of a generic dictionary.</summary>
    static Dictionary<string, T> Map<T>(ClassRecord owner, string member, Func<ClassRecord, T> value)
    {
        var dictionary = Class(owner, member);
        var map = new Dictionary<string, T>();
        // A dictionary that never held an entry is serialized without this member, so its absence
        // means an empty map and not damage.
        if (!dictionary.HasMember("KeyValuePairs") || dictionary.GetArrayRecord("KeyValuePairs") is not { } pairs) return map;
        // The identity mapping returns the pairs as records, which brings in the size limit and
        // the null check before any key is read.
        foreach (var pair in Records(pairs, p => p))
        {
            var key = Text(pair, "key");
            // Keys compare by exact case, so "gr0" and "GR0" would be two entries. TryAdd makes a
            // repeated key an error instead of letting the later value win.
            if (!map.TryAdd(key, value(pair))) throw new ProfileFormatException(member + " holds the key \"" + key + "\" twice");
        }
        return map;
    }

    /// <summary>
    /// Must be called before GetArray: the lengths are known from the record's header, while a run
    /// of nulls can claim a huge array in a few bytes. A length of 4096 passes and 4097 is refused;
    /// zero is allowed.
    /// </summary>
    static ArrayRecord Checked(ArrayRecord? record, string what)
    {
        if (record == null) throw new ProfileFormatException(what + " is null");
        if (record.Rank != 1) throw new ProfileFormatException(what + " is not single-dimensional");
        if (record.Lengths[0] > MaxElements) throw new ProfileFormatException(what + " claims " + record.Lengths[0] + " elements");
        return record;
    }
}
