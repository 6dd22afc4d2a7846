/*
 * Holds one table of key pairs, built when the type is first used, and answers lookups in both
 * directions from it. Windowing to engine goes through a dictionary, which RaylibInput asks for
 * each key event; engine to windowing scans the table in order. Two windowing keys may share an
 * engine key, but a windowing key listed twice would make ToDictionary throw.
 */
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Input;

/// <summary>The windowing layer's key codes for the engine's keys, both ways.</summary>
public static class KeyMap
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Pairs = Build();
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Pairs, or it would read
    /// null.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ToEngineMap = Pairs.ToDictionary(p => p.Raylib, p => p.Engine);

    /// <summary>Every key the engine knows, with its code in the windowing layer.</summary>
    public static IReadOnlyList<(KeyboardKey Raylib, Key Engine)> All => Pairs;

    public static Key ToEngine(KeyboardKey key) => ToEngineMap.TryGetValue(key, out var k) ? k : Key.None;

    public static KeyboardKey ToRaylib(Key key)
    {
        // The first match wins: Key.Enter gives KeyboardKey.Enter because that pair is listed
        // before KpEnter.
        foreach (var (r, e) in Pairs)
        {
            if (e == key)
                return r;
        }
        return KeyboardKey.Null;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        // Needs both enums to number their letters consecutively: i = 2 pairs C with C. The digit
        // and function key loops rest on the same rule.
        for (int i = 0; i < 26; i++)
            list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
            list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 12; i++)
            list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        });
        return list.ToArray();
    }
}
