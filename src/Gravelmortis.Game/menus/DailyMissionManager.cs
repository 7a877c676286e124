using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// Three missions a day drawn from a pool; progress arrives by mission id from the rest of the game while a
/// manager is in the running scene, and a mission whose goal is reached pays its reward once.
/// </summary>
public sealed class DailyMissionManager : Component
{
    /// <summary>One entry of the pool: the id progress reports use, its text (a localisation key), goal and reward.</summary>
    public sealed record Mission(string id, string description, int goal, int reward, char rewardType);

    public const string LastResetKey = "DailyMissions_LastReset";
    public const string ActiveIdsKey = "DailyMissions_ActiveIds";
    public const string ProgressKeyPrefix = "DailyMissions_Progress_";
    public const string ClaimedKeyPrefix = "DailyMissions_Claimed_";
    // Several pool entries share a reported id; this remembers which one a slot drew.
    public const string EntryKeyPrefix = "DailyMissions_Entry_";
    public const long ResetSeconds = 86400;
    public const int Slots = 3;
    static readonly Color SoftColour = new(0.86f, 0.88f, 0.92f);
    static readonly Color HardColour = new(1f, 0.8f, 0.25f);

    // ----- scene-set references -----
    public Text?[] missionDescriptionTexts = [];
    public Text?[] missionProgressTexts = [];
    public Button?[] claimButtons = [];
    /// <summary>Optional labels for each slot's reward, drawn as "+amount" in the currency's colour.</summary>
    public Text?[] missionRewardTexts = [];
    public List<Mission> missionPool = [];
    public PlayerConfigStorage? playerStorage;

    // ----- state -----
    public readonly List<Mission> _activeMissions = [];

    // A report reaches the missions only while a manager is in the running scene: the reporter looks one up.
    static DailyMissionManager() =>
        PlayerConfigStorage.MissionStepDone += id => SceneObject.FindObjectOfType<DailyMissionManager>()?.UpdateProgress(id, 1);

    protected override void Start()
    {
        playerStorage ??= SceneObject.FindObjectOfType<PlayerConfigStorage>();
        for (var i = 0; i < claimButtons.Length; i++)
        {
            if (claimButtons[i] is not { } button) continue;
            var slot = i;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClaimClicked(slot));
        }
        CheckDailyReset();
        Draw();
    }

    public void UpdateProgress(string missionId, int amount)
    {
        var slot = _activeMissions.FindIndex(m => m.id == missionId);
        if (slot < 0) return;
        var mission = _activeMissions[slot];
        var progress = (int)Math.Min((long)Progress(slot) + amount, mission.goal);
        PrefsStore.SetInt(ProgressKeyPrefix + slot, progress);
        PrefsStore.Save();
        Draw();
    }

    public void OnClaimClicked(int index)
    {
        if (index >= _activeMissions.Count || index < 0) return;
        var mission = _activeMissions[index];
        playerStorage?.addCurrency(mission.rewardType, mission.reward);
        PrefsStore.SetInt(ClaimedKeyPrefix + index, 1);
        PrefsStore.Save();
        Draw();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Claimed reward for {0}: {1} {2}", mission.id, mission.reward, mission.rewardType));
    }

    public int Progress(int slot) => PrefsStore.GetInt(ProgressKeyPrefix + slot);
    public bool IsClaimed(int slot) => PrefsStore.GetInt(ClaimedKeyPrefix + slot) == 1;

    void CheckDailyReset()
    {
        var lastReset = StoredTime.Read(LastResetKey);
        if (Time.unixSeconds - lastReset <= ResetSeconds && PrefsStore.GetString(ActiveIdsKey).Length > 0) LoadActive();
        else DrawNew();
    }

    void DrawNew()
    {
        StoredTime.Write(LastResetKey, Time.unixSeconds);
        var pool = new List<Mission>(missionPool);
        _activeMissions.Clear();
        var ids = "";
        for (var pick = 0; pick < Slots && pool.Count > 0; pick++)
        {
            var mission = pool[Rng.Range(0, pool.Count)];
            _activeMissions.Add(mission);
            ids += mission.id + (pick < Slots - 1 ? "," : "");
            PrefsStore.SetInt(ProgressKeyPrefix + pick, 0);
            PrefsStore.SetInt(ClaimedKeyPrefix + pick, 0);
            PrefsStore.SetString(EntryKeyPrefix + pick, mission.description);
            // One mission per reported id a day, so a report always reaches the mission it counts for.
            pool.RemoveAll(m => m.id == mission.id);
        }
        PrefsStore.SetString(ActiveIdsKey, ids);
        PrefsStore.Save();
        Log.Info("Daily Missions Reset");
    }

    void LoadActive()
    {
        _activeMissions.Clear();
        foreach (var id in PrefsStore.GetString(ActiveIdsKey).Split(','))
        {
            var entry = PrefsStore.GetString(EntryKeyPrefix + _activeMissions.Count);
            var mission = missionPool.Find(m => m.id == id && m.description == entry) ?? missionPool.Find(m => m.id == id);
            if (mission != null) _activeMissions.Add(mission);
        }
    }

    void Draw()
    {
        for (var slot = 0; slot < Slots && slot < _activeMissions.Count; slot++)
        {
            if (slot >= missionDescriptionTexts.Length || missionDescriptionTexts[slot] is not { } description) continue;
            var mission = _activeMissions[slot];
            var claimed = IsClaimed(slot);
            description.Value = LocalizationTable.Text(mission.description);
            if (slot < missionProgressTexts.Length && missionProgressTexts[slot] is { } progress)
                progress.Value = claimed ? LocalizationTable.Text("CLAIMED") : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Progress(slot), mission.goal);
            if (slot < missionRewardTexts.Length && missionRewardTexts[slot] is { } reward)
            {
                reward.Value = "+" + mission.reward.ToString(CultureInfo.InvariantCulture);
                reward.Color = mission.rewardType == 'H' ? HardColour : SoftColour;
            }
            if (slot < claimButtons.Length && claimButtons[slot] is { } button) button.Interactable = !claimed && Progress(slot) >= mission.goal;
        }
    }
}
