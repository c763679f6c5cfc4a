using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Platform;

/// <summary>The window's keys and the engine's key codes (letters are their lower-case character codes).</summary>
internal static class KeyMap
{
    /// <summary>Every key the host forwards to the engine, with its engine code.</summary>
    public static readonly (KeyboardKey Key, int Code)[] Keys = Build();

    private static readonly int[] EngineCodes = BuildLookup();

    /// <summary>The engine code of a window-library key, or -1 for a key the host does not forward.</summary>
    public static int ToEngine(int key) => key >= 0 && key < EngineCodes.Length ? EngineCodes[key] : -1;

    private static int[] BuildLookup()
    {
        int length = 0;
        foreach (var (key, _) in Keys)
        {
            length = Math.Max(length, (int)key + 1);
        }

        var codes = new int[length];
        Array.Fill(codes, -1);
        foreach (var (key, code) in Keys)
        {
            codes[(int)key] = code;
        }

        return codes;
    }

    private static (KeyboardKey, int)[] Build()
    {
        var keys = new List<(KeyboardKey, int)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, 9),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
        };

        for (int i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, '0' + i));
        }

        // F1 is 282, so F11 and F12 land on the engine's codes.
        for (int i = 0; i < 12; i++)
        {
            keys.Add((KeyboardKey.F1 + i, KeyCode.F11 - 10 + i));
        }

        return [.. keys];
    }
}
