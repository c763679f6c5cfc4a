using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>
/// Base of the 3D colliders. A collider belongs to the nearest <see cref="RigidBody"/> on its object or
/// an ancestor (colliders of one body make a compound); with none it is static. It takes part in
/// physics while its object is active and <see cref="Enabled"/> is set; trigger colliders report
/// overlaps instead of colliding.
/// </summary>
public abstract class Collider : Component
{
    [SceneField]
    private bool enabled = true;

    [SceneField]
    private bool isTrigger;

    /// <summary>Switches the collider in and out of physics. Turning it off forgets its overlaps without
    /// raising trigger exits; turning it on raises enters for what it then overlaps.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshMembership();
        }
    }

    /// <summary>A trigger reports overlaps through <c>OnTriggerEnter</c>/<c>OnTriggerExit</c> and never collides.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => IsEngineActive ? FindBody() : null;

    /// <summary>The world the collider is in while it takes part in physics; null otherwise.</summary>
    internal PhysicsWorld? World { get; set; }

    /// <summary>Raised with every change of the collider's shape settings, so that worlds rebuild it.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>Per-world bookkeeping of how the collider is built into the world.</summary>
    internal ColliderState State { get; } = new();

    /// <summary>The collider this one was copied from, if it is a copy.</summary>
    internal Collider? CopySource { get; private set; }

    /// <summary>
    /// Whether this is a copy of a template's collider: such a source is never in a world, so no contact
    /// ever asks for its copies.
    /// </summary>
    internal bool CopiedFromTemplate { get; private set; }

    internal override void EngineCopiedFrom(Component source)
    {
        CopySource = (Collider)source;
        CopiedFromTemplate = source.SceneObject.IsTemplate;
    }

    internal override void EngineActivate() => RefreshMembership();

    internal override void EnginePhysicsMoved() => World?.NoteMoved(this);

    internal override void EngineDeactivate() => Leave();

    internal override void EngineDestroy() => Leave();

    internal override void EngineSceneChanged(Scene from, Scene to)
    {
        Leave();
        RefreshMembership();
    }

    /// <summary>
    /// Appends the shapes of this collider in its object's local space, scaled by the object's world
    /// scale. <paramref name="onDynamicBody"/> picks the convex form where a shape has two. Mesh
    /// triangles cannot be placed afterwards, so they are built already placed by
    /// <paramref name="placement"/> (the object's frame in the frame of the Jitter body).
    /// </summary>
    internal abstract void BuildShapes(List<ShapePart> parts, Vector3 scale, bool onDynamicBody, Matrix4x4 placement);

    internal RigidBody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is RigidBody { IsEngineActive: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>Call from a setter whose value changes the collider's shape.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        World?.MarkDirty();
    }

    private void RefreshMembership()
    {
        bool wanted = enabled && IsEngineActive && Exists;
        if (!wanted)
        {
            Leave();
            return;
        }

        if (World is not null)
        {
            return;
        }

        PhysicsModule.For(SceneObject)?.WorldFor(SceneObject.Scene)?.AddCollider(this);
    }

    private void Leave() => World?.RemoveCollider(this);
}
