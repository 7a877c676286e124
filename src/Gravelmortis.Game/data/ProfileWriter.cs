/*
 * Supplies the member values of each record to NrbfWriter, which pairs them with a ProfileSchema
 * table. Write starts at the root and descends through Character into weapons, items, locations
 * and blocks, while WriteWeapons enters directly at Weapon. The one NrbfWriter is passed all the
 * way down, so the order of calls is the order of the data. Nothing is validated here;
 * ProfileShape holds the rules for a usable profile.
 */
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Data;

/// <summary>Turns the profile records into their stored MS-NRBF form.</summary>
public static class ProfileWriter
{
    /// <summary>
    /// Exceptions pass to the caller. ProfileStorage.Store encodes before it calls SetString, so a
    /// failure here leaves the stored text untouched.
    /// </summary>
    public static byte[] Write(PlayerClass profile) =>
        NrbfWriter.Write(ProfileSchema.LibraryName, ProfileSchema.PlayerClass, w =>
        {
            // version and pIdx are both Int32, so swapping these two lines would still give
            // well-typed data with each value under the other's name.
            w.Int32(profile.version);
            w.Int32(profile.pIdx);
            w.ObjectArray(profile.player, ProfileSchema.PlayerInstance, Character);
            w.Int64(profile.lastJSONfetchTime);
        });

    /// <summary>A weapon list on its own, as it is sent to other clients.</summary>
    public static byte[] WriteWeapons(WeaponStruct[] weapons) =>
        NrbfWriter.WriteArray(ProfileSchema.LibraryName, ProfileSchema.WeaponStruct, weapons, Weapon);

    /// <summary>
    /// Follows the 27 members of ProfileSchema.PlayerInstance. The runs of equal types, such as the
    /// four scores and currencies or the six strings, need the most care, since a swap there is no
    /// type mismatch.
    /// </summary>
    static void Character(NrbfWriter w, PlayerInstance p)
    {
        w.Int32(p.fraction);
        w.Boolean(p.isActive);
        w.Int32Array(p.ratings);
        w.Int32(p.currentLevel);
        w.Boolean(p.levelUpTrig);
        w.Int32Array(p.leagueRanges);
        w.Int32(p.experienceScore);
        w.Int32(p.leagueScore);
        w.Int32(p.softCurrency);
        w.Int32(p.hardCurrency);
        w.Single(p.armorAmount);
        w.String(p.pName);
        w.String(p.prefabName);
        w.String(p.vestSelected);
        w.String(p.camoSelected);
        w.String(p.priWeapon);
        w.String(p.secWeapon);
        w.ClassArray(p.items, ProfileSchema.ItemsStruct, Item);
        w.ClassArray(p.wConf, ProfileSchema.WeaponStruct, Weapon);
        // The callback receives only the value, so it captures w. Location writes bare members,
        // and Inline puts them under the LocProgress class at the value's place.
        w.StringDictionary(p.spProgress, ProfileSchema.LocProgressMap, v => w.Inline(ProfileSchema.LocProgress, () => Location(w, v)));
        w.ClassArray(p.spBlockProgress, ProfileSchema.BlockProgress, Block);
        // Index values are plain integers, so w.Int32 itself serves as the value writer.
        w.StringDictionary(p.itemsD, ProfileSchema.IndexMap, w.Int32);
        w.StringDictionary(p.wConfD, ProfileSchema.IndexMap, w.Int32);
        Config(w, p.ratingMin);
        Config(w, p.ratingMax);
        Config(w, p.ratingMinPi);
        Config(w, p.ratingMaxPi);
    }

    /// <summary>
    /// Writes members only; the class comes from the caller, ClassArray or WriteArray.
    /// </summary>
    static void Weapon(NrbfWriter w, WeaponStruct s)
    {
        w.Int32(s.slot);
        w.Boolean(s.avail);
        w.Boolean(s.en);
        w.Int32(s.price);
        w.Int32(s.repairCostPerPercent);
        w.Int32(s.levelLock);
        w.Char(s.cuType);
        w.Int32Array(s.upgradePrice);
        w.String(s.name);
        w.String(s.captionText);
        w.String(s.prefab);
        w.Single(s.UI_forceValue);
        w.Single(s.UI_forceUpgradePerLevel);
        Config(w, s.config);
    }

    /// <summary>
    /// Unlike Weapon or Item, this wraps its own members in Inline, so callers can use it directly
    /// where a member's value belongs.
    /// </summary>
    static void Config(NrbfWriter w, WeaponConfig c) => w.Inline(ProfileSchema.WeaponConfig, () =>
    {
        w.Single(c.damage);
        w.Single(c.damageHead);
        w.Single(c.firerate);
        w.Single(c.accuracy);
        w.Int32(c.ammoInClip);
        w.Single(c.reloadTime);
        w.Int32(c.upgradeLevel);
        w.Single(c.gainFactor);
        w.Single(c.degradeAmountPersistent);
        w.Single(c.degradeAmountBySession);
        w.Int32(c.masteryLevel);
        w.Int32(c.masteryXP);
    });

    static void Item(NrbfWriter w, ItemsStruct i)
    {
        w.Int32(i.type);
        w.Char(i.cuType);
        w.Int32(i.index);
        w.Int32(i.armor);
        w.String(i.name);
        w.Boolean(i.avail);
        w.Boolean(i.en);
        w.Int32(i.price);
        w.Int32(i.levelLock);
        w.Int32(i.pcs);
        w.String(i.captionText);
    }

    static void Location(NrbfWriter w, SP_LocProgress l)
    {
        w.String(l.locKeyID);
        w.String(l.locNameIdx);
        w.Int32(l.livesLeft);
        w.Int32(l.resultStars);
        w.Int32(l.isPassed);
        w.Int32(l.blockIndex);
        w.Int32(l.indexInBlock);
        w.String(l.locDescriptionIdx);
        w.Int64(l.lastEpoch);
    }

    /// <summary>
    /// Arrays go out at whatever length they have; ProfileShape.Check wants at least 3 gifts, 4
    /// locations and 4 chain entries.
    /// </summary>
    static void Block(NrbfWriter w, SP_BlockProgress b)
    {
        w.BooleanArray(b.giftPass);
        w.StringArray(b.locations);
        w.Int32(b.levelLock);
        w.Int32Array(b.progressChain);
    }
}
