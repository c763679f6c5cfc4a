namespace Knack.Engine.Hosting;

/// <summary>What one recorded input event does.</summary>
public enum ReplayEventKind
{
    /// <summary>The pointer moved to window point (X, Y).</summary>
    Move,

    /// <summary>Key <see cref="ReplayEvent.Code"/> went down (323 is the primary pointer button).</summary>
    Down,

    /// <summary>Key <see cref="ReplayEvent.Code"/> went up.</summary>
    Up,

    /// <summary>The window became X by Y pixels.</summary>
    Size,

    /// <summary>The window got (<see cref="ReplayEvent.Code"/> 1) or lost (0) the input focus.</summary>
    Focus,
}
