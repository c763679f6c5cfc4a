/*
 * Brings objects and components into play, takes them out again and destroys them. Activation and
 * deactivation both walk an object's own components first and then its children, so a parent is
 * called before its descendants. Destruction marks a whole subtree, tears it down, detaches it and
 * only then marks it destroyed; it runs at once through DestroyNow, or later when CarryOutDestroys
 * empties the list that QueueDestroy fills. Register and TearDown keep the shared behaviours list
 * sorted and free of destroyed entries.
 */
namespace Knack.Engine.Core;

/// <summary>
/// Lifecycle of objects and components: activation and deactivation callbacks, destruction (at once
/// or at the end of the frame) and the call order of behaviours.
/// </summary>
public sealed partial class EngineRuntime
{
    /// <summary>Gives every component of an object that just became active its activation callbacks.</summary>
    internal void Activate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            ActivateComponent(components[i]);
            // A callback may have switched off or destroyed this object; its remaining components
            // and its children must then not be activated.
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                return;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Activate(children[i].SceneObject);
        }
    }

    /// <summary>
    /// Can be called again for a component already in play: IsEngineActive and IsCreated each keep
    /// their step from running twice, so a reactivated behaviour skips NotifyCreate and is only
    /// enabled.
    /// </summary>
    internal void ActivateComponent(Component component)
    {
        if (component.IsDestroyed || component.IsBeingDestroyed)
        {
            return;
        }

        if (!component.IsEngineActive)
        {
            // Set before the call, so that a nested activation from inside EngineActivate does not
            // repeat it.
            component.IsEngineActive = true;
            component.EngineActivate();
        }

        if (component is not Behaviour behaviour)
        {
            return;
        }

        if (!behaviour.IsCreated)
        {
            behaviour.NotifyCreate(this);
        }

        // Read after NotifyCreate, because the creation callback may have disabled the behaviour
        // or switched off its object.
        if (behaviour.Enabled && behaviour.IsActiveAndEnabled)
        {
            behaviour.NotifyEnable();
        }
    }

    /// <summary>Takes an object that stopped being active (its flags already cleared) out of play.</summary>
    internal static void Deactivate(SceneObject obj)
    {
        // By index: an OnDisable may add components or re-parent children.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            DeactivateComponent(components[i]);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A child with its own flag off was out of play before its parent stopped, so its
            // subtree is skipped. ActiveInHierarchy cannot tell this here, being cleared already.
            if (child.ActiveSelf)
            {
                Deactivate(child);
            }
        }
    }

    /// <summary>
    /// Queuing a target twice is harmless: the second DestroyNow finds it destroyed and returns.
    /// </summary>
    internal void QueueDestroy(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        pendingDestroys.Add(target);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsBeingDestroyed)
        {
            return;
        }

        // The whole subtree is marked before any callback runs, so an OnDestroy that destroys a
        // descendant, or this object again, returns at once. Teardown comes before detaching, so
        // callbacks still find the hierarchy in place.
        MarkBeingDestroyed(obj);
        TearDown(obj);
        obj.DetachFromHierarchy();
        MarkDestroyed(obj);
    }

    internal void DestroyNow(Component component)
    {
        // Every walk over the hierarchy goes through an object's transform, so an object cannot
        // lose it while it lives.
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its object instead.");
        }

        if (component.IsDestroyed || component.IsBeingDestroyed)
        {
            return;
        }

        component.IsBeingDestroyed = true;
        TearDown(component);
        component.OwnerOrNull?.RemoveComponent(component);
        component.IsDestroyed = true;
    }

    /// <summary>
    /// Finds the insertion point by halving, which relies on the list being sorted already. With
    /// order/creation pairs 0/1, 0/4, 5/2 and a new 0/6: mid 1 sorts before it, so lo becomes 2;
    /// mid 2 does not, so hi becomes 2, and it goes in at index 2.
    /// </summary>
    internal void Register(Behaviour behaviour)
    {
        // Sorted by execution order, then creation order; a new behaviour goes after its equals.
        int lo = 0, hi = behaviours.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            var other = behaviours[mid];
            bool before = other.ExecutionOrder < behaviour.ExecutionOrder
                || (other.ExecutionOrder == behaviour.ExecutionOrder && other.CreationNumber < behaviour.CreationNumber);
            if (before)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        behaviours.Insert(lo, behaviour);
    }

    private static void DeactivateComponent(Component component)
    {
        if (component is Behaviour behaviour)
        {
            // Sequences are stopped after the disable callback, so any that the callback starts on
            // this behaviour end too.
            behaviour.NotifyDisable();
            behaviour.StopAllSequences();
        }

        if (component.IsEngineActive)
        {
            component.IsEngineActive = false;
            component.EngineDeactivate();
        }
    }

    private static void MarkBeingDestroyed(SceneObject obj)
    {
        obj.IsBeingDestroyed = true;
        foreach (var child in obj.Transform.Children)
        {
            MarkBeingDestroyed(child.SceneObject);
        }
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.MarkDestroyed();
        foreach (var child in obj.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    private void TearDown(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            component.IsBeingDestroyed = true;
            TearDown(component);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            TearDown(children[i].SceneObject);
        }
    }

    private void TearDown(Component component)
    {
        DeactivateComponent(component);
        component.EngineDestroy();
        if (component is Behaviour { IsCreated: true } behaviour)
        {
            // Leaves the call list before OnDestroy runs. A behaviour that was never created gets
            // no OnDestroy.
            behaviours.Remove(behaviour);
            behaviour.OnDestroy();
        }
    }

    private void CarryOutDestroys()
    {
        // Destroys asked for by OnDestroy callbacks are carried out in this same end of frame.
        while (pendingDestroys.Count > 0)
        {
            // Works on a copy, since a callback that queues another destroy would otherwise change
            // the list during its own enumeration. New requests land in the emptied
            // pendingDestroys and are taken by the next pass.
            destroying.AddRange(pendingDestroys);
            pendingDestroys.Clear();
            foreach (var target in destroying)
            {
                if (target is SceneObject obj)
                {
                    DestroyNow(obj);
                }
                else if (target is Component component)
                {
                    DestroyNow(component);
                }
            }

            destroying.Clear();
        }
    }
}
