namespace Gravelmortis.Game.Weapons;

/// <summary>
/// The guns' class-wide state: the ammunition drop odds and clock, the shared ammunition pool, the
/// night lighters. One per running game (see GameWorld): the class-wide names of the components forward
/// here.
/// </summary>
public sealed class GunState
{
    public static GunState Current { get; internal set; } = new();

    /// <summary>Current ammunition-drop chance of a dying zombie.</summary>
    public float lutPossibility;
    /// <summary>Real time of the last gun initialisation.</summary>
    public float lastLutTime;
    /// <summary>When positive, the bullets an ammunition pickup grants.</summary>
    public int sharedRandomAmmo;
    /// <summary>Set by the level bootstrap when the level is a night level.</summary>
    public bool lightersEnabled;
}
