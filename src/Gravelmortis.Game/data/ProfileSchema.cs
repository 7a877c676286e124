/*
 * Describes the layout of each stored record as a static table, one NrbfClass per class, which
 * ProfileWriter hands to NrbfWriter beside callbacks that supply only values. No value carries its
 * member's name, so a member added, moved or retyped here needs the same change in the matching
 * ProfileWriter method. Static fields initialise from top to bottom, and later tables read the
 * names of earlier ones, so a table must stay below those it refers to.
 */
using P = Gravelmortis.Platform.Storage.NrbfPrimitive;

using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Data;

/// <summary>
/// The class records of the stored profile: the names the stream gives each class and its members
/// in stored order. Both the writer and the reader work from these.
/// </summary>
public static class ProfileSchema
{
    /// <summary>The library recorded with every class of the profile.</summary>
    public const string LibraryName = "Gravelmortis.Game";

    /// <summary>
    /// Goes into the stream as data and differs from the C# namespace. Nested class names build on
    /// it, e.g. "PlayerDataCore.PlayerClass+WeaponConfig", so changing it renames those too.
    /// </summary>
    public const string RootName = "PlayerDataCore.PlayerClass";
    const string Nested = RootName + "+";

    /// <summary>
    /// Holds the class name of a location record, because LocProgressMap needs it before
    /// LocProgress is initialised; LocProgress then takes its name from here, which keeps the two
    /// equal.
    /// </summary>
    static readonly NrbfMember LocProgressValue = NrbfMember.Class("value", Nested + "SP_LocProgress");
    static readonly NrbfMember IndexValue = NrbfMember.Of("value", P.Int32);

    public static readonly DictionaryShape LocProgressMap = DictionaryShape.For(LocProgressValue, LibraryName);
    /// <summary>
    /// Serves both itemsD and wConfD, which map an entry's name to its position in items or wConf.
    /// </summary>
    public static readonly DictionaryShape IndexMap = DictionaryShape.For(IndexValue, LibraryName);

    /// <summary>
    /// Twelve members, matched one for one by ProfileWriter.Config. The layout appears in each
    /// weapon and in the four rating members of a character.
    /// </summary>
    public static readonly NrbfClass WeaponConfig = new(Nested + "WeaponConfig", false,
        NrbfMember.Of("damage", P.Single), NrbfMember.Of("damageHead", P.Single), NrbfMember.Of("firerate", P.Single),
        NrbfMember.Of("accuracy", P.Single), NrbfMember.Of("ammoInClip", P.Int32), NrbfMember.Of("reloadTime", P.Single),
        NrbfMember.Of("upgradeLevel", P.Int32), NrbfMember.Of("gainFactor", P.Single), NrbfMember.Of("degradeAmountPersistent", P.Single),
        NrbfMember.Of("degradeAmountBySession", P.Single), NrbfMember.Of("masteryLevel", P.Int32), NrbfMember.Of("masteryXP", P.Int32));

    /// <summary>
    /// Also the element layout of the separate weapon list, so a change here alters what other
    /// clients receive as well as the stored profile.
    /// </summary>
    public static readonly NrbfClass WeaponStruct = new(Nested + "WeaponStruct", false,
        NrbfMember.Of("slot", P.Int32), NrbfMember.Of("avail", P.Boolean), NrbfMember.Of("en", P.Boolean), NrbfMember.Of("price", P.Int32),
        NrbfMember.Of("repairCostPerPercent", P.Int32), NrbfMember.Of("levelLock", P.Int32), NrbfMember.Of("cuType", P.Char),
        NrbfMember.ArrayOf("upgradePrice", P.Int32), NrbfMember.String("name"), NrbfMember.String("captionText"), NrbfMember.String("prefab"),
        NrbfMember.Of("UI_forceValue", P.Single), NrbfMember.Of("UI_forceUpgradePerLevel", P.Single),
        NrbfMember.Class("config", WeaponConfig.Name));

    /// <summary>
    /// The name sits between armor and avail here, unlike in WeaponStruct, so the two layouts can't
    /// share a writing method.
    /// </summary>
    public static readonly NrbfClass ItemsStruct = new(Nested + "ItemsStruct", false,
        NrbfMember.Of("type", P.Int32), NrbfMember.Of("cuType", P.Char), NrbfMember.Of("index", P.Int32), NrbfMember.Of("armor", P.Int32),
        NrbfMember.String("name"), NrbfMember.Of("avail", P.Boolean), NrbfMember.Of("en", P.Boolean), NrbfMember.Of("price", P.Int32),
        NrbfMember.Of("levelLock", P.Int32), NrbfMember.Of("pcs", P.Int32), NrbfMember.String("captionText"));

    /// <summary>
    /// isPassed is a count despite its name, hence Int32 and not Boolean.
    /// </summary>
    public static readonly NrbfClass LocProgress = new(LocProgressValue.TypeName, false,
        NrbfMember.String("locKeyID"), NrbfMember.String("locNameIdx"), NrbfMember.Of("livesLeft", P.Int32), NrbfMember.Of("resultStars", P.Int32),
        NrbfMember.Of("isPassed", P.Int32), NrbfMember.Of("blockIndex", P.Int32), NrbfMember.Of("indexInBlock", P.Int32),
        NrbfMember.String("locDescriptionIdx"), NrbfMember.Of("lastEpoch", P.Int64));

    public static readonly NrbfClass BlockProgress = new(Nested + "SP_BlockProgress", false,
        NrbfMember.ArrayOf("giftPass", P.Boolean), NrbfMember.StringArray("locations"), NrbfMember.Of("levelLock", P.Int32),
        NrbfMember.ArrayOf("progressChain", P.Int32));

    /// <summary>
    /// Arrays of profile classes are declared by the element's name plus "[]", while the three
    /// dictionaries are system classes named by their DictionaryShape.
    /// </summary>
    public static readonly NrbfClass PlayerInstance = new(Nested + "PlayerInstance", false,
        NrbfMember.Of("fraction", P.Int32), NrbfMember.Of("isActive", P.Boolean), NrbfMember.ArrayOf("ratings", P.Int32),
        NrbfMember.Of("currentLevel", P.Int32), NrbfMember.Of("levelUpTrig", P.Boolean), NrbfMember.ArrayOf("leagueRanges", P.Int32),
        NrbfMember.Of("experienceScore", P.Int32), NrbfMember.Of("leagueScore", P.Int32), NrbfMember.Of("softCurrency", P.Int32),
        NrbfMember.Of("hardCurrency", P.Int32), NrbfMember.Of("armorAmount", P.Single), NrbfMember.String("pName"),
        NrbfMember.String("prefabName"), NrbfMember.String("vestSelected"), NrbfMember.String("camoSelected"),
        NrbfMember.String("priWeapon"), NrbfMember.String("secWeapon"),
        NrbfMember.Class("items", ItemsStruct.Name + "[]"), NrbfMember.Class("wConf", WeaponStruct.Name + "[]"),
        NrbfMember.SystemClass("spProgress", LocProgressMap.Dictionary.Name),
        NrbfMember.Class("spBlockProgress", BlockProgress.Name + "[]"),
        NrbfMember.SystemClass("itemsD", IndexMap.Dictionary.Name), NrbfMember.SystemClass("wConfD", IndexMap.Dictionary.Name),
        NrbfMember.Class("ratingMin", WeaponConfig.Name), NrbfMember.Class("ratingMax", WeaponConfig.Name),
        NrbfMember.Class("ratingMinPi", WeaponConfig.Name), NrbfMember.Class("ratingMaxPi", WeaponConfig.Name));

    /// <summary>
    /// Comes last because it reads PlayerInstance.Name.
    /// </summary>
    public static readonly NrbfClass PlayerClass = new(RootName, false,
        NrbfMember.Of("version", P.Int32), NrbfMember.Of("pIdx", P.Int32),
        NrbfMember.Class("player", PlayerInstance.Name + "[]"), NrbfMember.Of("lastJSONfetchTime", P.Int64));
}
