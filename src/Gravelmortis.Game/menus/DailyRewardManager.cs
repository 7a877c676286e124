/*
 * Keeps seven reward buttons in step with times and claim flags held in the preference store.
 * Start records the first run time once, finds the advert and player services and wires the
 * buttons; Draw works out each day's state afresh on every Update and after a claim. A click on
 * day 1 pays ammunition into the store and sets the next claim time. A click on a later day goes
 * to AdvertManager with GiveReward as the callback, which pays and sets the claimed flag.
 */
using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// Seven daily reward buttons of the main menu: day 1 gives ammunition every 8.5 hours; days 2 to 7
/// unlock two to seven days after the first start and each pays soft currency once, after a rewarded advert.
/// </summary>
public sealed class DailyRewardManager : Component
{
    public const int Day1AmmoReward = 325;
    /// <summary>
    /// Day 1 runs on this value, not on cooldownSeconds[0]: 30600 / 3600 is 8.5 hours, so the label
    /// starts at 08:30:00 right after a claim.
    /// </summary>
    public const long Day1CooldownSeconds = 30600;
    public const string Day1NextClaimKey = "DailyReward_Day1_NextClaimTime";
    public const string _firstRunKey = "DailyReward_FirstRunTime";
    const int MaxDays = 7;
    static readonly Color Ready = new(0, 1, 0, 1);
    static readonly Color Waiting = Color.White;
    static readonly Color Claimed = new(0.5f, 0.5f, 0.5f, 1);

    // ----- scene-set references -----
    public Button?[] claimButtons = [];
    public Text?[] labelTexts = [];
    /// <summary>The second kind of label a scene may use; written the same way when present.</summary>
    public Text?[] labelTextsTMP = [];
    public int[] rewardAmounts = [500, 1000, 2000, 4000, 8000, 10000, 25000];
    public float[] cooldownSeconds = [86400, 172800, 259200, 345600, 432000, 518400, 604800];
    public AdvertManager? adsManager;
    public PlayerConfigStorage? playerStorage;
    /// <summary>
    /// The keys count from 1 while the code indexes from 0, so index 1 holds DailyReward_2_Claimed.
    /// Changing the pattern would make days already claimed open again.
    /// </summary>
    public string[] _prefClaimKeys = Enumerable.Range(1, MaxDays).Select(d => $"DailyReward_{d}_Claimed").ToArray();

    int DayCount => Math.Min(MaxDays, Math.Min(claimButtons.Length, _prefClaimKeys.Length));

    protected override void Start()
    {
        // Zero means no time is stored. Writing on later starts too would move the origin that
        // days 2 to 7 count from and push their unlocking back.
        if (StoredTime.Read(_firstRunKey) == 0)
        {
            var now = Time.unixSeconds;
            StoredTime.Write(_firstRunKey, now);
            PrefsStore.Save();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DailyRewardManager: First Run Time set to {0}", now));
        }
        adsManager ??= SceneObject.FindObjectOfType<AdvertManager>();
        playerStorage ??= SceneObject.FindObjectOfType<PlayerConfigStorage>();
        if (adsManager == null) Log.Error("DailyRewardManager: Could not find AdvertManager in the scene!");
        if (playerStorage == null) Log.Error("DailyRewardManager: Could not find PlayerConfigStorage in the scene!");
        if (claimButtons.Length <= 4) Log.Warning("DailyRewardManager: UI setup might be incomplete for 7 days. Ensure buttons are assigned in Inspector.");
        for (var i = 0; i < claimButtons.Length; i++)
        {
            if (claimButtons[i] is not { } button) continue;
            // The copy gives the lambda its own index. A for variable is captured itself, so
            // without the copy a click would pass claimButtons.Length.
            var day = i;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClaimButtonClicked(day));
        }
        Draw();
    }

    protected override void Update() => Draw();

    public void OnClaimButtonClicked(int dayIndex)
    {
        if (dayIndex == 0)
        {
            if (Time.unixSeconds < StoredTime.Read(Day1NextClaimKey)) return;
            // A player with no stored ammunition counts as having 100, so a first claim leaves 100
            // + 325 = 425.
            PrefsStore.SetInt(PlayerConfigStorage.AmmoKey, PrefsStore.GetInt(PlayerConfigStorage.AmmoKey, 100) + Day1AmmoReward);
            PrefsStore.Save();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily Reward Day 1 claimed: +{0} ammo.", Day1AmmoReward));
            StoredTime.Write(Day1NextClaimKey, Time.unixSeconds + Day1CooldownSeconds);
            PrefsStore.Save();
            Draw();
            return;
        }
        if (adsManager == null) return;
        if (!adsManager.IsAdReady()) Log.Warning("DailyRewardManager: Ad is not ready yet.");
        adsManager.ShowDailyRewardAd(() => GiveReward(dayIndex));
    }

    /// <summary>
    /// Takes a zero-based index: 1 pays rewardAmounts[1], which is 1000, and is logged as Day 2.
    /// Without player storage it leaves before the claimed flag is set, so the day stays open.
    /// </summary>
    public void GiveReward(int dayIndex)
    {
        if (playerStorage == null)
        {
            Log.Error("DailyRewardManager: Player Storage not assigned.");
            return;
        }
        var amount = rewardAmounts[dayIndex];
        playerStorage.addCurrency('S', amount);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily Reward Day {0} claimed: {1} coins.", dayIndex + 1, amount));
        PrefsStore.SetInt(_prefClaimKeys[dayIndex], 1);
        PrefsStore.Save();
        Draw();
    }

    /// <summary>Whole hours, minutes and seconds, at least two digits each: 36 hours read 36:00:00.</summary>
    public static string FormatRemaining(long seconds)
    {
        seconds = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    void Draw()
    {
        var now = Time.unixSeconds;
        var firstRun = StoredTime.Read(_firstRunKey);
        for (var i = 0; i < DayCount; i++)
        {
            bool usable;
            string text;
            Color colour;
            if (i == 0)
            {
                var next = StoredTime.Read(Day1NextClaimKey);
                usable = now >= next;
                (text, colour) = usable ? (LocalizationTable.Text("Collect"), Ready) : (FormatRemaining(next - now), Waiting);
            }
            else if (PrefsStore.GetInt(_prefClaimKeys[i]) == 1)
            {
                // The claimed flag is tested before the timer, so a paid day stays grey and
                // disabled however much time has passed.
                usable = false;
                (text, colour) = (Amount(i), Claimed);
            }
            else
            {
                // For day 2, 100000 seconds after the first run, 172800 - 100000 leaves 72800,
                // shown as 20:13:20. At zero or below the button opens and the label turns to the
                // amount.
                var remaining = (long)cooldownSeconds[i] - (now - firstRun);
                usable = remaining <= 0;
                (text, colour) = usable ? (Amount(i), Ready) : (FormatRemaining(remaining), Waiting);
            }
            if (claimButtons[i] is { } button) button.Interactable = usable;
            Write(labelTexts, i, text, colour);
            Write(labelTextsTMP, i, text, colour);
        }
    }

    string Amount(int day) => rewardAmounts[day].ToString(CultureInfo.InvariantCulture);

    static void Write(Text?[] labels, int index, string text, Color colour)
    {
        if (index >= labels.Length || labels[index] is not { } label) return;
        label.Value = text;
        label.Color = colour;
    }
}
