using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Bots;

/// <summary>
/// The scene-wide table of combatants (players, bots, zombies, creatures). Each body carries one of these:
/// it registers the body on start and removes it on death or destruction. Bots pick targets from it,
/// spawners look for the nearest human, and the radar reads the team mates.
/// </summary>
public sealed class NPCStack : Component
{
    /// <summary>Seconds an engagement counts towards the crowding limit.</summary>
    const float EngageMemory = 5f;
    /// <summary>A bot keeps its target unless another is this much closer (squared metres).</summary>
    const float SwitchMargin = 4f;
    const float RadarEdge = 100f;

    /// <summary>Aim offset published for this body.</summary>
    public Vector3 aimDownShift { get; set; }
    /// <summary>Instance id of this body's transform: its key in the registry.</summary>
    public int thisID { get; private set; } = -1;
    /// <summary>Team of this body: 0 or 1 for soldiers, -1 for monsters.</summary>
    public int fraction { get; set; } = -1;
    public HashSet<int> engagedByMe { get; } = new();
    readonly List<Vector2> friendlyRad = new();

    public static Dictionary<int, NNode> npcs => BotState.Current.npcs;
    public static int lastHumanID { get => BotState.Current.lastHumanID; private set => BotState.Current.lastHumanID = value; }

    protected override void Start()
    {
        var soldier = GetComponentInParent<ITeamMember>();
        if (soldier != null)
        {
            fraction = soldier.getTeam;
            Add(Transform);
            lastHumanID = Transform.InstanceId;
        }
        else
        {
            fraction = -1;
            Add(Transform);
        }
        thisID = Transform.InstanceId;
    }

    protected override void OnDestroy()
    {
        if (!RemoveNPC()) Log.Info("NPC already removed");
    }

    /// <summary>Registers <paramref name="node"/> with this component's team and aim offset.</summary>
    public void Add(Transform node)
    {
        var entry = new NNode { t = node, fraction = fraction, aimShift = aimDownShift };
        if (!npcs.TryAdd(node.InstanceId, entry))
            Log.Error("NPCStack: " + node.GameObject.Name + " is registered already");
    }

    /// <summary>Removes this body's entry and releases its engagements; false when the entry was already gone.</summary>
    public bool RemoveNPC()
    {
        var removed = npcs.Remove(thisID);
        disengageByDeath();
        return removed;
    }

    /// <summary>What death handlers call.</summary>
    public void RemoveNode() => RemoveNPC();

    public static void Clear()
    {
        npcs.Clear();
        lastHumanID = -1;
    }

    public void engageHuman(Transform? t)
    {
        if (t == null)
        {
            Log.Error("Engage ERROR: " + t);
            return;
        }
        if (npcs.TryGetValue(t.InstanceId, out var node))
        {
            node.engagedBy.Add(thisID);
            node.lastEngagedTime = Time.realtimeSinceStartup;
        }
        engagedByMe.Add(t.InstanceId);
    }

    public void disengageHuman(Transform t)
    {
        if (npcs.TryGetValue(t.InstanceId, out var node)) node.engagedBy.Remove(thisID);
        engagedByMe.Remove(t.InstanceId);
    }

    public void disengageByDeath()
    {
        foreach (var key in engagedByMe)
            if (npcs.TryGetValue(key, out var node)) node.engagedBy.Remove(thisID);
        engagedByMe.Clear();
    }

    /// <summary>
    /// The enemy a bot should fight: the nearest one that is not a team mate and not crowded by more than
    /// <paramref name="engageLimit"/> recent engagers. A current target is kept unless the best is clearly
    /// closer. <paramref name="maxDistance"/> does not limit the scan.
    /// </summary>
    public Transform? getNearestHuman(Vector3 point, float maxDistance, Transform? t_curr, int friendlyFrac, int engageLimit, out Vector3 aimSh)
    {
        aimSh = Vector3.Zero;
        var currentRegistered = false;
        var switchLimit = 0f;
        if (t_curr != null)
        {
            currentRegistered = npcs.ContainsKey(t_curr.InstanceId);
            switchLimit = Vector3.DistanceSquared(t_curr.Position, point) + SwitchMargin;
        }

        var now = Time.realtimeSinceStartup;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (key, node) in npcs)
        {
            if (key == thisID || node.fraction == friendlyFrac) continue;
            if (now - node.lastEngagedTime <= EngageMemory && node.engagedBy.Count > engageLimit) continue;
            var d = Vector3.DistanceSquared(node.t.Position, point);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = node.t;
            aimSh = node.aimShift;
        }

        if (t_curr != null && currentRegistered)
        {
            if (best != null && bestDistance < switchLimit)
            {
                disengageHuman(t_curr);
                engageHuman(best);
                return best;
            }
            engageHuman(t_curr);
            return t_curr;
        }
        if (best == null) return null;
        engageHuman(best);
        return best;
    }

    /// <summary>The nearest registered human (team 0 or 1) to a spawner, or null.</summary>
    public static Transform? getNearestHumanForZSpawner(Vector3 point)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var node in npcs.Values)
        {
            if (node.fraction < 0) continue;
            var d = Vector3.DistanceSquared(node.t.Position, point);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = node.t;
        }
        return best;
    }

    /// <summary>
    /// Radar offsets of the given team relative to <paramref name="myPosition"/>, scaled and pulled in to the
    /// radar's edge. The same list is returned every call: copy it to keep it.
    /// </summary>
    public List<Vector2> getRadarPositions(Vector3 myPosition, int fraction, float scale)
    {
        friendlyRad.Clear();
        foreach (var (key, node) in npcs)
        {
            if (key == thisID || node.fraction != fraction) continue;
            var offset = (node.t.Position - myPosition) * scale;
            var v = new Vector2(offset.X, offset.Z);
            var s = offset.LengthSquared();
            if (s > RadarEdge * RadarEdge) v = v * RadarEdge / MathF.Sqrt(s);
            friendlyRad.Add(v);
        }
        return friendlyRad;
    }
}
