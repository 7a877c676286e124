namespace Gravelmortis.Game.Perks;

/// <summary>
/// The perks' class-wide state: the perk processors whose effects still run. One per running game (see
/// GameWorld): the class-wide names of the components forward here.
/// </summary>
public sealed class PerkState
{
    public static PerkState Current { get; internal set; } = new();

    /// <summary>Bodies whose timed perk effect is running on this client.</summary>
    public readonly HashSet<PerksProcessor> effectsRunning = new();
}
