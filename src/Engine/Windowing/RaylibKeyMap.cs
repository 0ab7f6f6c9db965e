/*
 * Translates Raylib keys to the engine's key codes through one table, built once when the class is
 * first used and only read afterwards. RaylibWindowBackend.PollEvents uses it in two ways: it
 * looks up each pressed key, and it walks the whole table every frame to refresh which keys are
 * held.
 */
using Rl = Raylib_cs;

namespace Engine;

/// <summary>The engine's key codes for Raylib's keys; keys the engine does not name are left out.</summary>
internal static class RaylibKeyMap
{
    private static readonly Dictionary<Rl.KeyboardKey, KeyCode> Keys = Build();

    /// <summary>Every key the engine names, with its Raylib key.</summary>
    public static IReadOnlyDictionary<Rl.KeyboardKey, KeyCode> All => Keys;

    /// <summary>
    /// A key missing from the table gives KeyCode.None, which PollEvents drops instead of reporting
    /// a press.
    /// </summary>
    public static KeyCode ToKeyCode(Rl.KeyboardKey key) => Keys.GetValueOrDefault(key, KeyCode.None);

    private static Dictionary<Rl.KeyboardKey, KeyCode> Build()
    {
        // Give each KeyCode to one Raylib key only: PollEvents sets the held state entry by entry,
        // so a second key for the same code, if up, would clear the hold the first had set.
        var keys = new Dictionary<Rl.KeyboardKey, KeyCode>
        {
            [Rl.KeyboardKey.Backspace] = KeyCode.Backspace,
            [Rl.KeyboardKey.Tab] = KeyCode.Tab,
            [Rl.KeyboardKey.Enter] = KeyCode.Return,
            [Rl.KeyboardKey.Escape] = KeyCode.Escape,
            [Rl.KeyboardKey.Space] = KeyCode.Space,
            [Rl.KeyboardKey.Delete] = KeyCode.Delete,
            [Rl.KeyboardKey.Insert] = KeyCode.Insert,
            [Rl.KeyboardKey.Home] = KeyCode.Home,
            [Rl.KeyboardKey.End] = KeyCode.End,
            [Rl.KeyboardKey.PageUp] = KeyCode.PageUp,
            [Rl.KeyboardKey.PageDown] = KeyCode.PageDown,
            [Rl.KeyboardKey.Up] = KeyCode.UpArrow,
            [Rl.KeyboardKey.Down] = KeyCode.DownArrow,
            [Rl.KeyboardKey.Left] = KeyCode.LeftArrow,
            [Rl.KeyboardKey.Right] = KeyCode.RightArrow,
            [Rl.KeyboardKey.LeftShift] = KeyCode.LeftShift,
            [Rl.KeyboardKey.RightShift] = KeyCode.RightShift,
            [Rl.KeyboardKey.LeftControl] = KeyCode.LeftControl,
            [Rl.KeyboardKey.RightControl] = KeyCode.RightControl,
            [Rl.KeyboardKey.LeftAlt] = KeyCode.LeftAlt,
            [Rl.KeyboardKey.RightAlt] = KeyCode.RightAlt,
            [Rl.KeyboardKey.KpEnter] = KeyCode.KeypadEnter,
        };
        // Letters, digits and function keys are consecutive in both enumerations.
        AddRange(keys, Rl.KeyboardKey.A, KeyCode.A, KeyCode.Z);
        AddRange(keys, Rl.KeyboardKey.Zero, KeyCode.Alpha0, KeyCode.Alpha9);
        AddRange(keys, Rl.KeyboardKey.F1, KeyCode.F1, KeyCode.F12);
        return keys;
    }

    private static void AddRange(Dictionary<Rl.KeyboardKey, KeyCode> keys, Rl.KeyboardKey first, KeyCode firstCode, KeyCode lastCode)
    {
        // The last code is included: Alpha0 to Alpha9 differ by 9, so i runs 0 to 9 and Zero + 3
        // maps to Alpha3.
        for (var i = 0; i <= lastCode - firstCode; i++) keys[first + i] = firstCode + i;
    }
}
