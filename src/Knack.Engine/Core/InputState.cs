using System.Numerics;

namespace Knack.Engine.Core;

/// <summary>
/// Input of one engine runtime. Hosts feed raw events at any time between frames; phase 2 of each
/// frame takes a snapshot that <see cref="Input"/> reads for the whole frame. Positions are window
/// pixels with the origin at the bottom-left, y up; a position that is not finite is ignored and the
/// last finite one stays.
/// <para>
/// A pointer gesture runs from a press to its release. The engine may keep a gesture from the scene
/// (<see cref="WithholdPress"/>): a press on a UI button, or one that comes while a scene is being
/// replaced. The raw members below still report it (the UI, hosts and
/// recorders read them); the <c>Scene...</c> members, which <see cref="Input"/> and the pointer
/// callbacks on colliders read, report neither its press, nor its held frames, nor its release.
/// </para>
/// </summary>
public sealed class InputState
{
    private const int KeyCount = KeyCode.Max + 1;

    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] pendingPressed = new bool[KeyCount];
    private readonly bool[] pendingReleased = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private readonly bool[] held = new bool[KeyCount];
    private Vector2 rawPointer;
    private bool downBefore;
    private bool gestureWithheld;
    private bool pressWithheld;
    private bool releaseWithheld;
    private bool rawFocused = true;
    private bool pendingFocusLost;
    private bool pendingFocusGained;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerPressed => pressed[KeyCode.Mouse0];

    /// <summary>From the press frame up to the frame before the release; false in a frame with both.</summary>
    public bool PointerHeld => held[KeyCode.Mouse0];

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerReleased => released[KeyCode.Mouse0];

    /// <summary>
    /// The pointer position in window pixels (origin bottom-left, y up), as of this frame's snapshot.
    /// </summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The press this frame, unless its gesture is kept from the scene.</summary>
    public bool ScenePointerPressed => PointerPressed && !pressWithheld;

    /// <summary>The pointer is held by a gesture the scene sees.</summary>
    public bool ScenePointerHeld => PointerHeld && !gestureWithheld;

    /// <summary>The release this frame, unless it ends a gesture kept from the scene.</summary>
    public bool ScenePointerReleased => PointerReleased && !releaseWithheld;

    /// <summary>Whether the gesture under way (or this frame's press) is kept from the scene.</summary>
    public bool PointerWithheld => gestureWithheld;

    /// <summary>Whether the window has the input focus (true until a host says otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window lost the input focus since the last frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The window got the input focus back since the last frame.</summary>
    public bool FocusGained { get; private set; }

    /// <summary>Whether the key went down this frame; false for codes outside 0 to <see cref="KeyCode.Max"/>.</summary>
    public bool KeyPressed(int code) => InRange(code) && pressed[code];

    /// <summary>Whether the key is held: from its press frame up to the frame before its release.</summary>
    public bool KeyHeld(int code) => InRange(code) && held[code];

    /// <summary>Whether the key went up this frame.</summary>
    public bool KeyReleased(int code) => InRange(code) && released[code];

    /// <summary>Raw event: the primary pointer went down at a window point.</summary>
    public void PointerDown(Vector2 position)
    {
        MovePointer(position);
        KeyDown(KeyCode.Mouse0);
    }

    /// <summary>Raw event: the pointer moved to a window point; a point that is not finite is ignored.</summary>
    public void PointerMove(Vector2 position) => MovePointer(position);

    /// <summary>Raw event: the primary pointer went up at a window point.</summary>
    public void PointerUp(Vector2 position)
    {
        MovePointer(position);
        KeyUp(KeyCode.Mouse0);
    }

    /// <summary>Raw event: the primary pointer went up where it was.</summary>
    public void PointerUp() => KeyUp(KeyCode.Mouse0);

    /// <summary>Raw event: a key went down. Codes outside 0..<see cref="KeyCode.Max"/> are ignored.</summary>
    public void KeyDown(int code)
    {
        if (!InRange(code) || keyDown[code])
        {
            return;
        }

        keyDown[code] = true;
        pendingPressed[code] = true;
    }

    /// <summary>
    /// Raw event: a key went up. Codes outside 0..<see cref="KeyCode.Max"/>, or of keys not down, are ignored.
    /// </summary>
    public void KeyUp(int code)
    {
        if (!InRange(code) || !keyDown[code])
        {
            return;
        }

        keyDown[code] = false;
        pendingReleased[code] = true;
    }

    /// <summary>The scene's view of a key: the primary pointer's code follows the scene's view of the pointer.</summary>
    public bool SceneKeyPressed(int code) => code == KeyCode.Mouse0 ? ScenePointerPressed : KeyPressed(code);

    /// <summary>The scene's view of a key held; see <see cref="SceneKeyPressed"/>.</summary>
    public bool SceneKeyHeld(int code) => code == KeyCode.Mouse0 ? ScenePointerHeld : KeyHeld(code);

    /// <summary>The scene's view of a key released; see <see cref="SceneKeyPressed"/>.</summary>
    public bool SceneKeyReleased(int code) => code == KeyCode.Mouse0 ? ScenePointerReleased : KeyReleased(code);

    /// <summary>Raw event: the window lost (false) or got (true) the input focus; a repeat of the current state is ignored.</summary>
    public void FocusChanged(bool focused)
    {
        if (focused == rawFocused)
        {
            return;
        }

        rawFocused = focused;
        if (focused)
        {
            pendingFocusGained = true;
        }
        else
        {
            pendingFocusLost = true;
        }
    }

    /// <summary>Phase 2: freezes the events since the last snapshot into this frame's input.</summary>
    internal void Snapshot()
    {
        Array.Copy(pendingPressed, pressed, KeyCount);
        Array.Copy(pendingReleased, released, KeyCount);
        Array.Copy(keyDown, held, KeyCount);
        Array.Clear(pendingPressed);
        Array.Clear(pendingReleased);
        PointerPosition = rawPointer;
        HasFocus = rawFocused;
        FocusLost = pendingFocusLost;
        FocusGained = pendingFocusGained;
        pendingFocusLost = false;
        pendingFocusGained = false;

        // A release after a frame that ended held ends the gesture under way; any other release is
        // this frame's own press lifting again.
        bool wasDown = downBefore;
        downBefore = PointerHeld;
        releaseWithheld = PointerReleased && wasDown && gestureWithheld;
        pressWithheld = false;
        if (PointerPressed || (PointerReleased && wasDown))
        {
            gestureWithheld = false;
        }
    }

    /// <summary>
    /// Keeps this frame's press, and the rest of its gesture, from the scene. Called after the snapshot,
    /// in the same phase; does nothing in a frame without a press.
    /// </summary>
    internal void WithholdPress()
    {
        if (!PointerPressed)
        {
            return;
        }

        pressWithheld = true;
        gestureWithheld = true;
        if (PointerReleased && !PointerHeld && !releaseWithheld)
        {
            // Pressed and released within the frame: the release is this press's own.
            releaseWithheld = true;
        }
    }

    /// <summary>A position with a NaN or infinite coordinate is ignored, so nothing downstream ever sees one.</summary>
    private void MovePointer(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            rawPointer = position;
        }
    }

    private static bool InRange(int code) => code is >= 0 and < KeyCount;
}
