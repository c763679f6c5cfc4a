/*
 * Exercises PredictionSystem.Simulate and its OnSimulate event: what a pass writes to the
 * timelines, what it leaves untouched in the live scene, and how listeners are called. Each test
 * boots its own host and disposes it at the end. Objects are registered and listeners subscribed
 * before the pass, and the timelines or the collected calls are compared after it. The two
 * concurrency tests change the event's field directly through AtomicEvent, then run a pass of zero
 * steps just to call the handlers.
 */
using System.Numerics;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

public class DriverTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Simulate_NoIterations_StepsNothingEmptiesTimelinesAndStillNotifies(int iterations)
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One));
        var crate = Prediction.Find<PredictionObject>(host, "Crate");
        var timeline = PredictionSystem.Record.Objects.Add(crate);
        var heard = new List<int>();
        PredictionSystem.OnSimulate += heard.Add;
        // Fills the timeline first, so that finding it empty later proves the next pass cleared
        // it.
        PredictionSystem.Simulate(5);
        Assert.Equal(5, timeline.Count);

        PredictionSystem.Simulate(iterations);

        Assert.Empty(timeline);
        // Listeners get the number as it was passed in: -3 arrives as -3, not as 0.
        Assert.Equal([5, iterations], heard);
        // The five steps had moved the clone. A pass without steps still puts it back at the live
        // crate's pose.
        Assert.Equal(new Vector3(0f, 5f, 0f), crate.Clone!.Position);
    }

    [Fact]
    public void Simulate_WithNothingRegistered_CreatesNoSceneAndNotifies()
    {
        using var host = Prediction.Boot(_ => { });
        var heard = new List<int>();
        PredictionSystem.OnSimulate += heard.Add;

        PredictionSystem.Simulate(5);

        // With no object registered, even five iterations load no prediction scene, so the live
        // scene stays the only one.
        Assert.Equal(["Live"], host.Runtime.LoadedScenes.Select(s => s.Name));
        Assert.False(PredictionSystem.Scenes.Physics2D.IsLoaded);
        Assert.False(PredictionSystem.Scenes.Physics3D.IsLoaded);
        Assert.Equal([5], heard);
    }

    [Fact]
    public void OnSimulate_SubscribedTwice_RunsTwiceThenOnceAfterOneUnsubscription()
    {
        using var host = Prediction.Boot(_ => { });
        var heard = new List<string>();
        SimualateDelegate first = n => heard.Add($"first {n}");
        SimualateDelegate second = n => heard.Add($"second {n}");
        PredictionSystem.OnSimulate += first;
        PredictionSystem.OnSimulate += second;
        PredictionSystem.OnSimulate += first;

        PredictionSystem.Simulate(1);
        PredictionSystem.OnSimulate -= first;
        // Removing a handler that was never added must leave the list unchanged.
        PredictionSystem.OnSimulate -= (SimualateDelegate)(_ => heard.Add("never subscribed"));
        PredictionSystem.Simulate(2);

        // The most recent of the two equal subscriptions went.
        Assert.Equal(["first 1", "second 1", "first 1", "first 2", "second 2"], heard);
    }

    [Fact]
    public void Simulate_NIterations_CoordinateIIsThePoseAfterStepIPlusOne()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One));
        var crate = Prediction.Find<PredictionObject>(host, "Crate");
        crate.rigidbody!.Velocity = new Vector3(1f, 2f, 0f);
        var timeline = PredictionSystem.Record.Objects.Add(crate);

        PredictionSystem.Simulate(4);
        // The copy is needed because the passes below refill the same timeline.
        var full = timeline.ToArray();
        var afterEach = new List<PredictionCoordinate>();
        for (int n = 1; n <= 4; n++)
        {
            // No live frame runs between passes, so each starts from the same state. The last
            // coordinate of a pass of n steps must then equal full[n - 1]; for n = 1 that is
            // full[0].
            PredictionSystem.Simulate(n);
            afterEach.Add(timeline[^1]);
        }

        Assert.Equal(4, full.Length);
        Assert.Equal(afterEach, full);
        // A pass leaves the clone standing where its last step put it.
        Assert.Equal(crate.Clone!.Position, timeline[^1].Position);

        // The anchored start is not recorded, and the live crate never moved.
        Assert.NotEqual(new Vector3(0f, 5f, 0f), full[0].Position);
        Assert.Equal(new Vector3(0f, 5f, 0f), crate.Position);
    }

    [Fact]
    public void Simulate_ListenerFails_ErrorReachesCallerAndLaterListenersAreNotCalled()
    {
        using var host = Prediction.Boot(_ => { });
        var heard = new List<int>();
        // The failing listener is subscribed first, so an empty list shows that the exception
        // stopped the calls before the second one.
        PredictionSystem.OnSimulate += _ => throw new InvalidOperationException("listener");
        PredictionSystem.OnSimulate += heard.Add;

        var error = Assert.Throws<InvalidOperationException>(() => PredictionSystem.Simulate(1));

        Assert.Equal("listener", error.Message);
        Assert.Empty(heard);
    }

    [Fact]
    public void OnSimulate_ConcurrentSubscribers_AllLand()
    {
        using var host = Prediction.Boot(_ => { });
        var state = PredictionState.Current;
        var count = 0;
        SimualateDelegate handler = _ => Interlocked.Increment(ref count);

        // The event's list is changed from many threads at once through the same compare-and-swap.
        Parallel.For(0, 1000, _ => AtomicEvent.Add(ref state.OnSimulate, handler));
        PredictionSystem.Simulate(0);

        // Each handler call adds one, so an addition lost in the race would leave the count below
        // 1000.
        Assert.Equal(1000, count);
    }

    [Fact]
    public void OnSimulate_ConcurrentUnsubscribersAndSubscribers_EachLandOnce()
    {
        using var host = Prediction.Boot(_ => { });
        var state = PredictionState.Current;
        var count = 0;
        SimualateDelegate handler = _ => Interlocked.Increment(ref count);
        // Starts with more handlers than are removed: even if all 1500 removals ran first, 500
        // would remain, so each removal finds one to take.
        for (int i = 0; i < 2000; i++)
        {
            AtomicEvent.Add(ref state.OnSimulate, handler);
        }

        // 1500 removals and 500 additions race one another through the same compare-and-swap; one lost
        // to another would leave the count off. The list never runs empty on the way.
        Parallel.For(0, 2000, i =>
        {
            // Indexes 0, 4, 8 and so on up to 1996 add, which makes 500 additions; the other 1500
            // remove.
            if (i % 4 == 0)
            {
                AtomicEvent.Add(ref state.OnSimulate, handler);
            }
            else
            {
                AtomicEvent.Remove(ref state.OnSimulate, handler);
            }
        });
        PredictionSystem.Simulate(0);

        // 2000 - 1500 + 500 = 1000, whatever order the threads ran in.
        Assert.Equal(1000, count);
    }
}
