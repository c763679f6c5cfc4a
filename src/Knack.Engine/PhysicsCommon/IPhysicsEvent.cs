namespace Knack.Engine.PhysicsCommon;

/// <summary>A contact or trigger change of one world, raised to its behaviours after the step.</summary>
internal interface IPhysicsEvent
{
    PhysicsEventKind Kind { get; }

    /// <summary>Calls the behaviours of both sides (skipping a side that no longer exists).</summary>
    void Raise();
}
