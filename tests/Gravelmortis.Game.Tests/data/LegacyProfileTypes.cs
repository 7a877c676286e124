// The profile types as the standard serializer sees them: the same names and members, declared the
// classic way, so the reference implementation can write and read streams of the stored profile.
#pragma warning disable CS0649
namespace PlayerDataCore;

/// <summary>
/// The serializer works on fields and puts the names of types and fields into the stream. Renaming
/// a field, changing its type or turning it into a property would break the match with stored
/// profiles.
/// </summary>
[Serializable]
public class PlayerClass
{
    public int version;
    public int pIdx;
    public PlayerInstance[] player = [];
    public long lastJSONfetchTime;

    /// <summary>
    /// Nested on purpose of the format: the outer class is part of a nested type's full name, so
    /// moving this type out would change the name in the stream.
    /// </summary>
    [Serializable]
    public class PlayerInstance
    {
        public int fraction;
        public bool isActive;
        public int[] ratings = [];
        /// <summary>
        /// Arrays, strings and dictionaries start empty instead of null, so a newly made instance
        /// can be written without filling in each field.
        /// </summary>
        public int currentLevel;
        public bool levelUpTrig;
        public int[] leagueRanges = [];
        public int experienceScore;
        public int leagueScore;
        public int softCurrency;
        public int hardCurrency;
        public float armorAmount;
        public string pName = "";
        public string prefabName = "";
        public string vestSelected = "";
        public string camoSelected = "";
        public string priWeapon = "";
        public string secWeapon = "";
        public ItemsStruct[] items = [];
        public WeaponStruct[] wConf = [];
        public Dictionary<string, SP_LocProgress> spProgress = new();
        public SP_BlockProgress[] spBlockProgress = [];
        /// <summary>
        /// itemsD and wConfD map a name to its index in items and wConf, as in
        /// wConf[wConfD["ak47"]]. When an array is reordered, its dictionary has to follow.
        /// </summary>
        public Dictionary<string, int> itemsD = new();
        public Dictionary<string, int> wConfD = new();
        public WeaponConfig ratingMin;
        public WeaponConfig ratingMax;
        public WeaponConfig ratingMinPi;
        public WeaponConfig ratingMaxPi;
    }

    /// <summary>
    /// A struct, so the rating bounds and each weapon hold their own copy, which starts with all
    /// numbers at zero.
    /// </summary>
    [Serializable]
    public struct WeaponConfig
    {
        public float damage, damageHead, firerate, accuracy;
        public int ammoInClip;
        public float reloadTime;
        public int upgradeLevel;
        public float gainFactor, degradeAmountPersistent, degradeAmountBySession;
        public int masteryLevel, masteryXP;
    }

    /// <summary>
    /// Struct fields have no initial values here: in a default element upgradePrice and the strings
    /// are null until they are filled.
    /// </summary>
    [Serializable]
    public struct WeaponStruct
    {
        public int slot;
        public bool avail, en;
        public int price, repairCostPerPercent, levelLock;
        public char cuType;
        public int[] upgradePrice;
        public string name, captionText, prefab;
        public float UI_forceValue, UI_forceUpgradePerLevel;
        public WeaponConfig config;
    }

    [Serializable]
    public struct ItemsStruct
    {
        public int type;
        public char cuType;
        public int index, armor;
        public string name;
        public bool avail, en;
        public int price, levelLock, pcs;
        public string captionText;
    }

    /// <summary>
    /// isPassed is an int because it counts passes, and lastEpoch holds the begin time in Unix
    /// seconds, with 0 for not yet entered.
    /// </summary>
    [Serializable]
    public struct SP_LocProgress
    {
        public string locKeyID, locNameIdx;
        public int livesLeft, resultStars, isPassed, blockIndex, indexInBlock;
        public string locDescriptionIdx;
        public long lastEpoch;
    }

    /// <summary>
    /// The arrays run by position: progressChain has one entry per place in the block, and giftPass
    /// one flag per gift tier.
    /// </summary>
    [Serializable]
    public struct SP_BlockProgress
    {
        public bool[] giftPass;
        public string[] locations;
        public int levelLock;
        public int[] progressChain;
    }
}
