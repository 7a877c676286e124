using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// Keeps a monster's body out of the living soldiers: a step that would carry it into one stops at
/// arm's length, so the dead crowd round a soldier instead of walking through him.
/// </summary>
public static class SoldierClearance
{
    /// <summary>A soldier's capsule and a zombie's shoulders, side by side (metres between centres).</summary>
    public const float Reach = 0.7f;
    /// <summary>A soldier on another floor (a platform, a pit) is not in the way.</summary>
    const float LevelTolerance = 1.5f;

    /// <summary>Where a monster standing at <paramref name="position"/> may stand without overlapping a soldier.</summary>
    public static Vector3 KeepOut(Vector3 position, Vector3 facing)
    {
        foreach (var node in Soldiers())
        {
            var soldier = node.t.Position;
            if (MathF.Abs(position.Y - soldier.Y) > LevelTolerance) continue;
            var away = new Vector2(position.X - soldier.X, position.Z - soldier.Z);
            var distance = away.Length();
            if (distance >= Reach) continue;
            // Standing exactly on the soldier: step back the way it came.
            var direction = distance > 1e-4f ? away / distance : -Vector2.Normalize(new Vector2(facing.X, facing.Z) + new Vector2(1e-4f, 0f));
            position.X = soldier.X + direction.X * Reach;
            position.Z = soldier.Z + direction.Y * Reach;
        }
        return position;
    }

    /// <summary>
    /// The soldiers among the registered bodies, listed once a frame rather than once per monster (a horde of
    /// two hundred asks every frame); listed again at once when a body joins or leaves.
    /// </summary>
    public sealed class Listing
    {
        readonly List<NNode> soldiers = new();
        long frame = -1;
        int count = -1;

        public List<NNode> Of(Dictionary<int, NNode> npcs)
        {
            if (Time.frameCount == frame && npcs.Count == count) return soldiers;
            soldiers.Clear();
            foreach (var node in npcs.Values)
                if (node.fraction >= 0) soldiers.Add(node);
            frame = Time.frameCount;
            count = npcs.Count;
            return soldiers;
        }
    }

    static List<NNode> Soldiers() => MonsterState.Current.clearance.Of(NPCStack.npcs);
}
