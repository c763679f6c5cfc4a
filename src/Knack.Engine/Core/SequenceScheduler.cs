namespace Knack.Engine.Core;

/// <summary>
/// Runs timed sequences. Due sequences resume after <c>OnUpdate</c>, in the order in which their
/// current waits began; a wait never ends in the frame in which it began.
/// </summary>
internal sealed class SequenceScheduler(FrameClock clock)
{
    /// <summary>Tolerance of a wait's end, so that thirty frames of 1/60 s make 0.5 s.</summary>
    public const double Tolerance = 1e-5;

    private static readonly Comparison<Sequence> ByWaitOrder = static (a, b) => a.WaitOrder.CompareTo(b.WaitOrder);
    private static readonly Predicate<Sequence> IsDone = static s => !s.IsRunning;

    private readonly List<Sequence> running = [];
    private readonly List<Sequence> due = [];
    private long nextWaitOrder;

    public int Count => running.Count;

    public void Start(Sequence sequence)
    {
        running.Add(sequence);
        Advance(sequence);
    }

    /// <summary>Phase 6: resumes every sequence whose wait is over.</summary>
    public void ResumeDue()
    {
        due.Clear();
        foreach (var sequence in running)
        {
            if (sequence.IsRunning && IsDueNow(sequence))
            {
                due.Add(sequence);
            }
        }

        due.Sort(ByWaitOrder);
        foreach (var sequence in due)
        {
            if (sequence.IsRunning)
            {
                Advance(sequence);
            }
        }

        due.Clear();
        running.RemoveAll(IsDone);
    }

    private bool IsDueNow(Sequence sequence)
    {
        if (clock.FrameCount <= sequence.WaitFrame)
        {
            return false;
        }

        if (sequence.WaitingFor is { } other)
        {
            return !other.IsRunning;
        }

        return clock.GameTime + Tolerance >= sequence.WaitStart + sequence.WaitSeconds;
    }

    private void Advance(Sequence sequence)
    {
        bool more = sequence.Routine.MoveNext();
        if (sequence.IsStopped)
        {
            return;
        }

        if (!more)
        {
            sequence.IsFinished = true;
            sequence.Owner.ForgetSequence(sequence);
            return;
        }

        var current = sequence.Routine.Current;
        sequence.WaitStart = clock.GameTime;
        sequence.WaitFrame = clock.FrameCount;
        sequence.WaitOrder = nextWaitOrder++;
        sequence.WaitingFor = current as Sequence;
        sequence.WaitSeconds = current is Wait wait ? wait.Duration : 0.0;
    }
}
