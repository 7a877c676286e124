using System.Collections;
using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// One campaign block's tile: open or locked by level (with the rank badge of that level), the stars
/// collected, the three star gifts with their checkmarks, and the countdown to the end of the block's
/// event period, after which its progress starts over. Gifts earned in a level are handed out here,
/// the next time the tile is shown.
/// </summary>
public sealed class LevelStartBlocks : Component
{
    public const string NoCountdown = "--:--:--";
    public const int GiftMedkits = 0, GiftGrenades = 1, GiftSilver = 2;

    // Scene values.
    public int blockIdx;
    public Text? countdown, lockLevel;
    public Button? startBtn;
    public Image? iconImage, lockBadge;
    public Sprite[] blocksSprites = [];
    public Sprite? lockedSprite;
    /// <summary>The badge's level, for a badge drawn from it rather than picked from a sprite list.</summary>
    public Action<int>? showBadge;
    public Slider? blockProgress;
    public Image[] giftCheckmarks = [];
    public Sprite[] giftSprites = [];
    public Image[] giftIcons = [];
    public string[] giftInfoKey = [];
    public SceneObject? giftWindow;

    public PlayerConfigStorage? pI;
    Routine? ticker;

    protected override void OnEnable()
    {
        pI ??= MenuConfig.Find();
        SetCountdown(NoCountdown);
        foreach (var mark in giftCheckmarks) mark.GameObject.SetActive(false);
        for (var i = 0; i < giftIcons.Length && i < giftSprites.Length; i++) giftIcons[i].Sprite = giftSprites[i];
        if (pI == null)
        {
            Log.Error("LevelStartBlocks: PlayerConfigStorage not found");
            return;
        }

        var begin = pI.SP_getBlockBeginTime(blockIdx);
        if (begin != 0 && Time.unixSeconds - begin > PlayerClass.SP_EventPeriod)
        {
            Log.Info("FLUSH block progress, block: " + blockIdx);
            pI.SP_clearBlockProgress(blockIdx);
        }

        if (pI.SP_GetBlockAvailability(blockIdx, out var levelLimit))
        {
            startBtn?.GameObject.SetActive(true);
            LockSign()?.SetActive(false);
            if (iconImage != null && blockIdx < blocksSprites.Length) iconImage.Sprite = blocksSprites[blockIdx];
            blockProgress?.SetValueWithoutNotify(pI.SP_GetBlockStars(blockIdx));
            var gift = pI.SP_GetBlockGiftByStars(blockIdx);
            if (gift > 0) takeGift(gift - 1);
            var received = pI.SP_GetBlockGiftsReceived(blockIdx);
            for (var i = 0; i < giftCheckmarks.Length; i++) giftCheckmarks[i].GameObject.SetActive(i < received);
        }
        else
        {
            startBtn?.GameObject.SetActive(false);
            LockSign()?.SetActive(true);
            if (lockLevel != null) lockLevel.Value = levelLimit.ToString(CultureInfo.InvariantCulture);
            showBadge?.Invoke(levelLimit);
            if (iconImage != null && lockedSprite != null) iconImage.Sprite = lockedSprite;
            blockProgress?.SetValueWithoutNotify(0f);
        }
        StopRoutine(ticker);
        ticker = StartRoutine(Countdown(pI.SP_getBlockBeginTime(blockIdx)));
    }

    /// <summary>The lock sign is the badge's parent.</summary>
    SceneObject? LockSign() => lockBadge?.Transform.Parent?.GameObject;

    /// <summary>Hands out gift <paramref name="giftIdx"/> of this block: medkits, grenades or silver.</summary>
    public void takeGift(int giftIdx)
    {
        if (pI == null) return;
        Log.Info("GIFT! block: " + blockIdx + ", index: " + giftIdx);
        ShowGiftWindow(giftIdx, "s_giftWindowCaptionTake");
        var amount = Amount(giftIdx);
        switch (giftIdx)
        {
            case GiftMedkits: AddPieces("med0", amount); break;
            case GiftGrenades: AddPieces("gr0", amount); break;
            case GiftSilver: pI.addCurrency('S', amount); break;
        }
        pI.SavePlayerConfig("LevelStartBlocks: Block" + blockIdx + "Gifts");
        // The menu's shop shows the balances and supplies; it must not show the old ones.
        ItemShopNew.instance?.RedrawBalances();
    }

    /// <summary>Shows what a gift is, without handing it out.</summary>
    public void giftButtonPressed(int giftNumber) => ShowGiftWindow(giftNumber, "s_giftWindowCaptionInfo");

    void AddPieces(string item, int amount)
    {
        var record = pI!.getItemByName(item);
        record.pcs += amount;
        record.en = true;
        pI.setItemByName(item, record);
    }

    int Amount(int giftIdx) =>
        blockIdx < PlayerClass.blocksReward.Length && giftIdx >= 0 && giftIdx < PlayerClass.blocksReward[blockIdx].Length
            ? PlayerClass.blocksReward[blockIdx][giftIdx].amount
            : 0;

    void ShowGiftWindow(int giftIdx, string captionKey)
    {
        if (giftWindow == null) return;
        giftWindow.SetActive(true);
        giftWindow.Transform.SetAsLastSibling();
        var language = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        SetText(giftWindow, "t_GiftWindowCaption", LocalizationTable.Get(captionKey, language));
        var name = giftIdx >= 0 && giftIdx < giftInfoKey.Length ? LocalizationTable.Get(giftInfoKey[giftIdx], language) : "";
        SetText(giftWindow, "t_GiftText", NumberFormat.Grouped((long)Amount(giftIdx)) + "x " + name);
        if (giftWindow.Transform.FindDeep("Icon")?.GameObject.GetComponent<Image>() is { } icon && giftIdx >= 0 && giftIdx < giftSprites.Length)
            icon.Sprite = giftSprites[giftIdx];
    }

    static void SetText(SceneObject window, string child, string value)
    {
        if (window.Transform.FindDeep(child)?.GameObject.GetComponent<Text>() is { } text) text.Value = value;
    }

    IEnumerator Countdown(long begin)
    {
        if (begin == 0) yield break;
        var remaining = begin + PlayerClass.SP_EventPeriod - Time.unixSeconds;
        while (remaining > 0)
        {
            SetCountdown(CountdownText(remaining));
            yield return new WaitRealSeconds(1f);
            remaining = begin + PlayerClass.SP_EventPeriod - Time.unixSeconds;
        }
        SetCountdown(NoCountdown);
    }

    void SetCountdown(string text)
    {
        if (countdown != null) countdown.Value = text;
    }

    /// <summary>Hours (not wrapped at a day), minutes and seconds, two digits at least: 601200 s → "167:00:00".</summary>
    public static string CountdownText(long seconds)
    {
        var s = Math.Max(0, seconds);
        return (s / 3600).ToString("00", CultureInfo.InvariantCulture) + ":" + (s / 60 % 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
