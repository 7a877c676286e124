using System.Numerics;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// Where the living zombies are, by zombie id, refreshed by each zombie twice a second. Readers on
/// other threads (the sweep radar's worker) take <see cref="Gate"/> while they read.
/// </summary>
public static class ZombiePositions
{
    public static readonly object Gate = new();
    public static Dictionary<int, Vector3> ById => MonsterState.Current.zombiePositions;

    public static void Set(int id, Vector3 position)
    {
        lock (Gate) ById[id] = position;
    }

    public static void Remove(int id)
    {
        lock (Gate) ById.Remove(id);
    }

    public static void Clear()
    {
        lock (Gate) ById.Clear();
    }
}
