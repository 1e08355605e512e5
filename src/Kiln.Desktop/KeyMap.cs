/*
 * Builds, once when the class is initialized, the list of raylib key and engine key code pairs,
 * taking explicit renames first and otherwise pairing enum members whose names are identical.
 */
using Raylib_cs;

namespace KilnEngine.Desktop;

/// <summary>raylib's keys as the engine's key codes.</summary>
internal static class KeyMap
{
    /// <summary>Phone buttons raylib also names; a desktop window never sends them.</summary>
    public static IReadOnlySet<KeyboardKey> PhoneOnly { get; } = new HashSet<KeyboardKey>
    {
        KeyboardKey.Back, KeyboardKey.Menu, KeyboardKey.VolumeUp, KeyboardKey.VolumeDown,
    };

    /// <summary>
    /// Must stay below PhoneOnly: static initializers run in textual order, and Build reads that
    /// set, which would still be null.
    /// </summary>
    public static IReadOnlyList<(KeyboardKey Key, KeyCode Code)> Keys { get; } = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        // Only keys whose names differ between the two enums need an entry; the rest are matched
        // by name below.
        var renamed = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Apostrophe] = KeyCode.Quote,
            [KeyboardKey.Equal] = KeyCode.Equals,
            [KeyboardKey.Grave] = KeyCode.BackQuote,
            [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.Right] = KeyCode.RightArrow,
            [KeyboardKey.Left] = KeyCode.LeftArrow,
            [KeyboardKey.Down] = KeyCode.DownArrow,
            [KeyboardKey.Up] = KeyCode.UpArrow,
            [KeyboardKey.NumLock] = KeyCode.Numlock,
            [KeyboardKey.PrintScreen] = KeyCode.Print,
            [KeyboardKey.KpDecimal] = KeyCode.KeypadPeriod,
            [KeyboardKey.KpDivide] = KeyCode.KeypadDivide,
            [KeyboardKey.KpMultiply] = KeyCode.KeypadMultiply,
            [KeyboardKey.KpSubtract] = KeyCode.KeypadMinus,
            [KeyboardKey.KpAdd] = KeyCode.KeypadPlus,
            [KeyboardKey.KpEnter] = KeyCode.KeypadEnter,
            [KeyboardKey.KpEqual] = KeyCode.KeypadEquals,
            [KeyboardKey.LeftSuper] = KeyCode.LeftCommand,
            [KeyboardKey.RightSuper] = KeyCode.RightCommand,
            [KeyboardKey.KeyboardMenu] = KeyCode.Menu,
        };
        // The position in this array is the digit, so the order matters.
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        for (int i = 0; i < digits.Length; i++)
        {
            // For i = 7, Seven becomes Alpha0 + 7 and Kp7 becomes Keypad0 + 7, which relies on
            // each run of codes being consecutive. A name missing from KeyboardKey makes Parse
            // throw, failing the class's initialization.
            renamed[Enum.Parse<KeyboardKey>(digits[i])] = KeyCode.Alpha0 + i;
            renamed[Enum.Parse<KeyboardKey>($"Kp{i}")] = KeyCode.Keypad0 + i;
        }

        var keys = new List<(KeyboardKey, KeyCode)>();
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            // Without the PhoneOnly check, raylib's Menu would match KeyCode.Menu by name, a code
            // KeyboardMenu already maps to.
            if (key == KeyboardKey.Null || PhoneOnly.Contains(key)) { continue; }
            // The rename wins over a name match, which is case-sensitive; a key with neither is
            // left out silently.
            if (renamed.TryGetValue(key, out var code) || Enum.TryParse(key.ToString(), out code))
            {
                keys.Add((key, code));
            }
        }
        return keys.ToArray();
    }
}
