/*
 * Pairs each game key except None with a window key code, once, when the type is initialised;
 * RaylibInput then walks the finished list every frame to poll the keyboard.
 */
using Gravelmortis.Platform.Input;
using Raylib_cs;

namespace Gravelmortis.InputBackend;

/// <summary>The game's keys and the window's key codes: the same names, except where the two libraries differ.</summary>
public static class KeyMap
{
    /// <summary>
    /// Must stay declared above All: static initialisers run in textual order, and Build reads this
    /// table.
    /// </summary>
    static readonly Dictionary<Key, KeyboardKey> Renamed = new()
    {
        [Key.Alpha0] = KeyboardKey.Zero, [Key.Alpha1] = KeyboardKey.One, [Key.Alpha2] = KeyboardKey.Two,
        [Key.Alpha3] = KeyboardKey.Three, [Key.Alpha4] = KeyboardKey.Four, [Key.Alpha5] = KeyboardKey.Five,
        [Key.Alpha6] = KeyboardKey.Six, [Key.Alpha7] = KeyboardKey.Seven, [Key.Alpha8] = KeyboardKey.Eight,
        [Key.Alpha9] = KeyboardKey.Nine,
        [Key.UpArrow] = KeyboardKey.Up, [Key.DownArrow] = KeyboardKey.Down,
        [Key.LeftArrow] = KeyboardKey.Left, [Key.RightArrow] = KeyboardKey.Right,
        [Key.Equals] = KeyboardKey.Equal, [Key.Quote] = KeyboardKey.Apostrophe, [Key.BackQuote] = KeyboardKey.Grave,
    };

    /// <summary>Every game key with its window key code.</summary>
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Code)> All = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            // The table is tried first, then an exact, case-sensitive name match: Alpha1 becomes
            // One through the table. A key found by neither fails the type's initialisation, so a
            // gap shows at first use instead of as a dead key.
            if (Renamed.TryGetValue(key, out var code) || Enum.TryParse(key.ToString(), out code)) list.Add((key, code));
            else throw new InvalidOperationException("no window key for " + key);
        }
        return list.ToArray();
    }
}
