/*
 * Holds the balance values as field initialisers and pushes them into a profile. Apply goes
 * through the characters' own weapons and equipment, looks each one up by name in wp_item or
 * other_item, and overwrites the configured fields in place. It then sets block locks and league
 * ranges, and SetStatics copies the class-wide values to PlayerClass. The static constructor of
 * PlayerClass also calls SetStatics on Builtin, so those values are present before any profile is
 * applied.
 */
namespace Gravelmortis.Game.Data;

/// <summary>
/// The built-in balance values of the game. Applying them to a profile refreshes prices, statistics,
/// locks and armour in both characters while the player's own state (ownership, selection, upgrade
/// level, wear, mastery, pieces held) stays, and sets the balance values of <see cref="PlayerClass"/>.
/// </summary>
public sealed class JSONconfig
{
    /// <summary>
    /// One shared instance with writable fields: changing a field here affects each later Apply.
    /// Building it must not depend on the balance values of PlayerClass, whose static constructor
    /// reads this instance.
    /// </summary>
    public static readonly JSONconfig Builtin = new();

    public int MP_expPerRound = 100;
    public int MP_expVictory = 200;
    public int MP_expPerMyFrag = 70;
    public int MP_silverPerMyFrag = 40;
    public int MP_silverPerFractionFrag = 10;
    public int SP_expPerZombieFrag = 20;
    public int SP_expPerMonsterFrag = 50;
    public int SP_silverPerZombieFrag = 5;
    public int SP_silverPerMonsterFrag = 20;
    /// <summary>
    /// In seconds: 7 days × 24 hours × 3600 = 604800.
    /// </summary>
    public int SP_EventPeriod = 604800;
    /// <summary>
    /// Block numbers in these two names count from 1, so this one goes to spBlockProgress[1].
    /// </summary>
    public int SP_Block2LevelLimit = 6;
    public int SP_Block3LevelLimit = 8;
    public float ZombieHP = 15f;
    public float ZombieHPScaleGain = 5f;
    public float MonsterHP = 180f;
    public float MonsterHPScaleGain = 10f;
    /// <summary>Present in the configuration but not applied: the profile class keeps its own value.</summary>
    public float CreatureAttackScaleGain = 110f;
    public float weaponDegradeIncrement = 0.00001f;
    public float weaponUpgradeIncrement = 0.05f;
    public float playerHPByLevelGain = 10f;
    public int playerHPbase = 50;
    public int playerHPBigMedkitPercent = 100;
    public int playerHPSmallMedkitPercent = 50;
    public int goldByRewardedAds = 375;
    public int[] leagueRanges = [0, 3, 6, 9, 12, 15, 18, 99];

    /// <summary>
    /// The three gift lists become blocksReward[0] to blocksReward[2] in this order. Item names
    /// here are keys of other_item, apart from "SC".
    /// </summary>
    public BlockReward[] block0_rewards = [new("med0", 4), new("gr0", 4), new("SC", 5000)];
    public BlockReward[] block1_rewards = [new("med0", 10), new("gr0", 10), new("SC", 12500)];
    public BlockReward[] block2_rewards = [new("med0", 20), new("gr0", 20), new("SC", 25000)];

    /// <summary>
    /// Keyed by weapon name. Each weapon a character holds must have an entry, while an entry that
    /// no character holds is simply not used.
    /// </summary>
    public Dictionary<string, WeaponConf> wp_item = new()
    {
        ["npp90"] = Weapon(400, 1, 5, [50, 150, 300, 700, 1500, 0], 455, 405.0f, 447.2f, 800, 75, 50, 2.2f),
        ["mp7"] = Weapon(5000, 1, 5, [50, 150, 300, 700, 1500, 0], 506, 464.05f, 590.65f, 800, 80, 42, 2.0f),
        ["ng36"] = Weapon(10000, 2, 5, [150, 500, 1000, 1500, 3000, 0], 540, 506.25f, 590.65f, 600, 86, 35, 2.0f),
        ["ak47"] = Weapon(12000, 1, 5, [150, 500, 1000, 1500, 3000, 0], 590, 590.65f, 759.4f, 600, 88, 32, 2.0f),
        ["x8m"] = Weapon(10000, 2, 5, [150, 500, 1000, 1500, 3000, 0], 641, 675.0f, 759.4f, 700, 88, 35, 2.0f),
        ["nshotgun"] = Weapon(20000, 1, 10, [500, 1500, 3000, 5000, 7500, 0], 709, 464.05f, 506.25f, 70, 80, 16, 2.0f),
        ["nmachinegun"] = Weapon(30000, 3, 10, [350, 1000, 2000, 3500, 5500, 0], 759, 540.0f, 675.0f, 400, 88, 80, 2.0f),
        ["nfirethrower"] = Weapon(50000, 2, 16, [2000, 6000, 12000, 20000, 30000, 0], 844, 548.45f, 700.3f, 850, 90, 999, 2.1f),
        ["nsniper"] = Weapon(50000, 4, 20, [3750, 11000, 22500, 37500, 56000, 0], 289, 295.35f, 383.9f, 30, 90, 5, 2.0f),
        ["mak38"] = Weapon(300, 1, 5, [50, 100, 200, 300, 450, 0], 304, 421.9f, 590.65f, 200, 90, 12, 2.0f),
        ["revolver"] = Weapon(5000, 1, 10, [100, 300, 600, 1000, 1500, 0], 338, 590.65f, 843.75f, 250, 90, 6, 2.4f),
        ["de"] = Weapon(7000, 1, 15, [50, 100, 200, 300, 450, 0], 421, 421.9f, 590.65f, 200, 90, 12, 2.0f),
    };

    /// <summary>
    /// The last argument is armour for vests and camouflages but damage for grenades, so "gr0"
    /// deals 254; medkits leave it at 0.
    /// </summary>
    public Dictionary<string, ItemConf> other_item = new()
    {
        ["vest0"] = Item('S', 400, 1, 10),
        ["vest1"] = Item('S', 2000, 4, 35),
        ["vest2"] = Item('H', 300, 1, 50),
        ["vest3"] = Item('S', 22000, 10, 60),
        ["vest4"] = Item('H', 1500, 1, 80),
        ["vest5"] = Item('S', 140000, 17, 90),
        ["vest6"] = Item('H', 22000, 1, 150),
        ["camo0"] = Item('S', 1000, 1, 0),
        ["camo1"] = Item('S', 1500, 1, 5),
        ["camo2"] = Item('S', 1500, 1, 10),
        ["camo3"] = Item('S', 2500, 1, 10),
        ["camo4"] = Item('S', 2500, 1, 20),
        ["camo5"] = Item('S', 3000, 1, 35),
        ["camo6"] = Item('S', 4000, 1, 50),
        ["camo7"] = Item('S', 4000, 1, 50),
        ["camo8"] = Item('S', 4000, 1, 50),
        ["gr0"] = Item('S', 200, 1, 254),
        ["gr1"] = Item('H', 200, 1, 591),
        ["med0"] = Item('S', 500, 1, 0),
        ["med1"] = Item('H', 500, 1, 0),
    };

    /// <summary>Writes the configuration into both characters and the class-wide balance values.</summary>
    public void Apply(PlayerClass profile)
    {
        // A profile made by PlayerClass.Empty() has no characters, so these loops do nothing and
        // only the class-wide values are set.
        foreach (var character in profile.player) ApplyWeapons(character);
        foreach (var character in profile.player) ApplyItems(character);
        foreach (var character in profile.player)
        {
            // Needs at least three blocks, or the index throws. The first block is not touched and
            // keeps its own lock.
            character.spBlockProgress[1].levelLock = SP_Block2LevelLimit;
            character.spBlockProgress[2].levelLock = SP_Block3LevelLimit;
            // Copied so that each character owns its array and a change to one reaches neither the
            // other character nor this configuration.
            character.leagueRanges = [.. leagueRanges];
        }
        SetStatics();
        // Runs last, once both characters and the class-wide values hold the new configuration.
        foreach (var character in profile.player) character.findMinMaxRating();
    }

    /// <summary>Sets the balance values of <see cref="PlayerClass"/>.</summary>
    public void SetStatics()
    {
        // The first access to PlayerClass runs its static constructor, which applies Builtin. The
        // assignments here come after that, so the values of this instance win.
        PlayerClass.MP_expPerRound = MP_expPerRound;
        PlayerClass.MP_expVictory = MP_expVictory;
        PlayerClass.MP_expPerMyFrag = MP_expPerMyFrag;
        PlayerClass.MP_silverPerMyFrag = MP_silverPerMyFrag;
        PlayerClass.MP_silverPerFractionFrag = MP_silverPerFractionFrag;
        PlayerClass.SP_expPerZombieFrag = SP_expPerZombieFrag;
        PlayerClass.SP_expPerMonsterFrag = SP_expPerMonsterFrag;
        PlayerClass.SP_silverPerZombieFrag = SP_silverPerZombieFrag;
        PlayerClass.SP_silverPerMonsterFrag = SP_silverPerMonsterFrag;
        PlayerClass.SP_EventPeriod = SP_EventPeriod;
        PlayerClass.ZombieHP = ZombieHP;
        PlayerClass.ZombieHPScaleGain = ZombieHPScaleGain;
        PlayerClass.MonserHP = MonsterHP;
        PlayerClass.MonsterHPScaleGain = MonsterHPScaleGain;
        PlayerClass.wpDegradeIncrement = weaponDegradeIncrement;
        PlayerClass.wpUpgradeIncrement = weaponUpgradeIncrement;
        PlayerClass.playerHPByLevelGain = playerHPByLevelGain;
        PlayerClass.playerHPbase = playerHPbase;
        // Turns a percentage into a share: 100 gives 1 and 50 gives 0.5. The float divisor
        // matters, since integer division would turn 50 into 0.
        PlayerClass.playerHPBigMedkitPercent = playerHPBigMedkitPercent / 100f;
        PlayerClass.playerHPSmallMedkitPercent = playerHPSmallMedkitPercent / 100f;
        PlayerClass.goldByRewardedAds = goldByRewardedAds;
        // Copies the lists, so changing the gifts in PlayerClass leaves this configuration as it
        // was.
        PlayerClass.blocksReward = [[.. block0_rewards], [.. block1_rewards], [.. block2_rewards]];
    }

    void ApplyWeapons(PlayerInstance character)
    {
        for (var i = 0; i < character.wConf.Length; i++)
        {
            ref var w = ref character.wConf[i];
            // Throws KeyNotFoundException for a name without an entry, which leaves the profile
            // partly updated.
            var conf = wp_item[w.name];
            w.price = conf.price;
            w.cuType = conf.currency;
            // A separate copy for each weapon; assigning the array itself would make both
            // characters share the configuration's prices.
            w.upgradePrice = [.. conf.upgradePrice];
            w.repairCostPerPercent = conf.repairCostPerPercent;
            w.UI_forceValue = conf.UI_forceValue;
            // One fifth of the maximum is the gain per level: 25 × 0.2 = 5.
            w.UI_forceUpgradePerLevel = conf.UI_forceUpgradeMaxPercent * 0.2f;
            // Copied field by field, because assigning the whole wpConfig would reset the player's
            // mastery level and gain factor to 1.
            w.config.accuracy = conf.wpConfig.accuracy;
            w.config.ammoInClip = conf.wpConfig.ammoInClip;
            w.config.damage = conf.wpConfig.damage;
            w.config.damageHead = conf.wpConfig.damageHead;
            w.config.firerate = conf.wpConfig.firerate;
            w.config.reloadTime = conf.wpConfig.reloadTime;
            // A weapon the player owns keeps the lock it was bought under.
            if (!w.avail) w.levelLock = conf.lockLevel;
        }
    }

    void ApplyItems(PlayerInstance character)
    {
        for (var i = 0; i < character.items.Length; i++)
        {
            // ItemsStruct is a value type, so the ref is needed for the writes to reach the array;
            // a plain local would change only a copy.
            ref var item = ref character.items[i];
            var conf = other_item[item.name];
            item.price = conf.price;
            item.cuType = conf.currency;
            // Unlike a weapon's lock, this one is refreshed even when the player already owns the
            // item.
            item.levelLock = conf.lockLevel;
            item.armor = conf.armor;
        }
    }

    /// <summary>
    /// Fixes what all weapons have in common: the currency and the 25 percent force limit.
    /// ApplyWeapons does not copy the gain factor and mastery level set here.
    /// </summary>
    static WeaponConf Weapon(int price, int lockLevel, int repairCostPerPercent, int[] upgradePrice, float uiForce,
        float damage, float damageHead, float firerate, float accuracy, int ammoInClip, float reloadTime) => new()
    {
        currency = 'S',
        price = price,
        lockLevel = lockLevel,
        repairCostPerPercent = repairCostPerPercent,
        upgradePrice = upgradePrice,
        UI_forceValue = uiForce,
        UI_forceUpgradeMaxPercent = 25,
        wpConfig = new WeaponConfig
        {
            damage = damage, damageHead = damageHead, firerate = firerate, accuracy = accuracy,
            ammoInClip = ammoInClip, reloadTime = reloadTime, gainFactor = 1, masteryLevel = 1,
        },
    };

    static ItemConf Item(char currency, int price, int lockLevel, int armor) =>
        new() { currency = currency, price = price, lockLevel = lockLevel, armor = armor, upgradePrice = new int[2] };
}
