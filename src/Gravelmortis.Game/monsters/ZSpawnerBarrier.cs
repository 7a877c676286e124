using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>An obstacle on a side-scroller stretch that disappears once all its spawners have used up their limit.</summary>
public sealed class ZSpawnerBarrier : Component
{
    /// <summary>Side-scroller spawners that must report before the barrier opens.</summary>
    public int spawnersTotalEmpty;

    public void SpawnerEmptiedReport()
    {
        spawnersTotalEmpty--;
        if (spawnersTotalEmpty > 0) return;
        spawnersTotalEmpty = 0;
        Log.Warning("Disable barrier");
        GameObject.SetActive(false);
    }
}
