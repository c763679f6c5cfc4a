using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>
/// Quiet steps: when every body of the world sleeps and nothing it holds was moved, added, removed
/// or changed since its last step, a step would change nothing (no pose, no contact, no trigger
/// overlap), so it is skipped. Jitter's fixed narrow-phase cost and the layer's walks over every
/// body and collider are then not paid.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private bool stirred = true;
    private long movesAfterStep = -1;

    /// <summary>Whether steps that would change nothing are skipped (tests turn it off to compare).</summary>
    internal bool SkipsQuietSteps { get; set; } = true;

    /// <summary>Steps skipped as quiet since the world was made.</summary>
    internal long QuietSteps { get; private set; }

    /// <summary>Something in the world changed outside a step: the next step is a real one.</summary>
    internal void Stir() => stirred = true;

    /// <summary>Whether the coming step would change nothing; counts it as skipped when so.</summary>
    private bool SkipQuietStep()
    {
        if (!SkipsQuietSteps || stirred || dirty || world.RigidBodies.Active.Length != 0 || Transform.PhysicsMoves != movesAfterStep)
        {
            return false;
        }

        QuietSteps++;
        return true;
    }

    /// <summary>After a real step: what the world holds is now what the next quiet check compares with.</summary>
    private void SettleQuietState()
    {
        stirred = false;
        movesAfterStep = Transform.PhysicsMoves;
    }
}
