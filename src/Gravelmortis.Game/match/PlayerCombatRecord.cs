namespace Gravelmortis.Game.Match;

/// <summary>
/// The local player's own fight in the current level: bullets fired and how many struck a live enemy,
/// damage dealt by those bullets and taken from anything, deaths, and seconds spent alive. The match
/// host starts a new one with each level; the run report reads it.
/// </summary>
public sealed class PlayerCombatRecord
{
    public static PlayerCombatRecord Local => MatchState.Current.localFight;

    public int shotsFired;
    public int shotsHit;
    public float damageDealt;
    public float damageTaken;
    public int deaths;
    public float timeAlive;

    public static void Reset() => MatchState.Current.localFight = new PlayerCombatRecord();
}
