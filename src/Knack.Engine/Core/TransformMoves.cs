namespace Knack.Engine.Core;

/// <summary>
/// Counts (since start-up) the writes to transforms that move a physics body or collider: their own
/// pose, an ancestor's, or their place in the hierarchy. A physics world that finds the same count as
/// after its last step knows that nothing it holds was moved since. One set per thread: a runtime, its
/// transforms and its worlds live on the thread that made them, so that hosts running side by side on
/// other threads never make a resting world here step for their moves. Transforms and worlds keep the
/// set of the thread that made them, so that counting a write costs no thread-local look-up.
/// </summary>
internal sealed class TransformMoves
{
    [ThreadStatic]
    private static TransformMoves? current;

    /// <summary>The set of this thread.</summary>
    public static TransformMoves Current => current ??= new TransformMoves();

    /// <summary>Writes to transforms that move a 3D body or collider.</summary>
    public long Physics { get; set; }

    /// <summary>Writes to transforms that move a 2D body or collider.</summary>
    public long Physics2D { get; set; }

    /// <summary>Those 2D moves that changed a transform's place in the hierarchy.</summary>
    public long Physics2DReparents { get; set; }

    /// <summary>
    /// Whether a physics world is writing its step's poses to its bodies' transforms: those writes
    /// count as moves but tell no component; the world tells them where it must.
    /// </summary>
    public bool WritingFromPhysics { get; set; }
}
