/*
 * Checks how an original PredictionObject in the live scene is paired with its clone in a separate
 * physics realm. The clone is made when the original becomes active, is filtered down to the
 * permitted components, and is found through PredictionSystem.Objects.Collection, keyed by the
 * original. Objects.Anchor then carries pose, scale and motion from original to clone, so the
 * anchoring tests alter one side, anchor, and compare the two. Destruction waits for the end of a
 * frame, which is why several tests run host.Frame before they look for a missing copy.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

/// <summary>
/// The clone settings and the registry are static members of PredictionSystem. A test that needs
/// its own persistence rule sets it inside the build callback, because the clones of the built
/// scene already exist when Boot returns.
/// </summary>
public class ObjectsTests
{
    /// <summary>
    /// Three rules are told apart here: bodies, colliders and the prediction object stay without a
    /// question, a listed type stays by exact match, and the callback decides the rest.
    /// </summary>
    [Fact]
    public void Clone_KeepsBodiesCollidersMarkerAndWhatTheCallerAllows_AndIsAskedOnlyAboutTheRest()
    {
        var asked = new List<(SceneObject Root, string Type)>();
        using var host = Prediction.Boot(_ =>
        {
            PredictionSystem.Clone.PersistentComponents.Add(typeof(Marker));
            PredictionSystem.Clone.EvaluateComponentPersistence = (root, component) =>
            {
                // Notes each question in order, so the test can check which components were asked
                // about as well as which survived.
                asked.Add((root, component.GetType().Name));
                return component is Probe;
            };
            var crate = Prediction.Box("Crate", new Vector3(1f, 2f, 3f), Vector3.One).SceneObject;
            crate.AddComponent<MeshRenderer>();
            crate.AddComponent<Marker>();
            // Marker is listed but its subclass is not, so this one reaches the callback, gets
            // false and is missing from the copy.
            crate.AddComponent<DerivedMarker>();
            var handle = new SceneObject("Handle", crate.Transform);
            handle.AddComponent<SphereCollider>();
            handle.AddComponent<Probe>();
            handle.AddComponent<LineRenderer>();
            // An inactive child must still be copied and filtered like the others.
            handle.SetActive(false);
        });
        var original = Prediction.Find<PredictionObject>(host, "Crate");
        var clone = original.Clone!;
        var copy = clone.SceneObject;

        Assert.Equal("Crate", copy.Name);
        Assert.Same(PredictionSystem.Scenes.Physics3D.Realm, copy.Scene);
        Assert.Equal(
            ["Transform", "BoxCollider", "RigidBody", "PredictionObject", "Marker"],
            copy.Components.Select(c => c.GetType().Name));
        var handleCopy = copy.Transform.Children.Single().SceneObject;
        Assert.Equal(["Transform", "SphereCollider", "Probe"], handleCopy.Components.Select(c => c.GetType().Name));
        // The root handed over is the copy's top object, even for components on the handle, and
        // never the original. Marker, the colliders and the body are absent because they were
        // settled without asking.
        Assert.Equal(
            [(copy, "MeshRenderer"), (copy, "DerivedMarker"), (copy, "Probe"), (copy, "LineRenderer")],
            asked);
        // Each side must hold its own body; a clone still pointing at the original's would let a
        // simulation push the live object.
        Assert.Same(original.rigidbody, original.SceneObject.GetComponent<RigidBody>());
        Assert.Same(clone.rigidbody, copy.GetComponent<RigidBody>());
    }

    /// <summary>
    /// Probe stores the flag in OnCreate, so its value tells whether that instance was made by a
    /// copy. The callback has to allow Probe, or the clone would have none to read.
    /// </summary>
    [Fact]
    public void Clone_ComponentsMadeDuringTheCopySeeTheFlag()
    {
        using var host = Prediction.Boot(_ =>
        {
            PredictionSystem.Clone.EvaluateComponentPersistence = (_, component) => component is Probe;
            Prediction.Box("Crate", Vector3.Zero, Vector3.One).SceneObject.AddComponent<Probe>();
        });
        var original = Prediction.Find<PredictionObject>(host, "Crate");

        Assert.False(original.GetComponent<Probe>()!.CreatedWhileCloning);
        Assert.True(original.Clone!.GetComponent<Probe>()!.CreatedWhileCloning);
        // The flag is up only while copying, so it must be down again once booting is over.
        Assert.False(PredictionSystem.Clone.Flag);
        Assert.True(original.IsOriginal && !original.IsClone);
        Assert.True(original.Clone.IsClone && !original.Clone.IsOriginal);
        Assert.Same(original, original.Clone.Other);
        // The registry maps original to clone; Other leads back the opposite way.
        Assert.Same(original.Clone, PredictionSystem.Objects.Collection[original]);
    }

    [Fact]
    public void Flag_IsLoweredWhenACopyFails()
    {
        using var host = Prediction.Boot(_ => { });
        var obj = new SceneObject("Breaks");
        // Kept inactive so that adding the prediction object makes no clone yet. The copy, and
        // with it the exception, then happens inside SetActive(true), where the test can catch it.
        // The first FailsWhenCloned is created with the flag down and does not throw.
        obj.SetActive(false);
        obj.AddComponent<FailsWhenCloned>();
        obj.AddComponent<PredictionObject>();

        var error = Assert.Throws<InvalidOperationException>(() => obj.SetActive(true));
        // Made after the failure to show that it leaves nothing behind: the new box must count as
        // an original and be registered at once.
        var later = Prediction.Box("Later", Vector3.Zero, Vector3.One);

        Assert.Equal("copy failed", error.Message);
        Assert.False(PredictionSystem.Clone.Flag);
        Assert.True(later.IsOriginal);
        Assert.True(PredictionSystem.Objects.Collection.ContainsKey(later));
    }

    /// <summary>
    /// Asking an object for the role it already has throws instead of returning itself or null. The
    /// messages are compared word for word, so rewording one breaks this test.
    /// </summary>
    [Fact]
    public void OriginalAndClone_ReadTheOtherOrRefuse()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", Vector3.Zero, Vector3.One));
        var original = Prediction.Find<PredictionObject>(host, "Crate");
        var clone = original.Clone!;

        Assert.Same(original, clone.Original);
        Assert.Equal("Current Object is Already The Original", Assert.Throws<InvalidOperationException>(() => original.Original).Message);
        Assert.Equal("Current Object is Already The Clone", Assert.Throws<InvalidOperationException>(() => clone.Clone).Message);
    }

    /// <summary>
    /// Both switches, Enabled on the component and Active, must reach the copy's own active state
    /// at once, with no frame in between.
    /// </summary>
    [Fact]
    public void Original_DisableEnableAndDestroy_DriveItsClone()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", Vector3.Zero, Vector3.One));
        var original = Prediction.Find<PredictionObject>(host, "Crate");
        var copy = original.Clone!.SceneObject;

        original.Enabled = false;
        Assert.False(copy.ActiveSelf);
        original.Enabled = true;
        Assert.True(copy.ActiveSelf);
        original.Active = false;
        Assert.False(copy.ActiveSelf);
        original.Active = true;
        Assert.True(copy.ActiveSelf);

        SceneObject.Destroy(original.SceneObject);
        // Still there because destruction is deferred; the frame that follows removes the copy
        // together with its registry entry.
        Assert.True(copy.Exists);
        host.Frame();

        Assert.False(copy.Exists);
        Assert.Empty(PredictionSystem.Objects.Collection);
        // Removing an original that has already left the registry answers false and does not
        // throw.
        Assert.False(PredictionSystem.Objects.Remove(original));
    }

    /// <summary>
    /// Remove answers true only for a registered original. The entry goes at once, but the copy
    /// lives until the frame ends.
    /// </summary>
    [Fact]
    public void Remove_DestroysTheCloneAtTheEndOfTheFrame_ThenReturnsFalse()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", Vector3.Zero, Vector3.One));
        var original = Prediction.Find<PredictionObject>(host, "Crate");
        var copy = original.Clone!.SceneObject;

        Assert.True(PredictionSystem.Objects.Remove(original));
        Assert.True(copy.Exists);
        host.Frame();

        Assert.False(copy.Exists);
        Assert.False(PredictionSystem.Objects.Remove(original));
    }

    /// <summary>
    /// The refusal must come before any copying, so the realm's root object and body counts are
    /// taken first and compared after a frame has run.
    /// </summary>
    [Fact]
    public void Add_OfARegisteredOriginal_IsRefusedAndLeavesNoSecondCopy()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", Vector3.Zero, Vector3.One));
        var original = Prediction.Find<PredictionObject>(host, "Crate");
        var clone = original.Clone!;
        var realm = PredictionSystem.Scenes.Physics3D.Realm!;
        int objects = realm.RootObjects.Count;
        int bodies = realm.GetPhysicsScene().BodyCount;

        var error = Assert.Throws<ArgumentException>(() => PredictionSystem.Objects.Add(original, PredictionPhysicsMode.Physics3D));
        host.Frame();

        // The map's own duplicate-key error, raised before anything was copied.
        var map = new Dictionary<PredictionObject, PredictionObject> { [original] = clone };
        // The expected text comes from a real dictionary with the same key, so the test does not
        // depend on how the runtime words its duplicate-key error.
        Assert.Equal(Assert.Throws<ArgumentException>(() => map.Add(original, clone)).Message, error.Message);
        Assert.False(PredictionSystem.Clone.Flag);

        Assert.Same(clone, original.Clone);
        Assert.Same(clone, PredictionSystem.Objects.Collection[original]);
        Assert.Equal(objects, realm.RootObjects.Count);
        Assert.Equal(bodies, realm.GetPhysicsScene().BodyCount);
    }

    /// <summary>
    /// No frame runs between the changes and the anchoring, so gravity cannot alter the values and
    /// they can be compared exactly.
    /// </summary>
    [Fact]
    public void Anchor_CopiesPoseScaleAndVelocities_In3D()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One));
        var original = Prediction.Find<PredictionObject>(host, "Crate");
        var body = original.rigidbody!;
        body.Position = new Vector3(1f, 2f, 3f);
        body.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        body.Velocity = new Vector3(3f, 4f, 5f);
        body.AngularVelocity = new Vector3(0.5f, -1f, 2f);
        // Scale is set on the transform, not the body, so it shows that anchoring copies more than
        // the body's own state.
        original.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        PredictionSystem.Objects.Anchor();

        var clone = original.Clone!;
        Assert.Equal(body.Position, clone.rigidbody!.Position);
        Assert.Equal(body.Rotation, clone.Rotation);
        Assert.Equal(new Vector3(2f, 1f, 1f), clone.Transform.LocalScale);
        Assert.Equal(new Vector3(3f, 4f, 5f), clone.rigidbody.Velocity);
        Assert.Equal(new Vector3(0.5f, -1f, 2f), clone.rigidbody.AngularVelocity);
    }

    [Fact]
    public void Anchor_CopiesPoseAndVelocities_In2DWithAnglesInDegrees()
    {
        using var host = Prediction.Boot(_ => Prediction.Box2D("Puck", new Vector2(0f, 3f), Vector2.One));
        var original = Prediction.Find<PredictionObject>(host, "Puck");
        // The mode decides which realm receives the clone and which kind of body is anchored, so
        // it is checked before the rest.
        Assert.Equal(PredictionPhysicsMode.Physics2D, original.Mode);
        var body = original.rigidbody2D!;
        body.Position = new Vector2(1f, 2f);
        body.Rotation = 30f;
        body.Velocity = new Vector2(3f, 4f);
        body.AngularVelocity = 90f;
        original.Transform.LocalScale = new Vector3(1f, 3f, 1f);

        PredictionSystem.Objects.Anchor();

        var clone = original.Clone!;
        Assert.Same(PredictionSystem.Scenes.Physics2D.Realm, clone.SceneObject.Scene);
        Assert.Equal(new Vector2(1f, 2f), clone.rigidbody2D!.Position);
        // Angles and turning rates are allowed 0.0001 of difference, while positions and
        // velocities must match exactly.
        Assert.Equal(30f, clone.rigidbody2D.Rotation, 0.0001f);
        Assert.Equal(new Vector2(3f, 4f), clone.rigidbody2D.Velocity);
        Assert.Equal(90f, clone.rigidbody2D.AngularVelocity, 0.0001f);
        Assert.Equal(new Vector3(1f, 3f, 1f), clone.Transform.LocalScale);
    }

    /// <summary>
    /// Anchoring a resting pair again, when it reads as the last anchoring left it, writes nothing; any
    /// one change since, on either side, is copied as a first anchoring would copy it.
    /// </summary>
    public static TheoryData<string> ChangesBetweenAnchorings => new()
    {
        "original woken", "original's velocity", "original's turning rate", "original's scale", "original's angle", "clone moved", "clone woken",
        "moving original's velocity", "moving original's turning rate",
    };

    /// <summary>
    /// Guards the shortcut for unchanged pairs: a change that the comparison overlooked would leave
    /// the clone stale. Each case makes one change to a pair that has already been anchored twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBetweenAnchorings))]
    public void Anchor_AgainAfterOneChange_CopiesIt_In2D(string change)
    {
        using var host = Prediction.Boot(_ =>
        {
            Prediction.Box2D("Puck", new Vector2(0f, 0.5f), Vector2.One);
            Prediction.Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f), dynamic: false);
        });
        var original = Prediction.Find<PredictionObject>(host, "Puck");
        var body = original.rigidbody2D!;
        // The puck starts touching the floor, its bottom at 0.5 - 0.5 = 0, and gets six seconds to
        // fall asleep. The assertion below stops the test if it has not, as the resting cases
        // would then test something else.
        host.Frames(300, Prediction.Step);
        Assert.True(body.IsSleeping);
        // The "moving" cases set the body going before the first anchoring, so their later change
        // goes from one motion to another instead of from rest.
        bool moving = change.StartsWith("moving", StringComparison.Ordinal);
        if (moving)
        {
            body.Velocity = new Vector2(3f, 4f);
            body.AngularVelocity = 90f;
        }

        PredictionSystem.Objects.Anchor();
        // The second call meets a pair that nothing has touched since the first, which is the
        // state from which the next change must be noticed.
        PredictionSystem.Objects.Anchor();
        var clone = original.Clone!;
        var copy = clone.rigidbody2D!;
        Assert.Equal(!moving, copy.IsSleeping);

        // Changes on the clone's side count too: a moved or woken clone must be brought back to
        // the original's state.
        switch (change)
        {
            case "original woken": body.WakeUp(); break;
            case "original's velocity" or "moving original's velocity": body.Velocity = new Vector2(-1f, 2f); break;
            case "original's turning rate" or "moving original's turning rate": body.AngularVelocity = -45f; break;
            case "original's scale": original.Transform.LocalScale = new Vector3(2f, 1f, 1f); break;
            case "original's angle": body.Rotation = 30f; break;
            case "clone moved": copy.Position = new Vector2(5f, 5f); break;
            // Takes "clone woken", and would also take any name added to the list without a case
            // of its own.
            default: copy.WakeUp(); break;
        }

        PredictionSystem.Objects.Anchor();

        // Compared with the original's present values, not with constants, so the same checks
        // serve every case, including those where the clone was the one changed.
        Assert.Equal(body.Position, copy.Position);
        Assert.Equal(body.Rotation, copy.Rotation, 0.0001f);
        Assert.Equal(body.Velocity, copy.Velocity);
        Assert.Equal(body.AngularVelocity, copy.AngularVelocity, 0.0001f);
        Assert.Equal(original.Transform.LocalScale, clone.Transform.LocalScale);
        // For a body that was only woken, sleep is the state the change was aimed at, so the
        // checks above could pass without it being copied.
        Assert.Equal(body.IsSleeping, copy.IsSleeping);
    }

    /// <summary>
    /// Runs the same cases as the 2D test against the 3D bodies, here with exact equality for
    /// rotations and turning rates as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBetweenAnchorings))]
    public void Anchor_AgainAfterOneChange_CopiesIt_In3D(string change)
    {
        using var host = Prediction.Boot(_ =>
        {
            Prediction.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
            Prediction.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
        });
        var original = Prediction.Find<PredictionObject>(host, "Crate");
        var body = original.rigidbody!;
        host.Frames(300, Prediction.Step);
        Assert.True(body.IsSleeping);
        bool moving = change.StartsWith("moving", StringComparison.Ordinal);
        if (moving)
        {
            // Jitter takes a woken body into its active set only in its next step.
            body.Velocity = new Vector3(3f, 4f, 0f);
            body.AngularVelocity = new Vector3(0f, 0f, 1.5f);
            host.Frame(Prediction.Step);
        }

        PredictionSystem.Objects.Anchor();
        PredictionSystem.Objects.Anchor();
        var clone = original.Clone!;
        var copy = clone.rigidbody!;
        // A resting original must have a sleeping clone and a moving one an awake clone, before
        // the single change is made.
        Assert.Equal(!moving, copy.IsSleeping);

        switch (change)
        {
            case "original woken": body.WakeUp(); break;
            case "original's velocity" or "moving original's velocity": body.Velocity = new Vector3(-1f, 2f, 0.5f); break;
            case "original's turning rate" or "moving original's turning rate": body.AngularVelocity = new Vector3(0.25f, 0f, -0.75f); break;
            case "original's scale": original.Transform.LocalScale = new Vector3(2f, 1f, 1f); break;
            // Turns the crate about the vertical axis by 0.5 radians; the rotation is a quaternion
            // here, where the 2D body takes one angle.
            case "original's angle": body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f); break;
            case "clone moved": copy.Position = new Vector3(5f, 5f, 1f); break;
            default: copy.WakeUp(); break;
        }

        PredictionSystem.Objects.Anchor();

        Assert.Equal(body.Position, copy.Position);
        Assert.Equal(body.Rotation, copy.Rotation);
        Assert.Equal(body.Velocity, copy.Velocity);
        Assert.Equal(body.AngularVelocity, copy.AngularVelocity);
        Assert.Equal(original.Transform.LocalScale, clone.Transform.LocalScale);
        Assert.Equal(body.IsSleeping, copy.IsSleeping);
    }

    /// <summary>
    /// With no body to read from, anchoring has to fall back on the transform, so the wall is moved
    /// and turned through the prediction object itself.
    /// </summary>
    [Fact]
    public void Anchor_OfAnOriginalWithoutBodies_CopiesItsTransform()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Wall", new Vector3(4f, 1f, 0f), Vector3.One, dynamic: false));
        var original = Prediction.Find<PredictionObject>(host, "Wall");
        original.Position = new Vector3(5f, 2f, 1f);
        original.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        PredictionSystem.Objects.Anchor();

        // Confirms that neither kind of body is present, without which the two checks below would
        // not exercise the transform route.
        Assert.False(original.HasRigidbody || original.HasRigidbody2D);
        Assert.Equal(original.Position, original.Clone!.Position);
        Assert.Equal(original.Rotation, original.Clone.Rotation);
    }

    /// <summary>
    /// A lone 2D collider gives the 2D kind, and an object with no collider gets the 3D kind as the
    /// default.
    /// </summary>
    [Fact]
    public void Reset_TakesTheKindFromTheColliders()
    {
        // Filled by the build callback, which Boot runs before it returns, so neither is null when
        // read below.
        PredictionObject only2D = null!, none = null!;
        using var host = Prediction.Boot(_ =>
        {
            only2D = Prediction.Box2D("Flat", Vector2.Zero, Vector2.One, dynamic: false);
            none = new SceneObject("Bare").AddComponent<PredictionObject>();
        });

        Assert.Equal(PredictionPhysicsMode.Physics2D, only2D.Mode);
        Assert.Equal(PredictionPhysicsMode.Physics3D, none.Mode);
    }
}
