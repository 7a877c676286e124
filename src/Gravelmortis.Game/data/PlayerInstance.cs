namespace Gravelmortis.Game.Data;

/// <summary>One of the player's two characters (one per faction), with its own progress and equipment.</summary>
public sealed class PlayerInstance
{
    public int fraction;
    public bool isActive;
    /// <summary>Experience needed for level i+1.</summary>
    public int[] ratings = [];
    public int currentLevel = 1;
    /// <summary>A level-up happened and has not been shown yet.</summary>
    public bool levelUpTrig;
    public int[] leagueRanges = [];
    public int experienceScore;
    public int leagueScore;
    public int softCurrency = 375;
    public int hardCurrency;
    public float armorAmount = 100f;
    public string pName = "Player007";
    public string prefabName = "";
    public string vestSelected = "vest0";
    public string camoSelected = "camo8";
    public string priWeapon = "nmachinegun";
    public string secWeapon = "mak38";
    public ItemsStruct[] items = [];
    public WeaponStruct[] wConf = [];
    public Dictionary<string, SP_LocProgress> spProgress = new();
    public SP_BlockProgress[] spBlockProgress = [];
    /// <summary>Item name to index in <see cref="items"/>.</summary>
    public Dictionary<string, int> itemsD = new();
    /// <summary>Weapon name to index in <see cref="wConf"/>.</summary>
    public Dictionary<string, int> wConfD = new();
    public WeaponConfig ratingMin;
    public WeaponConfig ratingMax;
    public WeaponConfig ratingMinPi;
    public WeaponConfig ratingMaxPi;

    /// <summary>An empty record, as the stored encoding fills it.</summary>
    public PlayerInstance() { }

    /// <summary>A new character of the faction with the default content.</summary>
    public PlayerInstance(int fraction, string prefabName)
    {
        this.fraction = fraction;
        this.prefabName = prefabName;
        ratings = [.. CharacterDefaults.Ratings];
        leagueRanges = [.. CharacterDefaults.LeagueRanges];
        items = CharacterDefaults.Items();
        wConf = CharacterDefaults.Weapons();
        spProgress = CharacterDefaults.Locations();
        spBlockProgress = CharacterDefaults.Blocks();
        for (var i = 0; i < items.Length; i++) itemsD[items[i].name] = i;
        for (var i = 0; i < wConf.Length; i++) wConfD[wConf[i].name] = i;
        items[itemsD["gr0"]].pcs = 4;
        items[itemsD["med0"]].pcs = 5;
        ratingMin = ratingMinPi = new WeaponConfig { damage = 999, damageHead = 999, firerate = 1000, accuracy = 100, ammoInClip = 100, reloadTime = 0 };
        ratingMax = ratingMaxPi = new WeaponConfig { reloadTime = 100 };
        findMinMaxRating();
    }

    /// <summary>
    /// Widens the statistics bounds over the primary weapons and over the pistols. The bounds are never
    /// reset, only widened, so the zero statistics of a freshly built character stay in them.
    /// </summary>
    public void findMinMaxRating()
    {
        for (var i = 0; i < wConf.Length; i++)
        {
            var c = wConf[i].config;
            if (i <= WeaponModels.PrimaryLastIndex) Widen(ref ratingMin, ref ratingMax, c);
            else Widen(ref ratingMinPi, ref ratingMaxPi, c);
        }
    }

    static void Widen(ref WeaponConfig min, ref WeaponConfig max, WeaponConfig c)
    {
        min.damage = Math.Min(min.damage, c.damage);
        min.damageHead = Math.Min(min.damageHead, c.damageHead);
        min.firerate = Math.Min(min.firerate, c.firerate);
        min.accuracy = Math.Min(min.accuracy, c.accuracy);
        min.ammoInClip = Math.Min(min.ammoInClip, c.ammoInClip);
        min.reloadTime = Math.Max(min.reloadTime, c.reloadTime);
        max.damage = Math.Max(max.damage, c.damage);
        max.damageHead = Math.Max(max.damageHead, c.damageHead);
        max.firerate = Math.Max(max.firerate, c.firerate);
        max.accuracy = Math.Max(max.accuracy, c.accuracy);
        max.ammoInClip = Math.Max(max.ammoInClip, c.ammoInClip);
        max.reloadTime = Math.Min(max.reloadTime, c.reloadTime);
    }
}
