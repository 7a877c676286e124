using System.Numerics;
using Gravelmortis.Platform.Input;

namespace Gravelmortis.InputBackend;

/// <summary>
/// Turns the fingers down in each frame into touches with phases: a new finger has Began, one that
/// moved has Moved, one that did not is Stationary, and one that was lifted is reported once as Ended
/// where it was last seen.
/// </summary>
public sealed class TouchTracker
{
    readonly Dictionary<int, Vector2> previous = new();
    readonly Dictionary<int, Vector2> current = new();
    readonly List<Touch> touches = new();

    /// <summary>This frame's touches from the fingers down now (id and position, pixels from the bottom-left).</summary>
    public IReadOnlyList<Touch> Update(IEnumerable<(int FingerId, Vector2 Position)> fingers)
    {
        touches.Clear();
        current.Clear();
        foreach (var (id, position) in fingers)
        {
            if (!current.TryAdd(id, position)) continue;
            if (!previous.TryGetValue(id, out var before)) touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            else touches.Add(new Touch(id, position, position - before, position == before ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        foreach (var (id, before) in previous)
            if (!current.ContainsKey(id)) touches.Add(new Touch(id, before, Vector2.Zero, TouchPhase.Ended));
        previous.Clear();
        foreach (var (id, position) in current) previous[id] = position;
        return touches;
    }
}
