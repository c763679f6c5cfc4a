/*
 * Checks the table pairing raylib keys with engine key codes, by sample rows and by uniqueness on
 * both sides.
 */
using Knack.Desktop.Platform;
using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Tests;

public sealed class KeyMapTests
{
    /// <summary>
    /// The bare numbers show the scheme: letters take their lower-case ASCII code (A is 97), digits
    /// their ASCII code (0 is 48).
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, 97)]
    [InlineData(KeyboardKey.R, KeyCode.R)]
    [InlineData(KeyboardKey.Z, 122)]
    [InlineData(KeyboardKey.Zero, 48)]
    [InlineData(KeyboardKey.Nine, 57)]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.F1, 282)]
    [InlineData(KeyboardKey.F11, KeyCode.F11)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    public void Keys_MapToTheEngineCodes(KeyboardKey key, int code) =>
        Assert.Contains((key, code), KeyMap.Keys);

    [Fact]
    public void Keys_AreEachMappedOnce()
    {
        // Distinct drops repeats, so the counts match only if no key occurs twice.
        Assert.Equal(KeyMap.Keys.Length, KeyMap.Keys.Select(k => k.Key).Distinct().Count());
        // Likewise, no two keys may share one engine code.
        Assert.Equal(KeyMap.Keys.Length, KeyMap.Keys.Select(k => k.Code).Distinct().Count());
    }
}
