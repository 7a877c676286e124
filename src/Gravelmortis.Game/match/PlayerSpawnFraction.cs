using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Match;

/// <summary>Marks a spawn point of the match host with the faction that starts there.</summary>
public sealed class PlayerSpawnFraction : Component
{
    public int fraction { get; set; } = -1;

    protected override void Start()
    {
        if (fraction == -1) Log.Error("Fraction of the spawner not set!");
    }
}
