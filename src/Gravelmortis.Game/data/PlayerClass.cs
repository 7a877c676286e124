namespace Gravelmortis.Game.Data;

/// <summary>
/// The stored player profile: two characters, one per faction, and which one is active. The class also
/// carries the balance values the game configuration sets at every profile load.
/// </summary>
public sealed class PlayerClass : BasePlayerClass
{
    public const int RecordVersion = 23;

    /// <summary>A stored record of another version is discarded.</summary>
    public int version = RecordVersion;
    /// <summary>Index of the active character, which is also the player's faction.</summary>
    public int pIdx;
    public PlayerInstance[] player;
    /// <summary>Reserved; nothing sets it.</summary>
    public long lastJSONfetchTime;

    // Balance values set by the game configuration; they start with the built-in values.
    public static int MP_expPerRound;
    public static int MP_expVictory;
    public static int MP_expPerMyFrag;
    public static int MP_silverPerMyFrag;
    public static int MP_silverPerFractionFrag;
    public static int SP_expPerZombieFrag;
    public static int SP_expPerMonsterFrag;
    public static int SP_silverPerZombieFrag;
    public static int SP_silverPerMonsterFrag;
    /// <summary>Seconds a campaign block stays open after its first location is entered.</summary>
    public static int SP_EventPeriod;
    public static float ZombieHP;
    public static float ZombieHPScaleGain;
    public static float MonserHP;
    public static float MonsterHPScaleGain;
    public static float wpDegradeIncrement;
    public static float wpUpgradeIncrement;
    public static float playerHPByLevelGain;
    public static int playerHPbase;
    /// <summary>Share of maximum health a large medkit heals.</summary>
    public static float playerHPBigMedkitPercent;
    /// <summary>Share of maximum health a small medkit heals.</summary>
    public static float playerHPSmallMedkitPercent;
    public static int goldByRewardedAds;
    /// <summary>The gift lists of the three campaign blocks.</summary>
    public static BlockReward[][] blocksReward = [];
    /// <summary>Creature attack scaling; the configuration does not set it.</summary>
    public static float CreatureAttackScaleGain = 10f;

    static PlayerClass() => JSONconfig.Builtin.SetStatics();

    /// <summary>The default profile: both characters new.</summary>
    public PlayerClass()
    {
        player = [new PlayerInstance(0, "prefab1"), new PlayerInstance(1, "prefab2")];
    }

    PlayerClass(PlayerInstance[] player) => this.player = player;

    /// <summary>An empty record for the stored encoding to fill.</summary>
    internal static PlayerClass Empty() => new([]);

    public override int ver() => version;
}
