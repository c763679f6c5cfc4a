using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>
/// Quiet steps and short walks. When every body of the world sleeps and nothing it holds was moved,
/// added, removed or changed since its last step, a step would change nothing (no pose, no contact, no
/// trigger overlap), so it is skipped. When bodies are awake but none was woken, rebuilt or given forces
/// since the last step, a step walks only the bodies Jitter holds awake: every other body rests with
/// zero velocities and carries no force.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> awakeBefore = [];
    private bool stirred = true;
    private long movesAfterStep = -1;
    private long rebuilds;

    // The move counts of the thread that made this world, the one its runtime and transforms live on.
    private readonly TransformMoves moves = TransformMoves.Current;

    /// <summary>
    /// Whether steps leave out work that would change nothing: quiet steps, and walks over the bodies and
    /// colliders nothing changed (tests turn it off to compare).
    /// </summary>
    internal bool SkipsQuietSteps { get; set; } = true;

    /// <summary>Steps skipped as quiet since the world was made.</summary>
    internal long QuietSteps { get; private set; }

    /// <summary>Steps that walked only the awake bodies since the world was made.</summary>
    internal long ShortSteps { get; private set; }

    /// <summary>Something in the world changed outside a step: the next step is a real one and walks everything.</summary>
    internal void Stir() => stirred = true;

    /// <summary>Whether the coming step would change nothing; counts it as skipped when so.</summary>
    private bool SkipQuietStep()
    {
        if (!SkipsQuietSteps || stirred || dirty || world.RigidBodies.Active.Length != 0 || moves.Physics != movesAfterStep)
        {
            return false;
        }

        QuietSteps++;
        return true;
    }

    /// <summary>
    /// Whether no body was woken, given velocities or forces, added, removed or rebuilt since the last
    /// step: the bodies Jitter holds awake are then the only ones with anything to apply or write.
    /// </summary>
    private bool OnlyAwakeBodiesChange() => SkipsQuietSteps && !stirred && !dirty;

    /// <summary>Forces for the bodies awake before the step, kept to settle those the step puts to sleep.</summary>
    private void ApplyAwakeForces(float dt, Vector3 gravity)
    {
        awakeBefore.Clear();
        var active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is RigidBody body && ReferenceEquals(body.World, this))
            {
                body.ApplyForces(dt, gravity);
                awakeBefore.Add(body);
            }
        }
    }

    /// <summary>Writes the bodies awake after the step and settles those it put to sleep.</summary>
    private void WriteAwakeBodies()
    {
        for (int i = 0; i < awakeBefore.Count; i++)
        {
            var body = awakeBefore[i];
            if (!body.Body!.IsActive)
            {
                body.SettleAsleep();
            }
        }

        awakeBefore.Clear();
        long movesBefore = moves.Physics;
        bool kept = true;
        moves.WritingFromPhysics = true;
        try
        {
            var active = world.RigidBodies.Active;
            for (int i = 0; i < active.Length; i++)
            {
                if (active[i].Tag is RigidBody body && ReferenceEquals(body.World, this))
                {
                    kept &= Write(body);
                }
            }
        }
        finally
        {
            moves.WritingFromPhysics = false;
        }

        Written(movesBefore, kept);
        ShortSteps++;
    }

    /// <summary>Writes every awake body and settles every sleeping one.</summary>
    private void WriteAllBodies()
    {
        long movesBefore = moves.Physics;
        bool kept = true;
        moves.WritingFromPhysics = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (body.Body!.IsActive)
                {
                    kept &= Write(body);
                }
                else
                {
                    body.SettleAsleep();
                }
            }
        }
        finally
        {
            moves.WritingFromPhysics = false;
        }

        Written(movesBefore, kept);
    }

    /// <summary>
    /// Writes a body's pose to its transform. A body whose subtree holds only itself and its own colliders
    /// moved nothing else that a step compares with its transform; the other users of a subtree that holds
    /// more (a trigger or a body on a child object) are told they moved. True for the first kind.
    /// </summary>
    private static bool Write(RigidBody body)
    {
        body.WriteTransform();
        if (body.Transform.PhysicsUsers == 1 + body.BuiltColliders.Count)
        {
            return true;
        }

        body.Transform.NotePhysicsUsers();
        return false;
    }

    /// <summary>
    /// After the step's writes: when each written body holds only itself and its colliders, the writes
    /// moved nothing of this or any other world that a step compares, so they are not counted as moves.
    /// </summary>
    private void Written(long movesBefore, bool kept)
    {
        if (kept)
        {
            moves.Physics = movesBefore;
        }
    }

    /// <summary>After a real step: what the world holds is now what the next quiet check compares with.</summary>
    private void SettleQuietState()
    {
        stirred = false;
        movesAfterStep = moves.Physics;
    }
}
