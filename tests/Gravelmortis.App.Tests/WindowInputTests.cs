/*
 * Tests input translation without a window: the table from game keys to window keys, and the
 * tracker that turns the fingers currently down into touches with phases.
 */
using System.Numerics;
using Gravelmortis.InputBackend;
using Gravelmortis.Platform.Input;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class WindowInputTests
{
    [Fact]
    public void Every_game_key_has_its_own_window_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        Assert.Equal(keys.Length, KeyMap.All.Count);
        // Two game keys sharing a window key would make the distinct count smaller.
        Assert.Equal(KeyMap.All.Count, KeyMap.All.Select(k => k.Code).Distinct().Count());
        Assert.Contains((Key.Alpha1, Raylib_cs.KeyboardKey.One), KeyMap.All);
        Assert.Contains((Key.UpArrow, Raylib_cs.KeyboardKey.Up), KeyMap.All);
    }

    [Fact]
    public void Fingers_get_began_moved_stationary_and_ended_once()
    {
        // One tracker sees all frames, since each phase depends on the frame before.
        var tracker = new TouchTracker();
        var a = new Vector2(10, 20);
        var b = new Vector2(15, 20);
        var c = new Vector2(300, 40);

        // Each frame: the fingers down, then the touches expected as (id, phase, position, delta).
        var frames = new (IEnumerable<(int, Vector2)> Down, (int, TouchPhase, Vector2, Vector2)[] Expected)[]
        {
            ([(0, a)], [(0, TouchPhase.Began, a, Vector2.Zero)]),
            ([(0, b), (3, c)], [(0, TouchPhase.Moved, b, b - a), (3, TouchPhase.Began, c, Vector2.Zero)]),
            ([(3, c), (0, b)], [(3, TouchPhase.Stationary, c, Vector2.Zero), (0, TouchPhase.Stationary, b, Vector2.Zero)]),
            ([(3, c)], [(3, TouchPhase.Stationary, c, Vector2.Zero), (0, TouchPhase.Ended, b, Vector2.Zero)]),
            ([], [(3, TouchPhase.Ended, c, Vector2.Zero)]),
            ([], []),
            ([(0, a), (0, c)], [(0, TouchPhase.Began, a, Vector2.Zero)]),
        };
        foreach (var (down, expected) in frames)
        {
            var touches = tracker.Update(down);
            // Order counts: touches follow the order of the fingers given, and ended ones come
            // last, at their final position with no movement. In the last frame id 0 appears twice
            // and only its first position is used.
            Assert.Equal(expected, touches.Select(t => (t.FingerId, t.Phase, t.Position, t.DeltaPosition)).ToArray());
        }
    }
}
