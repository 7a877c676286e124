using Gravelmortis.Platform.Device;

namespace Gravelmortis.Game.Data;

// Weapons of the active character: ownership and selection, wear, mastery and the shop's strength ratings.
public sealed partial class PlayerConfigStorage
{
    /// <summary>Permanent wear never exceeds this.</summary>
    const float MaxWear = 0.1f;

    public WeaponStruct wConf_GET(int i) => Active.wConf[i];
    public WeaponStruct wConf_GETn(string name) => Active.wConf[wConf_GETi(name)];
    public int wConf_GETi(string name) => Active.wConfD[name];
    public int GetWeaponIndexForSprite(string name) => wConf_GETi(name);
    public int wConf_Length() => pClass.player[0].wConf.Length;
    public void wConf_SETn(string name, WeaponStruct w) => Active.wConf[wConf_GETi(name)] = w;
    public int wConfLastRifleIndex() => WeaponModels.PrimaryLastIndex;

    public void wConf_DisableAll()
    {
        for (var i = 0; i < Active.wConf.Length; i++) Active.wConf[i].avail = Active.wConf[i].en = false;
    }

    public void wConf_StateByIndex(int i, bool state) => Active.wConf[i].avail = Active.wConf[i].en = state;

    public void disableAllInSlot(int slot)
    {
        for (var i = 0; i < Active.wConf.Length; i++)
            if (Active.wConf[i].slot == slot) Active.wConf[i].en = false;
    }

    /// <summary>Type 1 names the selected primary weapon, any other type the secondary.</summary>
    public void SetCurrentWeaponName(string name, int type)
    {
        if (type == 1) Active.priWeapon = name;
        else Active.secWeapon = name;
        SavePlayerConfig("Internal: SetCurrentWeaponName");
    }

    /// <summary>Online play has no flamethrower: a selected one gives way to the best other owned rifle.</summary>
    public void wConf_TurnOffFirethrower()
    {
        var w = Active.wConf;
        if (!w[WeaponModels.FlamethrowerIndex].en) return;
        for (var i = 0; i <= WeaponModels.PrimaryLastIndex; i++) w[i].en = false;
        var choice = 0;
        for (var i = WeaponModels.FlamethrowerIndex - 1; i >= 0; i--)
        {
            if (!w[i].avail) continue;
            choice = i;
            break;
        }
        w[choice].en = true;
        SavePlayerConfig("TurnOffFire");
    }

    public bool checkWeaponUnlocked(string name, out int level)
    {
        level = wConf_GETn(name).levelLock;
        return getCurrentLevel() >= level;
    }

    /// <summary>The active character's weapons as text for the other clients.</summary>
    public string wConfToB64() => ProfileStorage.SaveWeaponsB64(Active.wConf);

    /// <summary>A remote character's weapons, as both of its characters' arrays; text that fails to decode leaves them empty.</summary>
    public void wConfFromB64(string text)
    {
        pClass.player[0].wConf = ProfileStorage.LoadWeaponsB64(text) ?? [];
        pClass.player[1].wConf = ProfileStorage.LoadWeaponsB64(text) ?? [];
    }

    // Wear

    public void wConf_SetDegradeTemp(int i, float amount) => Active.wConf[i].config.degradeAmountBySession = amount;

    public float GetPriWeaponDegrade() => wConf_GETn(Active.priWeapon).config.degradeAmountBySession;
    public float GetSecWeaponDegrade() => wConf_GETn(Active.secWeapon).config.degradeAmountBySession;

    /// <summary>Makes the match's wear of the selected weapons permanent.</summary>
    public void TransferWeaponDegrade()
    {
        foreach (var name in new[] { Active.priWeapon, Active.secWeapon })
        {
            ref var c = ref Active.wConf[wConf_GETi(name)].config;
            c.degradeAmountPersistent = Math.Clamp(c.degradeAmountPersistent + c.degradeAmountBySession, 0f, MaxWear);
            c.degradeAmountBySession = 0f;
        }
        SavePlayerConfig("Internal: TransferWeaponDegrade");
    }

    // Mastery

    /// <summary>Adds mastery experience; each mastery level costs a thousand points more than the last, one level per call at most.</summary>
    public void AddWeaponMasteryXP(int weaponIndex, int xpAmount)
    {
        if (weaponIndex < 0 || pClass.pIdx < 0 || weaponIndex >= Active.wConf.Length) return;
        ref var w = ref Active.wConf[weaponIndex];
        var xp = w.config.masteryXP + xpAmount;
        if (xp >= w.config.masteryLevel * 1000)
        {
            xp -= w.config.masteryLevel * 1000;
            w.config.masteryLevel++;
            Log.Info(string.Format("[MASTERY] {0} Leveled Up! New Level: {1}", w.name, w.config.masteryLevel));
            ReportMissionStep("mastery_level_up");
        }
        w.config.masteryXP = xp;
        SavePlayerConfig("AddWeaponMasteryXP");
    }

    // Ratings shown in the shop

    public float GetWeaponRating(string name)
    {
        var w = wConf_GETn(name);
        return w.UI_forceValue * (1 + w.UI_forceUpgradePerLevel * w.config.upgradeLevel / 100f);
    }

    public float GetCurrentAttackRating() => GetWeaponRating(Active.priWeapon) + GetWeaponRating(Active.secWeapon);

    /// <summary>How much the attack rating would change if the weapon replaced the selected primary (type 1) or secondary.</summary>
    public float GetCurrentAttackPlus(string name, int type) =>
        GetWeaponRating(name) + GetWeaponRating(type == 1 ? Active.secWeapon : Active.priWeapon) - GetCurrentAttackRating();

    // The percentages use the primary-weapon bounds, for pistols too.
    public float getRatingDamagePercent(string name) =>
        (wConf_GETn(name).config.damage - Active.ratingMin.damage) / (Active.ratingMax.damage - Active.ratingMin.damage);

    public float getRatingAccuracyPercent(string name) =>
        (wConf_GETn(name).config.accuracy - Active.ratingMin.accuracy) / (Active.ratingMax.accuracy - Active.ratingMin.accuracy);

    public float getRatingAmmoPercent(string name) =>
        (float)(wConf_GETn(name).config.ammoInClip - Active.ratingMin.ammoInClip) / (Active.ratingMax.ammoInClip - Active.ratingMin.ammoInClip);

    /// <summary>Strength relative to the flamethrower for the heavy weapons, else to the shotgun.</summary>
    public float getRatingDamagePercent_UI(string name)
    {
        var i = wConf_GETi(name);
        var reference = Active.wConf[i > 6 ? WeaponModels.FlamethrowerIndex : WeaponModels.ShotgunIndex];
        return Active.wConf[i].UI_forceValue / reference.UI_forceValue;
    }
}
