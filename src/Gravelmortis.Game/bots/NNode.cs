using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Bots;

/// <summary>One combatant in the target registry: where it is, its team, and who is engaging it.</summary>
public sealed class NNode
{
    public required Transform t { get; init; }
    /// <summary>Registrant ids (<see cref="NPCStack.thisID"/>) engaging this body.</summary>
    public HashSet<int> engagedBy { get; } = new();
    /// <summary>Real time of the last engagement.</summary>
    public float lastEngagedTime { get; set; }
    /// <summary>0 or 1 for humans, -1 for zombies and creatures.</summary>
    public int fraction { get; init; } = -1;
    public Vector3 aimShift { get; init; }
}
