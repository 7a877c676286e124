namespace Gravelmortis.Game.Data;

/// <summary>The player's record of one campaign location.</summary>
public struct SP_LocProgress
{
    /// <summary>The location key, e.g. "desert2_0".</summary>
    public string locKeyID;
    /// <summary>Localisation key of the location's name.</summary>
    public string locNameIdx;
    public int livesLeft;
    public int resultStars;
    /// <summary>How often the location was passed.</summary>
    public int isPassed;
    public int blockIndex;
    public int indexInBlock;
    public string locDescriptionIdx;
    /// <summary>Unix seconds of the first entry; 0 = never entered.</summary>
    public long lastEpoch;
}
