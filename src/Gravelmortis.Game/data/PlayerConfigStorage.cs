using System.Collections;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Data;

/// <summary>
/// The player configuration service: every read and change of the player profile goes through it. One
/// sits on the main menu's root and one on every soldier body; each holds its own copy of the profile
/// and saves it after every change. Its weapon and campaign operations are in the other parts of the class.
/// </summary>
public sealed partial class PlayerConfigStorage : Component
{
    public const string AmmoKey = "GlobalAmmoTotal";
    const string AmmoInitializedKey = "AmmoInitialized_100_v2";

    // Wired by the soldier body: whether its network identity is driven here (no identity counts as
    // local), whether it is a bot, the local "teamID" player property, the announcement to the other
    // clients and the appearance that shows a vest and camouflage.
    public Func<bool> IsMine = () => true;
    public Func<bool> IsBot = () => false;
    public Func<int> LocalTeamId = () => 0;
    public Action<int, int, int>? AnnounceSetPlayer;
    public Action<int, int>? ShowAppearance;

    /// <summary>This instance's copy of the profile.</summary>
    public PlayerClass pClass = new();
    /// <summary>The faction this character fights for in the running match.</summary>
    public int currentTeamID = -1;
    /// <summary>Camouflage and vest announced by the owner of a remote character.</summary>
    public int remoteCamo;
    public int remoteVest;
    public bool isAI;
    /// <summary>Initialisation finished; remote announcements wait for it.</summary>
    public bool isReady;
    /// <summary>Index in the items of the grenade kind in use, fixed on first use.</summary>
    public int currentGrenadeIndex = -1;
    /// <summary>Index in the items of the medkit kind in use, fixed on first use.</summary>
    public int currentMedIndex = -1;
    /// <summary>Medkits this character may still use.</summary>
    public int maxMedkitPerLife = 2;
    /// <summary>Reserved.</summary>
    public int maxGrenadePerLife = 3;

    /// <summary>Level of the active character of the last instance created; monster health scales with it.</summary>
    public static int currentPlayerLevel { get => SessionState.Current.currentPlayerLevel; set => SessionState.Current.currentPlayerLevel = value; }

    /// <summary>Raised with a daily mission's name ("pass_levels", "mastery_level_up", "kill_zombies") when one step of it is done.</summary>
    public static event Action<string>? MissionStepDone;

    PlayerInstance Active => pClass.player[pClass.pIdx];

    protected override void Awake()
    {
        if (PrefsStore.GetInt(AmmoInitializedKey) == 0)
        {
            PrefsStore.SetInt(AmmoKey, 100);
            PrefsStore.SetInt(AmmoInitializedKey, 1);
            PrefsStore.Save();
            Log.Info("### AMMO_LOG: GlobalAmmoTotal force reset to 100 for first time update.");
        }
        LoadPlayer();
        currentPlayerLevel = Active.currentLevel;
    }

    /// <summary>In the main menu scene the profile is loaded and configured; on a soldier body it is re-initialised.</summary>
    public void LoadPlayer()
    {
        if (SceneManager.ActiveScene.BuildIndex == 0) LoadProfile();
        else Reinit(-1);
    }

    /// <summary>Sets this character up for the match; the bot spawner calls it again with the bot's faction.</summary>
    public void Reinit(int frac)
    {
        isAI = IsBot();
        if (!IsMine())
        {
            isReady = true;
            return;
        }
        if (isAI)
        {
            currentTeamID = frac;
            var camo = Rng.Range(0, 7);
            var vest = Rng.Range(0, 7);
            ShowAppearance?.Invoke(vest, camo);
            AnnounceSetPlayer?.Invoke(currentTeamID, vest, camo);
        }
        else
        {
            LoadProfile();
            currentTeamID = LocalTeamId();
            AnnounceSetPlayer?.Invoke(currentTeamID, currentVest, currentCamo);
        }
        isReady = true;
    }

    /// <summary>The owner of a character tells the other clients its faction, vest and camouflage.</summary>
    public void RPC_SetPlayer(int fraction, int vest, int camo) => StartRoutine(ApplyWhenReady(fraction, vest, camo));

    /// <summary>The announcement as it arrives over the network: only from the client that controls this character.</summary>
    [NetRpc]
    public void RPC_SetPlayer(int fraction, int vest, int camo, NetMessageInfo info)
    {
        if (info.FromController) RPC_SetPlayer(fraction, vest, camo);
        else Log.Warning("PlayerConfigStorage: " + Name + " ignores RPC_SetPlayer from " + info.Sender + ", who does not control it");
    }

    void LoadProfile()
    {
        pClass = ProfileStorage.Load(new PlayerClass());
        ProfileStorage.LoadJSON(pClass);
    }

    // Identity

    /// <summary>The faction this character fights for: the match's for bots and remote characters, else the profile's.</summary>
    public int hardFaction => isAI || !IsMine() ? currentTeamID : pClass.pIdx;

    public int enemyFaction(int friendly) => friendly == 0 ? 1 : 0;

    public string playerName
    {
        get => pClass.pIdx < 0 ? "undefined by DBG flush!" : Active.pName;
        set
        {
            Active.pName = value;
            SavePlayerConfig("Internal: playerName property");
        }
    }

    /// <summary>The version string under which the multiplayer client connects.</summary>
    public string getMPTierSignature(int developerMode) => "gravelmortis_mh.1.1_" + developerMode;

    public void SavePlayerConfig(string trace) => ProfileStorage.Save(pClass, trace);

    // Currencies: 'H' is hard currency, any other letter soft.

    public int softCurrency => Active.softCurrency;
    public int hardCurrency => Active.hardCurrency;

    public bool checkCurrency(char type, int amount) => Balance(type) >= amount;

    public bool chargeCurrency(char type, int amount)
    {
        ref var balance = ref Balance(type);
        if (balance < amount) return false;
        balance -= amount;
        SavePlayerConfig(type == 'H' ? "Internal: chargeCurrency(H)" : "Internal: chargeCurrency(S)");
        return true;
    }

    public void addCurrency(char type, int amount)
    {
        Balance(type) += amount;
        SavePlayerConfig("Internal: addCurrency");
    }

    ref int Balance(char type) => ref type == 'H' ? ref Active.hardCurrency : ref Active.softCurrency;

    // Level and experience

    /// <summary>Reads the experience; writing adds to it.</summary>
    public int expScore
    {
        get => Active.experienceScore;
        set
        {
            Active.experienceScore += value;
            recalculateRating();
            SavePlayerConfig("Internal: expScore(SET)");
        }
    }

    public int getCurrentLevel() => Active.currentLevel;

    public int getNextLevelScore()
    {
        var ratings = Active.ratings;
        return Active.currentLevel < ratings.Length ? ratings[Active.currentLevel] : ratings[^1];
    }

    public string getNextLevelScore_str() =>
        Active.currentLevel < Active.ratings.Length ? getNextLevelScore().ToString() : "infinite";

    /// <summary>Whether a level-up is waiting to be shown; asking clears it.</summary>
    public bool getLevelUpTrig()
    {
        var trig = Active.levelUpTrig;
        Active.levelUpTrig = false;
        SavePlayerConfig("Internal: getLevelUpTrig");
        return trig;
    }

    /// <summary>The level follows the experience thresholds upwards only.</summary>
    void recalculateRating()
    {
        var p = Active;
        for (var i = p.ratings.Length - 1; i >= 1; i--)
        {
            if (p.experienceScore < p.ratings[i]) continue;
            var level = Math.Min(i + 1, p.ratings.Length);
            if (level > p.currentLevel)
            {
                p.currentLevel = level;
                p.levelUpTrig = true;
            }
            break;
        }
        SavePlayerConfig("Internal: recalculateRating");
    }

    // Equipment

    public int getItemIdByName(string name) => Active.itemsD[name];
    public ItemsStruct getItemByName(string name) => Active.items[getItemIdByName(name)];

    /// <summary>Stores the item and makes it the only selected one of its type (the worn vest or camouflage).</summary>
    public void setItemByName(string name, ItemsStruct item)
    {
        var p = Active;
        for (var i = 0; i < p.items.Length; i++)
            if (p.items[i].type == item.type) p.items[i].en = false;
        p.items[getItemIdByName(name)] = item;
        if (item.type == 0) p.vestSelected = name;
        if (item.type == 1) p.camoSelected = name;
        SavePlayerConfig("Internal: setItemByName");
    }

    public string getCurrentVest() => Active.vestSelected;
    public string getCurrentCamo() => Active.camoSelected;
    public string getCurrentVestCaption() => getItemByName(getCurrentVest()).captionText;
    public string getCurrentCamoCaption() => getItemByName(getCurrentCamo()).captionText;
    public int getCurrentCamoIndex() => getItemByName(getCurrentCamo()).index;

    /// <summary>The worn vest's index: the profile's for a character driven here, the announced one for a remote character.</summary>
    public int currentVest => !IsMine() ? remoteVest : pClass.pIdx < 0 ? 0 : getItemByName(getCurrentVest()).index;

    public int currentCamo => !IsMine() ? remoteCamo : pClass.pIdx < 0 ? 0 : getCurrentCamoIndex();

    public float getArmorAmount() => getItemByName(getCurrentVest()).armor + getItemByName(getCurrentCamo()).armor;

    public bool checkItemUnlocked(string name, out int level)
    {
        level = getItemByName(name).levelLock;
        return getCurrentLevel() >= level;
    }

    public int grenadesAvailable() => getGrenadeIndex() is var i and >= 0 ? Active.items[i].pcs : 0;

    public int medkitsAvailable() => getMedIndex() is var i and >= 0 ? Math.Clamp(Active.items[i].pcs, 0, maxMedkitPerLife) : 0;

    /// <summary>Pieces of the first enabled kind that has any: type 1 the first kind, 2 the second, 0 none.</summary>
    public int grenadesTotal(out int type) => KindTotal("gr0", out type);

    public int medkitsTotal(out int type) => KindTotal("med0", out type);

    /// <summary>Throws one grenade: its item index and damage, or -1 when none is left.</summary>
    public int useGrenade(out float damage)
    {
        damage = 0;
        if (grenadesAvailable() <= 0) return -1;
        ref var item = ref Active.items[currentGrenadeIndex];
        item.pcs--;
        damage = item.armor;
        SavePlayerConfig("Internal: useGrenade");
        return currentGrenadeIndex;
    }

    /// <summary>Uses one medkit: its item index, or -1 when none may be used.</summary>
    public int useMedkit()
    {
        if (medkitsAvailable() <= 0) return -1;
        Active.items[currentMedIndex].pcs--;
        maxMedkitPerLife--;
        SavePlayerConfig("Internal: useMedkit");
        return currentMedIndex;
    }

    int getGrenadeIndex() => currentGrenadeIndex = ChooseKind(currentGrenadeIndex, "gr0");

    int getMedIndex() => currentMedIndex = ChooseKind(currentMedIndex, "med0");

    // The first kind if enabled, else the kind after it; once chosen, kept for the life of this instance.
    int ChooseKind(int chosen, string firstKind)
    {
        if (chosen >= 0) return chosen;
        var first = getItemIdByName(firstKind);
        if (Active.items[first].en) return first;
        if (first + 1 < Active.items.Length && Active.items[first + 1].en) return first + 1;
        return -1;
    }

    int KindTotal(string firstKind, out int type)
    {
        var first = getItemIdByName(firstKind);
        for (var k = 0; k < 2 && first + k < Active.items.Length; k++)
        {
            var item = Active.items[first + k];
            if (item.en && item.pcs > 0)
            {
                type = k + 1;
                return item.pcs;
            }
        }
        type = 0;
        return 0;
    }

    IEnumerator ApplyWhenReady(int fraction, int vest, int camo)
    {
        while (!isReady) yield return null;
        currentTeamID = fraction;
        pClass.pIdx = fraction;
        remoteVest = vest;
        remoteCamo = camo;
        ShowAppearance?.Invoke(vest, camo);
    }

    public static void ReportMissionStep(string mission) => MissionStepDone?.Invoke(mission);
}
