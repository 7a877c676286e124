using System.Numerics;

namespace Gravelmortis.Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>Reaches the target.</summary>
    PathComplete,
    /// <summary>Ends at the reachable point nearest the target.</summary>
    PathPartial,
    /// <summary>No path (a point off the grid).</summary>
    PathInvalid,
}

/// <summary>A planned route: its corners from start to end, and which legs are off-mesh links.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new();
    /// <summary>For each corner, the link that leaves from it (or null).</summary>
    internal readonly List<OffMeshLinkInfo?> LinkList = new();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public Vector3[] Corners => CornerList.ToArray();
    public int CornerCount => CornerList.Count;

    public void ClearCorners()
    {
        CornerList.Clear();
        LinkList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner, OffMeshLinkInfo? link = null)
    {
        CornerList.Add(corner);
        LinkList.Add(link);
    }

    /// <summary>Length along the corners from <paramref name="from"/> through corner <paramref name="next"/> to the end.</summary>
    internal float RemainingFrom(Vector3 from, int next)
    {
        var total = 0f;
        var previous = from;
        for (var i = next; i < CornerList.Count; i++)
        {
            total += Vector3.Distance(previous, CornerList[i]);
            previous = CornerList[i];
        }
        return total;
    }
}
