/*
 * Runs the campaign map from showing a block's stations to loading a level. ActivateBlock colours
 * the stations from the stored progress. A station argument goes through Select, which fills
 * mapName, locNum, locBlock, locIdxInBlock and locSid; showInfoBlock, Launch and NetLoadLevel then
 * read those fields, so a selection has to come first. Launch checks the location, shows the
 * loading screen and starts NetLoadLevel after a delay. NetLoadLevel needs the offline session
 * that OnEnable sets up and does nothing without it.
 */
using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The campaign map's stations: coloured by state for the chosen block (open, not yet open, current,
/// passed), the info window of a station (name, attempts, mission, stars), and the launch of a station's
/// level offline behind the loading screen.
/// </summary>
public sealed class LevelStartSP : Component
{
    const float LaunchDelay = 1f;
    const float AfterAdsDelay = 0.5f;
    /// <summary>
    /// ActivateBlock highlights the last open station as current only while at most this many are
    /// open; with five open, none is highlighted.
    /// </summary>
    const int StationsCountedForCurrent = 4;
    /// <summary>
    /// Compared with a strict "greater than", so a station needs at least 3 stars for the pass
    /// colour.
    /// </summary>
    const int StarsForPassColour = 2;

    public string mapName = "";
    public int locNum;
    public int locBlock = -1;
    public int locIdxInBlock = -1;
    /// <summary>
    /// "noll" means that nothing is selected yet; Launch refuses it just as it refuses an empty id.
    /// </summary>
    public string locSid = "noll";

    // Scene values.
    public SceneObject? locWindow, loadingScreen;
    public InfoWindow2Handler? infoWnd;
    public Button[] stationBtn = [];
    public Image[] stationImg = [];
    public Image[] Stars = [];
    /// <summary>[0] the empty star, [1] the filled one.</summary>
    public Sprite[] starSprite = [StarSprites.Empty, StarSprites.Filled];
    public Text? attemptsText, locName, locDescription;
    /// <summary>
    /// For each block, the button numbers of its stations in order; the numbers index both
    /// stationBtn and stationImg.
    /// </summary>
    public int[][] blockStations = CampaignLayout.BlockStations;
    /// <summary>
    /// Location ids in the same order as blockStations: entry s of a block belongs to the station
    /// at position s.
    /// </summary>
    public string[][] blockIndexes = CampaignLayout.BlockIndexes;
    public Color passColor = Color.FromBytes(255, 160, 69, 255);
    public Color currColor = Color.FromBytes(255, 132, 0, 255);
    public Color availColor = Color.FromBytes(255, 255, 255, 255);
    public Color availPartialColor = Color.FromBytes(190, 190, 190, 255);
    /// <summary>
    /// Alpha 0 makes the image invisible; a station of the block that is not yet open gets the
    /// opaque grey availPartialColor instead.
    /// </summary>
    public Color disColor = Color.FromBytes(140, 140, 140, 0);

    public PlayerConfigStorage? pI;
    /// <summary>The level being loaded behind the loading screen.</summary>
    public SceneLoad? levelLoad;

    /// <summary>The block whose stations are shown (-1: none yet).</summary>
    public int shownBlock = -1;

    protected override void OnEnable()
    {
        pI ??= MenuConfig.Find();
        locWindow?.SetActive(false);
        // The campaign always plays on the multiplayer client's offline room.
        var session = NetSession.Current;
        // A session that is already offline or in a room is left alone. Otherwise a live
        // connection is dropped before the switch to offline mode.
        if (!session.OfflineMode && !session.InRoom)
        {
            if (session.IsConnected) session.Disconnect();
            session.OfflineMode = true;
        }
    }

    protected override void OnDisable() => locWindow?.SetActive(false);

    /// <summary>Shows block <paramref name="blockIdx"/>'s stations by state; every other station is hidden.</summary>
    public void ActivateBlock(int blockIdx)
    {
        // Without a configuration or with a block out of range the map stays as it is, shownBlock
        // included.
        if (pI == null || blockIdx < 0 || blockIdx >= blockStations.Length) return;
        shownBlock = blockIdx;
        // Blocks use different buttons, so everything is hidden and every fade ended first;
        // otherwise stations of the block shown before would stay visible.
        for (var i = 0; i < stationBtn.Length; i++)
        {
            stationBtn[i].GameObject.SetActive(false);
            Colour(i, disColor);
            Fade(i)?.End();
        }
        var stations = blockStations[blockIdx];
        var open = 0;
        // Holds a button number, not a position in the block, so it can go straight to Fade and
        // Colour; -1 means no station is open.
        var last = -1;
        for (var s = 0; s < stations.Length; s++)
        {
            var button = stations[s];
            if (pI.SP_GetBlockStationAvailability(blockIdx, s))
            {
                stationBtn[button].GameObject.SetActive(true);
                Colour(button, availColor);
                open++;
                last = button;
            }
            else
            {
                // The button is switched off so it cannot be pressed, yet the image still gets a
                // visible grey.
                stationBtn[button].GameObject.SetActive(false);
                Colour(button, availPartialColor);
            }
        }
        // With stations 0 to 2 open, open is 3 and last is the button of station 2, which starts
        // fading and takes the current colour.
        if (open <= StationsCountedForCurrent && last >= 0)
        {
            Fade(last)?.Begin();
            Colour(last, currColor);
        }
        var ids = blockIndexes[blockIdx];
        // Runs after the current station is coloured, so a passed station with 3 stars ends in
        // passColor even if it is also the current one. The loop stops at the shorter of the two
        // lists.
        for (var s = 0; s < ids.Length && s < stations.Length; s++)
            if (CampaignLauncher.IsKnown(pI, ids[s]) && pI.SP_isLocPassed(ids[s], out var stars) && stars > StarsForPassColour)
                Colour(stations[s], passColor);
    }

    /// <summary>The station image and its first child image take the colour; one without a child alone.</summary>
    void Colour(int station, Color color)
    {
        if (station < 0 || station >= stationImg.Length) return;
        var image = stationImg[station];
        image.Color = color;
        if (image.Transform.ChildCount > 0 && image.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } inner) inner.Color = color;
    }

    /// <summary>
    /// Inactive children are searched too, so a fade can be found while its object is switched off.
    /// </summary>
    StationFade? Fade(int station) =>
        station >= 0 && station < stationImg.Length ? stationImg[station].GameObject.GetComponentInChildren<StationFade>(includeInactive: true) : null;

    /// <summary>Picks a station from its argument (scene;zone;block;station) and launches it if it is open.</summary>
    public void StartLocationMetro(string par)
    {
        PrefsStore.SetInt("locationMonsters", 0);
        if (!Select(par)) return;
        // The id is stored before the availability check, so a station that turns out to be closed
        // is stored as well.
        PrefsStore.SetString(CampaignLauncher.SidKey, locSid);
        PrefsStore.Save();
        pI ??= MenuConfig.Find();
        // IsKnown comes first so that availability is asked only for a location the configuration
        // has.
        if (pI != null && CampaignLauncher.IsKnown(pI, locSid) && pI.SP_GetBlockStationAvailability(locBlock, locIdxInBlock)) Launch();
        else
        {
            Log.Info("Cannot enter stage " + locSid + ": previous stage not completed.");
            infoWnd?.wndFail();
        }
    }

    /// <summary>Picks a station and shows its info window (the map's station buttons do this first).</summary>
    public void SelectStation(string par)
    {
        if (Select(par)) showInfoBlock();
    }

    /// <summary>The selected station's launch argument.</summary>
    public string SelectedArgument =>
        string.Join(';', mapName, locNum.ToString(CultureInfo.InvariantCulture), locBlock.ToString(CultureInfo.InvariantCulture), locIdxInBlock.ToString(CultureInfo.InvariantCulture));

    bool Select(string par)
    {
        // NumberStyles.None accepts digits only, so signs and spaces fail and just the upper
        // bounds need checking. The block is checked before it indexes blockStations. The fields
        // change only once all checks pass, so a bad argument keeps the earlier selection.
        var parts = (par ?? "").Split(';');
        if (parts.Length != 4
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var zone)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var block)
            || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var station)
            || block >= CampaignLayout.Blocks || station >= blockStations[block].Length)
        {
            Log.Error("LevelStartSP: bad station argument \"" + par + "\"");
            return false;
        }
        (mapName, locNum, locBlock, locIdxInBlock) = (parts[0], zone, block, station);
        // "map;1;2;0" gives the id "map_1_2"; the station's position is not part of it.
        locSid = mapName + "_" + locNum.ToString(CultureInfo.InvariantCulture) + "_" + locBlock.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Launches the selected location: not without an id, not without attempts left.</summary>
    public void Launch()
    {
        if (string.IsNullOrEmpty(locSid) || locSid == "noll")
        {
            Log.Error("Launch called with invalid locSid: " + locSid);
            return;
        }
        pI ??= MenuConfig.Find();
        if (pI == null || !CampaignLauncher.IsKnown(pI, locSid))
        {
            Log.Error("Launch called with invalid locSid: " + locSid);
            return;
        }
        if (pI.SP_GetLocLives(locSid) == 0)
        {
            infoWnd?.spAttemptsExpired();
            return;
        }
        CampaignLauncher.MarkLaunch(pI, new CampaignId(mapName, locNum, locBlock));
        locWindow?.SetActive(false);
        loadingScreen?.SetActive(true);
        loadingScreen?.Transform.SetAsLastSibling();
        // NetLoadLevel reads the selection when it runs, so the selection must not change during
        // this delay.
        Invoke(nameof(NetLoadLevel), LaunchDelay);
    }

    /// <summary>Loads the selected location's level on the offline room.</summary>
    public void NetLoadLevel()
    {
        // Checked again because the session may have left offline mode during the delay.
        if (!NetSession.Current.OfflineMode || pI == null) return;
        levelLoad = CampaignLauncher.LoadLevel(pI, new CampaignId(mapName, locNum, locBlock));
        // The load starts after the loading screen was shown, so the screen has to be told which
        // load to follow.
        if (loadingScreen?.GetComponent<LoadingScreen>() is { } screen) screen.Track(levelLoad);
    }

    /// <summary>
    /// Goes to NetLoadLevel without Launch's checks on id and attempts, so the selection must
    /// already be valid.
    /// </summary>
    public void StartLevelAfterAds()
    {
        Log.Info("StartAfterAds");
        Invoke(nameof(NetLoadLevel), AfterAdsDelay);
    }

    public void ShowADafterDeath() => SceneManager.LoadScene(0);

    /// <summary>Fills and shows the selected station's window: name, attempts left, mission, stars.</summary>
    public void showInfoBlock()
    {
        pI ??= MenuConfig.Find();
        if (pI == null)
        {
            Log.Error("Correcting NRE: PlayerConfigStorage not found!");
            return;
        }
        // Checked before the window opens, so an unknown id leaves the window as it was.
        if (!CampaignLauncher.IsKnown(pI, locSid))
        {
            Log.Error("LevelStartSP: no campaign location " + locSid);
            return;
        }
        locWindow?.SetActive(true);
        locWindow?.Transform.SetAsLastSibling();
        var language = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        var nameKey = pI.SP_GetLocNameIndex(locSid);
        if (locName != null)
            locName.Value = LocalizationTable.Has(nameKey) ? LocalizationTable.Get(nameKey, language) : "LocNameKey_Not_Found: " + nameKey;
        if (attemptsText != null) attemptsText.Value = LocalizationTable.Get("s_LocationWndAttemptCount", language) + pI.SP_GetLocLives(locSid);
        if (locDescription != null) locDescription.Value = pI.SP_GetLocDescription(locSid);
        // Both sprites are indexed below, so a shorter starSprite array leaves the stars
        // untouched.
        if (Stars.Length > 0 && starSprite.Length >= 2)
            StarSprites.ShowCount(Stars, pI.SP_GetLocStars(locSid), starSprite[1], starSprite[0]);
    }
}
