using System.Collections;

namespace Knack.Engine.Core;

/// <summary>
/// A timed sequence: an iterator whose steps run on the main thread between frames, owned by the
/// behaviour that started it.
/// </summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The behaviour that runs this sequence; it stops with that behaviour's object.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the sequence finishes or is stopped.</summary>
    public bool IsRunning => !IsStopped && !IsFinished;

    internal IEnumerator Routine { get; }

    internal bool IsStopped { get; private set; }

    internal bool IsFinished { get; set; }

    /// <summary>Game time at which the current wait began.</summary>
    internal double WaitStart { get; set; }

    /// <summary>Seconds of the current wait; 0 for a one-frame wait.</summary>
    internal double WaitSeconds { get; set; }

    internal long WaitFrame { get; set; }

    /// <summary>Global order in which current waits began; resumption follows it.</summary>
    internal long WaitOrder { get; set; }

    internal Sequence? WaitingFor { get; set; }

    internal void Stop()
    {
        if (IsStopped || IsFinished)
        {
            return;
        }

        IsStopped = true;
        Owner.ForgetSequence(this);
    }
}
