namespace Knack.Engine.Hosting;

/// <summary>One raw input event of a recorded frame, fed to the runtime before the frame runs.</summary>
/// <param name="Kind">What the event does.</param>
/// <param name="X">Window x in pixels (a move) or the width (a size).</param>
/// <param name="Y">Window y in pixels, origin bottom-left (a move), or the height (a size).</param>
/// <param name="Code">The key code of a down or up; 1 or 0 for a focus got or lost.</param>
public readonly record struct ReplayEvent(ReplayEventKind Kind, float X = 0, float Y = 0, int Code = 0)
{
    /// <summary>
    /// The pointer moved to (<paramref name="x"/>, <paramref name="y"/>), window pixels, origin bottom-left.
    /// </summary>
    public static ReplayEvent Move(float x, float y) => new(ReplayEventKind.Move, x, y);

    /// <summary>The key with this code went down (323 is the primary pointer).</summary>
    public static ReplayEvent Down(int code) => new(ReplayEventKind.Down, Code: code);

    /// <summary>The key with this code went up.</summary>
    public static ReplayEvent Up(int code) => new(ReplayEventKind.Up, Code: code);

    /// <summary>The window took this size in pixels.</summary>
    public static ReplayEvent Size(int width, int height) => new(ReplayEventKind.Size, width, height);

    /// <summary>The window got (<paramref name="focused"/>) or lost the input focus.</summary>
    public static ReplayEvent Focus(bool focused) => new(ReplayEventKind.Focus, Code: focused ? 1 : 0);
}
