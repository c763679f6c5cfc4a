using System.Numerics;
using Knack.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Knack.Engine.Physics2D;

/// <summary>
/// Base of the 2D colliders (the x-y plane). A collider belongs to the nearest <see cref="RigidBody2D"/>
/// on its object or an ancestor; with none it is static. Triggers report overlaps and never collide.
/// </summary>
public abstract class Collider2D : Component
{
    [SceneField]
    private bool enabled = true;

    [SceneField]
    private bool isTrigger;

    [SceneField]
    private Vector2 offset;

    /// <summary>Switches the collider in and out of physics; turning it off raises no trigger exits.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled != value)
            {
                enabled = value;
                RefreshMembership();
            }
        }
    }

    /// <summary>Whether the collider is a trigger: it reports overlaps and does not collide.</summary>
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

    /// <summary>Centre offset in the object's local x-y plane, metres.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public RigidBody2D? AttachedRigidBody => IsEngineActive ? FindBody() : null;

    internal PhysicsWorld2D? World { get; set; }

    internal int ShapeVersion { get; private set; }

    internal int BuiltVersion { get; set; } = -1;

    /// <summary>The Aether body of a static collider.</summary>
    internal Body? OwnBody { get; set; }

    internal List<Fixture> Fixtures { get; } = [];

    /// <summary>The parked body that keeps this deactivated collider's fixtures, if any.</summary>
    internal RigidBody2D? KeptOn { get; set; }

    /// <summary>The world whose fixtures <see cref="KeptOn"/> keeps.</summary>
    internal PhysicsWorld2D? KeptIn { get; set; }

    /// <summary>The collider this one was copied from, if it is a copy.</summary>
    internal Collider2D? CopySource { get; private set; }

    /// <summary>
    /// A world holding copies of this collider, and <see cref="FirstCopy"/>, the first of them there (the
    /// world a copy last joined, when there are copies in several): a twin finds its contacts' copies at once.
    /// </summary>
    internal PhysicsWorld2D? CopiesIn { get; set; }

    internal Collider2D? FirstCopy { get; set; }

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>
    /// Whether this is a copy of a template's collider: such a source is never in a world, so no contact
    /// ever asks for its copies.
    /// </summary>
    internal bool CopiedFromTemplate { get; private set; }

    internal override void EngineCopiedFrom(Component source)
    {
        CopySource = (Collider2D)source;
        CopiedFromTemplate = source.SceneObject.IsTemplate;
    }

    internal override void EngineActivate() => RefreshMembership();

    internal override void EngineDeactivate() => World?.RemoveCollider(this);

    internal override void EngineDestroy()
    {
        World?.RemoveCollider(this);
        DropKept();
    }

    internal override void EngineSceneChanged(Scene from, Scene to)
    {
        World?.RemoveCollider(this);
        RefreshMembership();
    }

    /// <summary>Appends the shape's outline (or circle) in a frame given by <paramref name="toBody"/>
    /// (collider-local x-y to body-local x-y, scale included).</summary>
    internal abstract void BuildFixtures(Body body, Matrix3x2 toBody, float uniformScale);

    internal RigidBody2D? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is RigidBody2D { IsEngineActive: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void DropKept() => KeptIn?.DropKept(this);

    /// <summary>
    /// Tells the world that the shape changed, so that it is rebuilt before the next step; derived colliders
    /// call it from their shape setters.
    /// </summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        World?.MarkDirty();
    }

    private void RefreshMembership()
    {
        if (!enabled || !IsEngineActive || !Exists)
        {
            World?.RemoveCollider(this);
            if (IsEngineActive || !Exists)
            {
                DropKept();
            }

            return;
        }

        if (World is null)
        {
            Physics.PhysicsModule.For(SceneObject)?.World2DFor(SceneObject.Scene)?.AddCollider(this);
        }
    }
}
