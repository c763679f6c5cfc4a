using System.Numerics;

namespace Knack.Engine.Core;

/// <summary>
/// This frame's input snapshot of the running engine (taken in phase 2), as the scene sees it: a
/// pointer gesture that began on a UI button, or while a scene was being replaced, is not reported
/// (see <see cref="InputState"/>).
/// </summary>
/// <remarks>
/// Reads the runtime current on the calling thread (<see cref="EngineRuntime.Current"/>): call it from the
/// thread that runs the host, in a callback or between frames. On a thread where no runtime was made it throws
/// <see cref="InvalidOperationException"/>.
/// </remarks>
public static class Input
{
    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerPressed => EngineRuntime.Current.Input.ScenePointerPressed;

    /// <summary>The primary pointer is held (false in a frame that both presses and releases).</summary>
    public static bool PointerHeld => EngineRuntime.Current.Input.ScenePointerHeld;

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool PointerReleased => EngineRuntime.Current.Input.ScenePointerReleased;

    /// <summary>Pointer position in window pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => EngineRuntime.Current.Input.PointerPosition;

    /// <summary>
    /// Whether the key with this code went down this frame; false for codes outside 0 to
    /// <see cref="KeyCode.Max"/>. <see cref="KeyCode.Mouse0"/> follows <see cref="PointerPressed"/>.
    /// </summary>
    public static bool KeyPressed(int code) => EngineRuntime.Current.Input.SceneKeyPressed(code);

    /// <summary>Whether the key is held: from its press frame up to the frame before its release.</summary>
    public static bool KeyHeld(int code) => EngineRuntime.Current.Input.SceneKeyHeld(code);

    /// <summary>Whether the key with this code went up this frame.</summary>
    public static bool KeyReleased(int code) => EngineRuntime.Current.Input.SceneKeyReleased(code);

    /// <summary>The window lost the input focus since the last frame (the player went elsewhere).</summary>
    public static bool FocusLost => EngineRuntime.Current.Input.FocusLost;

    /// <summary>Whether the window has the input focus.</summary>
    public static bool HasFocus => EngineRuntime.Current.Input.HasFocus;
}
