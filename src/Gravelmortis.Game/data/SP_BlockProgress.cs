namespace Gravelmortis.Game.Data;

/// <summary>The player's record of one campaign block: gifts handed out and stations open.</summary>
public struct SP_BlockProgress
{
    public bool[] giftPass;
    /// <summary>Keys into the character's location map; "void" marks an empty place.</summary>
    public string[] locations;
    public int levelLock;
    /// <summary>Above 0: the station at that place is open.</summary>
    public int[] progressChain;
}
