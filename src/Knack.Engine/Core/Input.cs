using System.Numerics;

namespace Knack.Engine.Core;

/// <summary>
/// This frame's input snapshot of the running engine (taken in phase 2), as the scene sees it: a
/// pointer gesture that began on a UI button, or while a scene was being replaced, is not reported
/// (see <see cref="InputState"/>).
/// </summary>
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

    public static bool KeyPressed(int code) => EngineRuntime.Current.Input.SceneKeyPressed(code);

    public static bool KeyHeld(int code) => EngineRuntime.Current.Input.SceneKeyHeld(code);

    public static bool KeyReleased(int code) => EngineRuntime.Current.Input.SceneKeyReleased(code);
}
