namespace Gravelmortis.Game.Data;

/// <summary>A weapon's statistics and the player's own state of it (upgrade, wear, mastery).</summary>
public struct WeaponConfig
{
    public float damage;
    public float damageHead;
    public float firerate;
    public float accuracy;
    public int ammoInClip;
    public float reloadTime;
    /// <summary>0 to 5.</summary>
    public int upgradeLevel;
    public float gainFactor;
    /// <summary>Wear kept across matches, 0 to 0.1.</summary>
    public float degradeAmountPersistent;
    /// <summary>Wear of the running match.</summary>
    public float degradeAmountBySession;
    public int masteryLevel;
    public int masteryXP;
}
