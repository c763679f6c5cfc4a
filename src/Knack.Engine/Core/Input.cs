using System.Numerics;

namespace Knack.Engine.Core;

/// <summary>This frame's input snapshot of the running engine (taken in phase 2).</summary>
public static class Input
{
    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerPressed => EngineRuntime.Current.Input.PointerPressed;

    /// <summary>The primary pointer is held (false in a frame that both presses and releases).</summary>
    public static bool PointerHeld => EngineRuntime.Current.Input.PointerHeld;

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool PointerReleased => EngineRuntime.Current.Input.PointerReleased;

    /// <summary>Pointer position in window pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => EngineRuntime.Current.Input.PointerPosition;

    public static bool KeyPressed(int code) => EngineRuntime.Current.Input.KeyPressed(code);

    public static bool KeyHeld(int code) => EngineRuntime.Current.Input.KeyHeld(code);

    public static bool KeyReleased(int code) => EngineRuntime.Current.Input.KeyReleased(code);

    /// <summary>The window lost the input focus since the last frame (the player went elsewhere).</summary>
    public static bool FocusLost => EngineRuntime.Current.Input.FocusLost;

    /// <summary>Whether the window has the input focus.</summary>
    public static bool HasFocus => EngineRuntime.Current.Input.HasFocus;
}
