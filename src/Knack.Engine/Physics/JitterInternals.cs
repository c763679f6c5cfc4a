using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Engine.Physics;

/// <summary>
/// Everything the 3D layer reaches inside Jitter2 beyond its public surface, in one place. Each
/// accessor was written against <see cref="Version"/> and is called by a test that names it, so that
/// an upgrade which renames or drops one fails there rather than at first use deep in a mirror.
/// </summary>
internal static class JitterInternals
{
    /// <summary>The Jitter2 package version these accessors were written against.</summary>
    public const string Version = "2.13.0";

    /// <summary>
    /// <c>World.HandleDeferredArbiters</c>: joins contacts registered outside a step to the islands at once,
    /// so that a mirrored resting pile goes to sleep as one, as its original does.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "HandleDeferredArbiters")]
    public static extern void HandleDeferredArbiters(World world);

    /// <summary>
    /// <c>World.CheckDeactivation</c>: the activation pass that starts a step's solving, which wakes the
    /// islands marked to wake and puts the unmarked ones to sleep; run outside a step, it wakes a copy at
    /// once, before the next step's collision detection, as its awake original is.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "CheckDeactivation")]
    public static extern void CheckDeactivation(World world);

    /// <summary>
    /// <c>World.brokenArbiters</c>: the contacts a step found without contact points, which the next step
    /// removes at its end; a copy of such a contact goes on the list of the copy's world, to be removed in
    /// the same step as its original. The list's type is internal to the library, so it is reached by
    /// reflection rather than by an accessor.
    /// </summary>
    public static void MarkBroken(World world, JHandle<ContactData> handle)
    {
        var bag = BrokenArbitersField.GetValue(world)!;
        foreach (var listed in (IEnumerable<JHandle<ContactData>>)bag)
        {
            if (listed == handle)
            {
                return;
            }
        }

        BrokenArbitersAdd.Invoke(bag, [handle]);
    }

    /// <summary>Whether <paramref name="handle"/> is on the world's list of broken contacts.</summary>
    public static bool IsMarkedBroken(World world, JHandle<ContactData> handle) =>
        ((IEnumerable<JHandle<ContactData>>)BrokenArbitersField.GetValue(world)!).Contains(handle);

    private static readonly FieldInfo BrokenArbitersField =
        typeof(World).GetField("brokenArbiters", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(nameof(World), "brokenArbiters");

    private static readonly MethodInfo BrokenArbitersAdd =
        BrokenArbitersField.FieldType.GetMethod("Add", [typeof(JHandle<ContactData>)])
        ?? throw new MissingMethodException(BrokenArbitersField.FieldType.Name, "Add");

    /// <summary>
    /// <c>RigidBody.InternalSleepTime</c>: how long a body has been still, seconds; a copy takes its
    /// original's so that both fall asleep at the same step.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    public static extern ref float SleepTime(JitterBody body);

    /// <summary>
    /// <c>Island.MarkedAsActive</c>: whether the island's last step found a body in it not yet still long
    /// enough to sleep; the next step puts an island without it to sleep first thing. A copy's island takes
    /// its original's, which its own steps ahead of the original may have cleared.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    public static extern ref bool MarkedAsActive(Island island);
}
