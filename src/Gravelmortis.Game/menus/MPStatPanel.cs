using System.Globalization;
using System.Numerics;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The online scoreboard: both sides' soldiers with their kills and deaths while the round runs (Tab), and
/// once it is over victory, defeat or draw, the side scores, the rewards and the weapons' wear; its save
/// button books the result and returns to the menu.
/// </summary>
public sealed class MPStatPanel : ResultsPanel
{
    public const float EnemyListOffset = 540f;
    public const float RowStep = 40f;
    public static readonly Color FriendlyName = new(0f, 0.5f, 1f, 1f);
    public static readonly Color EnemyName = new(1f, 0.15f, 0f, 1f);

    public static MPStatPanel? instance { get => MenuState.Current.onlineResults; set => MenuState.Current.onlineResults = value; }

    // Scene values: the row template (children "Name", "Frags", "Monsters", "Deaths") and how to make one like it.
    public RectTransform? statString;
    public Func<Transform, RectTransform>? makeRow;
    public Text? friendlyScore, enemyScore;
    public Button? saveButton;

    public readonly List<SceneObject> strings = new();
    bool booked;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Redraw();
    }

    protected override void OnDisable() => ClearRows();

    /// <summary>Rebuilds the shown scoreboard, as if it was closed and opened again.</summary>
    public static void refreshMPStat()
    {
        if (instance is { IsActiveAndEnabled: true } panel) panel.Redraw();
    }

    void Redraw()
    {
        ClearRows();
        statString?.GameObject.SetActive(false);
        var finished = PlayerSpawn.mpRoundFinished;
        ShowFinished(finished);
        pageCaption?.GameObject.SetActive(finished);
        friendlyScore?.GameObject.SetActive(finished);
        enemyScore?.GameObject.SetActive(finished);
        BuildList(friendly: true, 0f);
        BuildList(friendly: false, EnemyListOffset);
        if (!finished)
        {
            totalExp = totalRevenue = 0;
            return;
        }

        var mySide = PlayerSpawn.GetMyFraction();
        var mine = PlayerSpawn.GetFractionFrags(mySide);
        var theirs = PlayerSpawn.GetFractionFrags(mySide == 0 ? 1 : 0);
        var rewards = RoundRewards.For(mine, theirs, PlayerSpawn.GetPlayerFrags(MyIndex(), "f_human"));
        totalExp = rewards.Experience;
        totalRevenue = rewards.Silver;
        if (pageCaption != null)
        {
            pageCaption.Value = Localised(rewards.CaptionKey);
            pageCaption.Color = Color.White;
        }
        if (friendlyScore != null) friendlyScore.Value = mine.ToString(CultureInfo.InvariantCulture);
        if (enemyScore != null) enemyScore.Value = theirs.ToString(CultureInfo.InvariantCulture);
        ShowWear();
        ShowRewards(totalExp, totalRevenue);
        adsBtn?.GameObject.SetActive(totalRevenue != 0);
    }

    static int MyIndex() => PlayerSpawn.instance?.thisID ?? -1;

    /// <summary>One side's soldiers, most kills first, one row every 40 units down from the template.</summary>
    void BuildList(bool friendly, float xOffset)
    {
        if (statString == null || makeRow == null || statString.Transform.Parent == null) return;
        var entries = Enumerable.Range(0, PlayerSpawn.GetPlayerCount())
            .Where(i => PlayerSpawn.isPlayerFriendly(i) == friendly && !IsFree(i))
            .Select(i => (Index: i, Frags: PlayerSpawn.GetPlayerFrags(i, "f_human")))
            .OrderByDescending(e => e.Frags)
            .ToList();
        for (var k = 0; k < entries.Count; k++)
        {
            var (index, frags) = entries[k];
            var row = makeRow(statString.Transform.Parent);
            row.Anchors(statString.AnchorMin, statString.AnchorMax).WithPivot(statString.Pivot);
            row.SizeDelta = statString.SizeDelta;
            row.AnchoredPosition = statString.AnchoredPosition + new Vector2(xOffset, -RowStep * k);
            row.GameObject.SetActive(true);
            SetCell(row, "Name", PlayerSpawn.GetPlayerName(index), friendly ? FriendlyName : EnemyName);
            SetCell(row, "Frags", frags.ToString(CultureInfo.InvariantCulture));
            SetCell(row, "Monsters", PlayerSpawn.GetPlayerFrags(index, "f_cre").ToString(CultureInfo.InvariantCulture));
            SetCell(row, "Deaths", PlayerSpawn.GetPlayerDeaths(index).ToString(CultureInfo.InvariantCulture));
            strings.Add(row.GameObject);
        }
    }

    /// <summary>A free entry is a place nobody holds yet; it has no one to list.</summary>
    static bool IsFree(int index) => PlayerSpawn.instance is { } host && index < host.playerList.Count && host.playerList[index].isFree;

    static void SetCell(RectTransform row, string name, string value, Color? color = null)
    {
        if (row.Transform.Find(name)?.GameObject.GetComponent<Text>() is not { } cell) return;
        cell.Value = value;
        if (color is { } c) cell.Color = c;
    }

    void ClearRows()
    {
        foreach (var row in strings) SceneObject.Destroy(row);
        strings.Clear();
    }

    /// <summary>A watched advert asks the match host to hold the room's end; the button goes.</summary>
    public void ShowRewardedVideo()
    {
        PrefsStore.SetInt("cancelADSsignal", 1);
        PrefsStore.Save();
        adsBtn?.GameObject.SetActive(false);
    }

    /// <summary>Books the round (once) and returns to the menu.</summary>
    public void SaveMPResults()
    {
        if (booked) return;
        if (!PlayerSpawn.mpRoundFinished)
        {
            Log.Warning("MPStatPanel: the round is still running; nothing to book");
            return;
        }
        booked = true;
        Redraw();
        Book(rewardGainByAds * totalExp, totalRevenue * rewardGainByAds, null, "MPStatPanel: SaveMPResults");
        Log.Info("MPStatPanel: booked the round, xp: " + rewardGainByAds * totalExp + ", silver: " + totalRevenue * rewardGainByAds);
        if (NetSession.Current.InRoom) NetSession.Current.LeaveRoom();
        SceneManager.LoadSceneAsync(0);
    }
}
