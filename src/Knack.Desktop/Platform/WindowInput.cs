using Knack.Desktop.Rendering;
using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Platform;

/// <summary>
/// Hands the window's input to the engine once a frame, and tells the host which of its own keys
/// (Esc, F3, F11, F12) were pressed. With the window's event stream, every press and every release
/// reaches the engine in order, each in a frame of its own: when a button or key already changed in
/// this frame, its next change and everything after it wait for the next frame. A tap that came and
/// went between two frames is so a press in one frame and a release in the next, as a slower tap
/// would be, and the game judges the press while nothing has been let go yet. Without the stream it
/// samples the window library's states.
/// </summary>
internal sealed class WindowInput
{
    private const int KeySlots = 512;

    private readonly bool[] changedThisFrame = new bool[KeySlots];
    private readonly int[] hostPresses = new int[KeySlots];

    /// <summary>True when the pointer is held by the host (--hold), not by the mouse.</summary>
    public bool PointerHeldByHost { get; init; }

    /// <summary>How many times <paramref name="key"/> was pressed in the frame last read (at most once: a second press waits for a later frame).</summary>
    public int Presses(KeyboardKey key) => (int)key is >= 0 and < KeySlots ? hostPresses[(int)key] : 0;

    /// <summary>Feeds this frame's events to <paramref name="input"/>; <paramref name="height"/> is the window's.</summary>
    public void Read(InputState input, int height)
    {
        Array.Clear(changedThisFrame);
        Array.Clear(hostPresses);
        if (WindowEvents.Listening)
        {
            ReadEvents(input, height);
        }
        else
        {
            Sample(input, height);
        }
    }

    private void ReadEvents(InputState input, int height)
    {
        bool deferred = false;
        while (WindowEvents.TryPeek(out var next))
        {
            int slot = Slot(next);
            if (slot >= 0 && changedThisFrame[slot])
            {
                deferred = true;
                break;
            }

            WindowEvents.Take();
            if (slot < 0)
            {
                continue;
            }

            changedThisFrame[slot] = true;
            Apply(next, input, height);
        }

        if (!deferred && !PointerHeldByHost)
        {
            input.PointerMove(SpaceConversion.MouseToWindow(Raylib.GetMousePosition(), height));
        }
    }

    /// <summary>Keys take their own codes; the left button takes a slot past them; other buttons none.</summary>
    private static int Slot(WindowEvent windowEvent) => windowEvent.Kind switch
    {
        WindowEventKind.PointerDown or WindowEventKind.PointerUp =>
            windowEvent.Code == (int)MouseButton.Left ? KeySlots - 1 : -1,
        _ => windowEvent.Code is >= 0 and < KeySlots - 1 ? windowEvent.Code : -1,
    };

    private void Apply(WindowEvent windowEvent, InputState input, int height)
    {
        switch (windowEvent.Kind)
        {
            case WindowEventKind.PointerDown when !PointerHeldByHost:
                input.PointerDown(SpaceConversion.MouseToWindow(windowEvent.Position, height));
                break;
            case WindowEventKind.PointerUp when !PointerHeldByHost:
                input.PointerUp(SpaceConversion.MouseToWindow(windowEvent.Position, height));
                break;
            case WindowEventKind.KeyDown:
                hostPresses[windowEvent.Code]++;
                input.KeyDown(KeyMap.ToEngine(windowEvent.Code));
                break;
            case WindowEventKind.KeyUp:
                input.KeyUp(KeyMap.ToEngine(windowEvent.Code));
                break;
        }
    }

    private void Sample(InputState input, int height)
    {
        if (!PointerHeldByHost)
        {
            var pointer = SpaceConversion.MouseToWindow(Raylib.GetMousePosition(), height);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                input.PointerDown(pointer);
            }
            else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                input.PointerUp(pointer);
            }
            else
            {
                input.PointerMove(pointer);
            }
        }

        foreach (var (key, code) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(key))
            {
                hostPresses[(int)key]++;
                input.KeyDown(code);
            }
            else if (Raylib.IsKeyReleased(key))
            {
                input.KeyUp(code);
            }
        }
    }
}
