/*
 * Builds once, on first use, the table that InputFeeder walks each frame to copy held keys into
 * the world's input, and again for each queued press to find the game key behind a device key
 * code.
 */
using Raylib_cs;
using Warbanner.Engine;

namespace Warbanner.Desktop.Window;

/// <summary>The device key behind each of the game's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Readonly fixes the array reference only; its elements stay writable, and callers share this
    /// one array.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Device)[] Pairs = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        // Adding i relies on both enums numbering their letters consecutively in the same order: i
        // = 3 gives KeyboardKey.A + 3, which is D.
        for (var i = 0; i < 26; i++)
        {
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        // The last pass, i = 11, reaches F12.
        for (var i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        // These follow no shared run, so each is paired by name; InputFeeder never feeds a key
        // left out of the table.
        pairs.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        ]);
        return [.. pairs];
    }
}
