using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Data;

// Campaign progress of the active character: locations by id ("desert2_0_1") and blocks by number.
public sealed partial class PlayerConfigStorage
{
    const int GiftsPerBlock = 3;
    const int StationsPerBlock = 4;

    public bool SP_isLocPassed(string sid, out int stars)
    {
        var loc = Active.spProgress[sid];
        stars = loc.resultStars;
        return loc.isPassed > 0;
    }

    public int SP_GetLocStars(string sid) => Active.spProgress[sid].resultStars;
    public int SP_GetLocLives(string sid) => Active.spProgress[sid].livesLeft;
    public string SP_GetLocNameIndex(string sid) => Active.spProgress[sid].locNameIdx;

    /// <summary>The text of a localisation key in the player's language.</summary>
    public string SP_GetLocDescription(string key) => LocalizationTable.Get(key, PrefsStore.GetInt(LocalizationTable.LanguageKey));

    public int SP_GetBlockStars(int block) => Active.spProgress.Values.Where(l => l.blockIndex == block).Sum(l => l.resultStars);

    public bool SP_GetBlockAvailability(int block, out int levelLimit)
    {
        levelLimit = Active.spBlockProgress[block].levelLock;
        return getCurrentLevel() >= levelLimit;
    }

    public bool SP_GetBlockStationAvailability(int block, int station) => Active.spBlockProgress[block].progressChain[station] > 0;

    public int SP_GetBlockGiftsReceived(int block) => Math.Min(SP_GetBlockStars(block) / 3, GiftsPerBlock);

    /// <summary>When the block's first location was first entered (Unix seconds; 0 = never).</summary>
    public long SP_getBlockBeginTime(int block) => Active.spProgress[Active.spBlockProgress[block].locations[0]].lastEpoch;

    /// <summary>Counts a pass of the location and opens the next station of its block.</summary>
    public void SP_SetLocPassed(string sid)
    {
        var loc = ChangeLocation(sid, (ref l) => l.isPassed++);
        Active.spBlockProgress[loc.blockIndex].progressChain[Math.Clamp(loc.indexInBlock + 1, 0, StationsPerBlock - 1)] = 1;
        ReportMissionStep("pass_levels");
        SavePlayerConfig("Internal: SP_SetLocPassed");
    }

    /// <summary>The stars of the last result, also when fewer than before.</summary>
    public void SP_SetLocStars(string sid, int stars)
    {
        ChangeLocation(sid, (ref l) => l.resultStars = stars);
        SavePlayerConfig("Internal: SP_SetLocStars");
    }

    public void SP_SetLocLives(string sid)
    {
        ChangeLocation(sid, (ref l) => l.livesLeft = 9999);
        SavePlayerConfig("Internal: SP_SetLocLives");
    }

    public void SP_setLocBeginTimeOnce(string sid)
    {
        if (Active.spProgress[sid].lastEpoch != 0) return;
        ChangeLocation(sid, (ref l) => l.lastEpoch = Time.unixSeconds);
        SavePlayerConfig("Internal: SP_setLocBeginTimeOnce");
    }

    /// <summary>
    /// The gift tier the block's stars reached (one per three stars), if not handed out yet; else 0.
    /// Only the highest tier is offered, so a skipped tier is never offered later. The caller saves.
    /// </summary>
    public int SP_GetBlockGiftByStars(int block)
    {
        var gift = SP_GetBlockStars(block) / 3;
        if (gift == 0) return 0;
        var flags = Active.spBlockProgress[block].giftPass;
        gift = Math.Min(gift, flags.Length);
        if (flags[gift - 1]) return 0;
        flags[gift - 1] = true;
        return gift;
    }

    /// <summary>Starts the block over once its event period has run out.</summary>
    public void SP_clearBlockProgress(int block)
    {
        ref var b = ref Active.spBlockProgress[block];
        Array.Clear(b.giftPass);
        for (var i = 0; i < StationsPerBlock; i++) b.progressChain[i] = 0;
        b.progressChain[0] = 1;
        foreach (var sid in b.locations.Where(Active.spProgress.ContainsKey))
            ChangeLocation(sid, (ref l) => { l.livesLeft = 9999; l.resultStars = 0; l.isPassed = 0; l.lastEpoch = 0; });
        SavePlayerConfig("Internal: SP_clearBlockProgress");
    }

    delegate void LocationChange(ref SP_LocProgress location);

    SP_LocProgress ChangeLocation(string sid, LocationChange change)
    {
        var loc = Active.spProgress[sid];
        change(ref loc);
        Active.spProgress[sid] = loc;
        return loc;
    }
}
