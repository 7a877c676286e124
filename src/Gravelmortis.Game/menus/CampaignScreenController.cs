using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// Moves between the campaign screen's pages (block tiles, a block's stations) and greets the player
/// back from a level with the level reached, if there was one.
/// </summary>
public sealed class CampaignScreenController : Component
{
    public SceneObject? blocksPage, stationsPage, map;
    public LevelStartSP? stations;
    public InfoWindow2Handler? notice;
    public Text? blockCaption;
    public readonly List<LevelStartBlocks> tiles = new();
    /// <summary>What the screen's back button does (the menu closes the screen); unset, it only hides it.</summary>
    public Action? leave;

    protected override void OnEnable()
    {
        ShowBlocks();
        var config = MenuConfig.Find();
        if (config != null && config.getLevelUpTrig()) notice?.wndLevelUp(config.getCurrentLevel());
    }

    public void ShowBlocks()
    {
        stationsPage?.SetActive(false);
        blocksPage?.SetActive(true);
    }

    public void ShowStations(int block)
    {
        blocksPage?.SetActive(false);
        stationsPage?.SetActive(true);
        if (blockCaption != null && block >= 0 && block < CampaignScreen.BlockNameKeys.Length)
            blockCaption.Value = LocalizationTable.Get(CampaignScreen.BlockNameKeys[block], PrefsStore.GetInt(LocalizationTable.LanguageKey));
        stations?.ActivateBlock(block);
    }

    public void Leave()
    {
        if (leave != null) leave();
        else GameObject.SetActive(false);
    }
}
