namespace Knack.Engine.PhysicsCommon;

/// <summary>
/// The events a world's step found, delivered after the step in the order every world follows:
/// within a step, trigger exits are raised before everything else; the rest keep the order the step
/// found them in. Events raised during a delivery (a callback that steps a world) wait for the next.
/// </summary>
internal sealed class PhysicsEventQueue<TEvent>
    where TEvent : struct, IPhysicsEvent
{
    private readonly Stack<List<TEvent>> spareLists = new();
    private List<TEvent> events = [];

    /// <summary>The events waiting for the next delivery.</summary>
    public int Count => events.Count;

    public void Add(in TEvent e) => events.Add(e);

    public void Deliver()
    {
        if (events.Count == 0)
        {
            return;
        }

        // Delivered from a list of its own: a callback may step another world or change this one.
        var queued = events;
        events = spareLists.Count > 0 ? spareLists.Pop() : [];
        foreach (var e in queued)
        {
            if (e.Kind == PhysicsEventKind.TriggerExit)
            {
                e.Raise();
            }
        }

        foreach (var e in queued)
        {
            if (e.Kind != PhysicsEventKind.TriggerExit)
            {
                e.Raise();
            }
        }

        queued.Clear();
        spareLists.Push(queued);
    }
}
