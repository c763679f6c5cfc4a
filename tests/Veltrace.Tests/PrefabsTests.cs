/*
 * Exercises prefab recording, in which a template and an action are registered and Simulate(n)
 * fills the returned timeline with n poses. That timeline is also the key under which Collection
 * holds the entry with its instance and body. In a pass the parked instance is activated, handed
 * to the action, stepped and parked again. The registry is reached through static members, so each
 * test boots a host first and holds it with using until the end.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

public class PrefabsTests
{
    /// <summary>
    /// VelocityChange adds (2, 3, 0) to the current velocity, so the result equals the launch speed
    /// only if the body was at rest beforehand.
    /// </summary>
    private static readonly Action<SceneObject> Launch = ball => ball.GetComponent<RigidBody>()!.AddForce(new Vector3(2f, 3f, 0f), ForceMode.VelocityChange);

    [Fact]
    public void Add_MakesOneParkedInstancePerRecord_AndEveryPassFillsEach()
    {
        using var host = Prediction.Boot(_ => { });
        var ball = Prediction.Ball(new Vector3(0f, 2f, 0f));
        var calls = new List<SceneObject>();
        // Logs which object the action receives, so the test can later tell reuse of one instance
        // from a fresh copy per pass.
        var first = PredictionSystem.Record.Prefabs.Add(ball, b => { calls.Add(b); Launch(b); });
        var second = PredictionSystem.Record.Prefabs.Add(ball, b =>
        {
            // Launched far from the first, so that the two instances never meet.
            b.Transform.Position += new Vector3(10f, 0f, 0f);
            Launch(b);
        });
        var entries = PredictionSystem.Record.Prefabs.Collection;
        var instance = entries[first].Instance;

        // Adding alone runs no pass: the timeline is empty and the instance stays inactive until
        // Simulate.
        Assert.Empty(first);
        Assert.False(instance.ActiveSelf);
        Assert.NotSame(instance, entries[second].Instance);
        Assert.Equal("Ball", instance.Name);
        Assert.Same(PredictionSystem.Scenes.Physics3D.Realm, instance.Scene);
        Assert.Same(instance.GetComponent<RigidBody>(), entries[first].Rigidbody);
        Assert.Null(entries[first].Rigidbody2D);

        PredictionSystem.Simulate(30);
        PredictionSystem.Simulate(30);

        // Two passes of 30 leave 30 poses, not 60, because a pass replaces what the previous one
        // recorded.
        Assert.Equal(30, first.Count);
        Assert.Equal(30, second.Count);
        Assert.Equal(first.Select(c => c.Position.Y), second.Select(c => c.Position.Y));
        // The tolerance is for X only: adding 10 to a float costs low-order bits, whereas the
        // heights go through identical arithmetic and must match exactly.
        Assert.All(first.Zip(second), pair => Assert.Equal(pair.First.Position.X + 10f, pair.Second.Position.X, 1e-4f));
        // One call per pass, both with the same instance, so a pass reuses it instead of
        // instantiating again.
        Assert.Equal([instance, instance], calls);
        Assert.False(instance.ActiveSelf);

        // Each pass starts from the template's pose at rest: a launch of 2 m/s sideways and 3 up.
        Assert.Equal(2f * 0.02f, first[0].Position.X, 1e-5f);
        // The instance is parked where the pass ended, not put back at the start; the reset
        // belongs to the next pass.
        Assert.Equal(instance.Transform.Position, first[^1].Position);
        Assert.Equal(new Vector3(0f, 2f, 0f), ball.Transform.Position);
    }

    [Fact]
    public void Pass_OfNoIterations_PreparesOnceParksAgainAndLeavesTheTimelineEmpty()
    {
        using var host = Prediction.Boot(_ => { });
        int calls = 0;
        bool activeInAction = false;
        var timeline = PredictionSystem.Record.Prefabs.Add(Prediction.Ball(Vector3.Zero), b => { calls++; activeInAction = b.ActiveSelf; });
        PredictionSystem.Simulate(3);

        // The earlier pass left three poses, so an empty timeline afterwards shows that clearing
        // happens even when no step follows.
        PredictionSystem.Simulate(0);

        Assert.Empty(timeline);
        // One call from the pass of three iterations and one from the pass of none.
        Assert.Equal(2, calls);
        Assert.True(activeInAction);
        Assert.False(PredictionSystem.Record.Prefabs.Collection[timeline].Instance.ActiveSelf);
    }

    /// <summary>
    /// Physics2D is expected only when 2D colliders are the sole kind present; a mixture or no
    /// collider at all gives Physics3D.
    /// </summary>
    public static TheoryData<string, PredictionPhysicsMode> Kinds => new()
    {
        { "3D only", PredictionPhysicsMode.Physics3D },
        { "2D only", PredictionPhysicsMode.Physics2D },
        { "both", PredictionPhysicsMode.Physics3D },
        { "none", PredictionPhysicsMode.Physics3D },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Add_WithoutMode_TakesTheKindFromTheColliders(string colliders, PredictionPhysicsMode expected)
    {
        using var host = Prediction.Boot(_ => { });
        var template = SceneObject.CreateTemplate("Thing");
        var child = new SceneObject("Part", template.Transform);
        if (colliders is "3D only" or "both")
        {
            // The 3D collider sits on the child and the 2D one on the root, so the 3D cases pass
            // only if children are searched too, and "both" shows that the nearer 2D collider does
            // not win.
            child.AddComponent<BoxCollider>();
        }

        if (colliders is "2D only" or "both")
        {
            template.AddComponent<BoxCollider2D>();
        }

        var timeline = PredictionSystem.Record.Prefabs.Add(template, _ => { });

        Assert.Same(PredictionSystem.Scenes.Get(expected).Realm, PredictionSystem.Record.Prefabs.Collection[timeline].Instance.Scene);
    }

    [Fact]
    public void Remove_DestroysTheInstanceAtTheEndOfTheFrame_ThenReturnsFalse()
    {
        using var host = Prediction.Boot(_ => { });
        var timeline = PredictionSystem.Record.Prefabs.Add(Prediction.Ball(Vector3.Zero), Launch);
        var instance = PredictionSystem.Record.Prefabs.Collection[timeline].Instance;
        PredictionSystem.Simulate(5);

        Assert.True(PredictionSystem.Record.Prefabs.Remove(timeline));
        // Removal takes the entry out at once, but the instance exists until the frame ends, hence
        // the explicit Frame call.
        Assert.True(instance.Exists);
        host.Frame();

        Assert.False(instance.Exists);
        Assert.False(PredictionSystem.Record.Prefabs.Remove(timeline));
        // A timeline that was never registered, and null, give false instead of an exception.
        Assert.False(PredictionSystem.Record.Prefabs.Remove(new PredictionTimeline()));
        Assert.False(PredictionSystem.Record.Prefabs.Remove(null!));
        PredictionSystem.Simulate(2);
        // The pass of two neither clears nor refills the removed timeline, which keeps its five
        // poses.
        Assert.Equal(5, timeline.Count);
    }

    [Fact]
    public void Add_WithoutAnAction_IsRefusedNamingIt()
    {
        using var host = Prediction.Boot(_ => { });

        var error = Assert.Throws<ArgumentNullException>(() => PredictionSystem.Record.Prefabs.Add(Prediction.Ball(Vector3.Zero), null!));

        Assert.Equal("action", error.ParamName);
        Assert.Empty(PredictionSystem.Record.Prefabs.Collection);
        // The refusal comes before any scene is loaded, so a bad call leaves no side effects.
        Assert.False(PredictionSystem.Scenes.Physics3D.IsLoaded);
    }

    [Fact]
    public void Action_ThatChangesTheRegistryMidPass_StopsThePass()
    {
        using var host = Prediction.Boot(_ => { });
        var ball = Prediction.Ball(Vector3.Zero);
        PredictionTimeline? added = null;
        // The assignment happens only if the inner Add returns, so added staying null shows that
        // Add itself threw.
        var timeline = PredictionSystem.Record.Prefabs.Add(ball, _ => added ??= PredictionSystem.Record.Prefabs.Add(ball, _ => { }));
        var heard = new List<int>();
        PredictionSystem.OnSimulate += heard.Add;

        Assert.Throws<InvalidOperationException>(() => PredictionSystem.Simulate(5));
        // Outside a pass the registry accepts changes again, even though the last pass ended in an
        // exception. This entry must go, or its action would throw in the next pass too.
        Assert.True(PredictionSystem.Record.Prefabs.Remove(timeline));
        // Declared before it is assigned because the lambda captures it; the action runs only in
        // Simulate, when self is already set.
        PredictionTimeline self = null!;
        self = PredictionSystem.Record.Prefabs.Add(ball, _ => PredictionSystem.Record.Prefabs.Remove(self));
        Assert.Throws<InvalidOperationException>(() => PredictionSystem.Simulate(5));

        Assert.Null(added);
        // A pass that is broken off does not raise OnSimulate.
        Assert.Empty(heard);
        Assert.Equal([self], PredictionSystem.Record.Prefabs.Collection.Keys);
    }

    [Fact]
    public void Template_WithoutBodies_IsStillPosedActivatedAndRecorded()
    {
        using var host = Prediction.Boot(_ => { });
        var marker = SceneObject.CreateTemplate("Marker");
        marker.Transform.Position = new Vector3(1f, 2f, 3f);
        // The mode is passed explicitly, since a template without colliders would otherwise go to
        // the 3D scene.
        var timeline = PredictionSystem.Record.Prefabs.Add(marker, PredictionPhysicsMode.Physics2D, m => m.Transform.Position += Vector3.UnitX);

        PredictionSystem.Simulate(2);

        // The action moves X from 1 to 2 once, before the steps; with no body nothing moves it
        // further, so both poses are equal.
        Assert.Equal([new Vector3(2f, 2f, 3f), new Vector3(2f, 2f, 3f)], timeline.Select(c => c.Position));
    }

    [Fact]
    public void Template_2D_StartsEachPassAtRest()
    {
        using var host = Prediction.Boot(_ => { });
        var ball = Prediction.Ball(new Vector3(0f, 2f, 0f), twoD: true);
        var timeline = PredictionSystem.Record.Prefabs.Add(ball, b => b.GetComponent<RigidBody2D>()!.AddForce(new Vector2(1f, 0f), ForceMode2D.Impulse));

        PredictionSystem.Simulate(10);
        // Copied because the next pass refills this same timeline; comparing it with itself would
        // prove nothing.
        var first = timeline.ToArray();
        PredictionSystem.Simulate(10);

        Assert.Equal(first, timeline);
        // Guards against an empty success: two passes in which the ball never moved would also be
        // equal.
        Assert.True(first[^1].Position.X > 0f);
    }
}
