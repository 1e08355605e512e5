/*
 * Checks KeyMap's table of window keys and engine codes as a whole, by size, uniqueness and range,
 * and then by sample pairs.
 */
using KilnEngine;
using KilnEngine.Desktop;
using Raylib_cs;

namespace Kiln.Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_window_key_has_its_own_engine_key_code()
    {
        var keys = KeyMap.Keys;
        // Enum.GetValues also returns KeyboardKey.Null, which is no key; with it and the
        // phone-only keys taken off, a raylib key left unmapped makes the counts differ.
        Assert.Equal(Enum.GetValues<KeyboardKey>().Length - 1 - KeyMap.PhoneOnly.Count, keys.Count);
        Assert.Equal(keys.Count, keys.Select(k => k.Code).Distinct().Count());
        Assert.DoesNotContain(keys, k => k.Code is KeyCode.None || k.Code >= KeyCode.Mouse0);
    }

    [Theory]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Kp9, KeyCode.Keypad9)]
    [InlineData(KeyboardKey.LeftAlt, KeyCode.LeftAlt)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    public void Keys_map_by_meaning(KeyboardKey key, KeyCode code) =>
        Assert.Contains((key, code), KeyMap.Keys);
}
