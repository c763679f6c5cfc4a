using Knack.Engine.Core;

namespace Knack.Engine.Hosting;

/// <summary>
/// Records a running session into a <see cref="Replay"/>. After each frame it reads the input that the
/// frame saw (the pointer position, and every key pressed or released in it) and the window size, and
/// keeps the events that give the same input again when fed before that frame. Whatever fed the input
/// (a window, a script, a bot), the replay holds what the game saw.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly EngineRuntime runtime;
    private readonly List<ReplayEvent> frameEvents = [];
    private readonly bool[] wasHeld = new bool[KeyCode.Max + 1];
    private System.Numerics.Vector2 pointer;
    private int width;
    private int height;
    private bool focused = true;

    /// <summary>Starts a recording of <paramref name="runtime"/>, booted with <paramref name="seed"/> into <paramref name="scene"/> and no frame run yet.</summary>
    public ReplayRecorder(EngineRuntime runtime, int seed, int scene)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        width = runtime.WindowWidth;
        height = runtime.WindowHeight;
        Replay = new Replay(seed, scene, width, height);
    }

    /// <summary>The recording so far: one frame per <see cref="Capture"/>.</summary>
    public Replay Replay { get; }

    /// <summary>Records the frame that just ran with <paramref name="duration"/> seconds (the value given to <see cref="EngineRuntime.RunFrame"/>).</summary>
    public void Capture(double duration)
    {
        // Kept as the frame clock took it, so that a replay never holds a duration it would refuse.
        duration = duration > 0 ? Math.Min(duration, FrameClock.MaxFrame) : 0;
        frameEvents.Clear();
        if (runtime.WindowWidth != width || runtime.WindowHeight != height)
        {
            width = runtime.WindowWidth;
            height = runtime.WindowHeight;
            frameEvents.Add(ReplayEvent.Size(width, height));
        }

        var input = runtime.Input;
        if (input.PointerPosition != pointer)
        {
            pointer = input.PointerPosition;
            frameEvents.Add(ReplayEvent.Move(pointer.X, pointer.Y));
        }

        AddFocusEvents(input);
        for (int code = 0; code <= KeyCode.Max; code++)
        {
            if (input.KeyPressed(code) || input.KeyReleased(code))
            {
                AddKeyEvents(code, input.KeyPressed(code), input.KeyReleased(code), input.KeyHeld(code));
            }

            wasHeld[code] = input.KeyHeld(code);
        }

        Replay.AddFrame(duration, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frameEvents));
    }

    /// <summary>The focus changes the frame saw: lost, got back, or both (in the order that ends where it stands).</summary>
    private void AddFocusEvents(InputState input)
    {
        if (input.FocusLost && input.FocusGained)
        {
            frameEvents.Add(ReplayEvent.Focus(!input.HasFocus));
        }

        if (input.FocusLost || input.FocusGained || input.HasFocus != focused)
        {
            frameEvents.Add(ReplayEvent.Focus(input.HasFocus));
        }

        focused = input.HasFocus;
    }

    /// <summary>
    /// The fewest downs and ups that take the key from how it stood in the last frame to how it stands
    /// now, with a press and a release wherever the frame saw them (up and down again, down and up,
    /// even down, up and down).
    /// </summary>
    private void AddKeyEvents(int code, bool pressed, bool released, bool held)
    {
        bool down = wasHeld[code];
        bool releaseShown = false;
        if (released && down)
        {
            frameEvents.Add(ReplayEvent.Up(code));
            down = false;
            releaseShown = true;
        }

        if (pressed)
        {
            frameEvents.Add(ReplayEvent.Down(code));
            down = true;
        }

        if (released && !releaseShown)
        {
            frameEvents.Add(ReplayEvent.Up(code));
            down = false;
        }

        if (held != down)
        {
            frameEvents.Add(held ? ReplayEvent.Down(code) : ReplayEvent.Up(code));
        }
    }
}
