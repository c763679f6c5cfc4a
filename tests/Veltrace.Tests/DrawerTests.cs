/*
 * Checks how trajectory drawers turn a pass's recorded positions into line points, obey the show
 * and hide switches, and clean up after themselves. Several tests start from the local Boot
 * helper, which builds a floor and one crate with a drawer per tuple and runs one frame so the
 * drawers start. They then run PredictionSystem.Simulate or the static switches and read back the
 * lines, the record and the event lists. The record and events are reached statically, so a host
 * is booted before they are touched. After SceneObject.Destroy or a scene load, a frame must run
 * before the outcome is checked.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

public class DrawerTests
{
    /// <summary>
    /// Zero covers the empty line: the point loop does not run, and the closing block is skipped
    /// because iterations - 1 would ask for point -1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    public void Pass_OfNIterations_DrawsExactlyNPoints_EachDrawerItsOwnObject(int iterations)
    {
        var host = Boot(("Left", new Vector3(-2f, 3f, 0f)), ("Right", new Vector3(2f, 5f, 0f)));
        var drawers = host.FindAll<TrajectoryPredictionDrawer>();
        // The timelines are kept in the same order as the drawers, so recorded[d][i] is what point
        // i of drawer d must equal.
        var recorded = drawers.ConvertAll(d => PredictionSystem.Record.Objects.Add(d.Target!));

        PredictionSystem.Simulate(iterations);

        for (int d = 0; d < drawers.Count; d++)
        {
            var line = drawers[d].Line!;
            // Crate turns world space off, so finding it on shows that the drawer set it; the
            // recorded positions compared below are world positions.
            Assert.True(line.UseWorldSpace);
            Assert.Equal(iterations, line.PositionCount);
            for (int i = 0; i < iterations; i++)
            {
                Assert.Equal(recorded[d][i].Position, line.GetPosition(i));
            }
        }

        if (iterations > 0)
        {
            // Point 0 is the pose after the first step, not the start, and each drawer draws its own crate.
            Assert.True(drawers[0].Line!.GetPosition(0).Y < 3f);
            // A crate falls straight down, so its last point keeps the x it started with, to three
            // decimals. The opposite signs would expose two drawers sharing one path.
            Assert.Equal(-2f, drawers[0].Line!.GetPosition(iterations - 1).X, 3);
            Assert.Equal(2f, drawers[1].Line!.GetPosition(iterations - 1).X, 3);
        }
    }

    [Fact]
    public void HiddenDrawer_KeepsRedrawing_AndShowRevealsTheCurrentPath()
    {
        var host = Boot(("Crate", new Vector3(0f, 3f, 0f)));
        var drawer = host.FindFirst<TrajectoryPredictionDrawer>()!;

        drawer.Hide();
        Assert.False(drawer.Visibile);
        Assert.False(drawer.Line!.Enabled);
        // The pass runs while the line is disabled. Seven points afterwards show that hiding
        // switches off only the rendering, so a later Show has a current path to reveal.
        PredictionSystem.Simulate(7);
        Assert.Equal(7, drawer.Line.PositionCount);

        drawer.Show();
        Assert.True(drawer.Visibile);
        // Assigning the property must switch the line just as Hide and Show do.
        drawer.Visibile = false;
        Assert.False(drawer.Line.Enabled);
        drawer.Visibile = true;
        Assert.True(drawer.Line.Enabled);
    }

    [Fact]
    public void ShowAllAndHideAll_SwitchTheLiveDrawers_AfterOneWasDestroyed()
    {
        // Three drawers are used so that the destroyed one sits in the middle, with a live one
        // subscribed before it and another after it.
        var host = Boot(("A", new Vector3(-2f, 3f, 0f)), ("B", new Vector3(0f, 3f, 0f)), ("C", new Vector3(2f, 3f, 0f)));
        var drawers = host.FindAll<TrajectoryPredictionDrawer>();
        var gone = drawers[1];
        SceneObject.Destroy(gone.SceneObject);
        // Destroy takes effect with the frame, so Exists is read only after it.
        host.Frame();
        Assert.False(gone.Exists);

        TrajectoryPredictionDrawer.HideAll();
        Assert.False(drawers[0].Visibile);
        Assert.False(drawers[2].Visibile);
        TrajectoryPredictionDrawer.ShowAll();
        Assert.True(drawers[0].Visibile);
        Assert.True(drawers[2].Visibile);
        // The destroyed drawer's object has left the record, so two of the three remain.
        Assert.Equal(2, PredictionSystem.Record.Objects.Collection.Count);

        SceneObject.Destroy(drawers[0].SceneObject);
        SceneObject.Destroy(drawers[2].SceneObject);
        host.Frame();
        // No drawer is left, and the switches must still run without an error; an exception here
        // would fail the test.
        TrajectoryPredictionDrawer.ShowAll();
        TrajectoryPredictionDrawer.HideAll();
        Assert.Empty(PredictionSystem.Record.Objects.Collection);
    }

    [Fact]
    public void DrawersDestroyedWithTheirScene_LeaveNoSubscriptionOrRecordBehind()
    {
        var host = Boot(("A", new Vector3(-2f, 3f, 0f)), ("B", new Vector3(2f, 3f, 0f)));
        var drawers = host.FindAll<TrajectoryPredictionDrawer>();
        // One handler per drawer is the starting point that gives the null checks below their
        // meaning.
        Assert.Equal(2, PredictionState.Current.OnSimulate!.GetInvocationList().Length);

        SceneManager.LoadScene("Other");
        host.Frame();

        Assert.All(drawers, d => Assert.False(d.Exists));
        // A delegate field becomes null when its last handler is removed, so null means that both
        // drawers unsubscribed.
        Assert.Null(PredictionState.Current.OnSimulate);
        Assert.Null(PredictionState.Current.OnShowAll);
        Assert.Null(PredictionState.Current.OnHideAll);
        Assert.Empty(PredictionSystem.Record.Objects.Collection);

        // Passes and switches then reach no destroyed drawer's line.
        PredictionSystem.Simulate(5);
        TrajectoryPredictionDrawer.ShowAll();
        // No pass ran before the scene was unloaded, so the counts are still 0; a handler left
        // behind would have set them to 5.
        Assert.All(drawers, d => Assert.Equal(0, d.Line!.PositionCount));
    }

    [Fact]
    public void Switches_CallEachSubscriptionOnce_InOrder_AndUnsubscribeOneAtATime()
    {
        // The scene is empty, so the handlers added here are the ones under test.
        Prediction.Boot(_ => { });
        var heard = new List<string>();
        Action first = () => heard.Add("first");
        Action second = () => heard.Add("second");
        TrajectoryPredictionDrawer.OnShowAll += first;
        TrajectoryPredictionDrawer.OnShowAll += second;
        TrajectoryPredictionDrawer.OnShowAll += first;
        TrajectoryPredictionDrawer.ShowAll();
        TrajectoryPredictionDrawer.OnShowAll -= first;
        TrajectoryPredictionDrawer.ShowAll();
        TrajectoryPredictionDrawer.HideAll();

        // The first ShowAll runs first, second, first. Removing one first takes the last match and
        // leaves first, second for the second call. HideAll adds nothing because these handlers
        // are only on OnShowAll.
        Assert.Equal(["first", "second", "first", "first", "second"], heard);
    }

    [Fact]
    public void DrawerCopiedIntoAClone_RecordsAndSubscribesNothing()
    {
        var host = Boot(("Crate", new Vector3(0f, 3f, 0f)));
        var drawer = host.FindFirst<TrajectoryPredictionDrawer>()!;
        var clone = drawer.Target!.Clone!;

        // The clone of the crate lost its drawer copy; only the original records and listens.
        Assert.Null(clone.GetComponent<TrajectoryPredictionDrawer>());
        // The floor is built without a drawer, so the one entry is the crate's.
        Assert.Single(PredictionSystem.Record.Objects.Collection);
        Assert.Single(PredictionState.Current.OnSimulate!.GetInvocationList());

        // A copy made directly, the way every clone is made, marks itself and leaves everything as it was.
        var copy = PredictionSystem.Clone.Retrieve(drawer.SceneObject, PredictionPhysicsMode.Physics3D);
        Assert.Null(copy.GetComponent<TrajectoryPredictionDrawer>());
        Assert.Single(PredictionSystem.Record.Objects.Collection);
        Assert.Single(PredictionState.Current.OnSimulate!.GetInvocationList());
        // The original must still be subscribed after the copy was made and stripped of its
        // drawer.
        TrajectoryPredictionDrawer.HideAll();
        Assert.False(drawer.Visibile);
    }

    [Fact]
    public void DrawerDestroyedBeforeItsFirstFrame_LeavesNothingBehind()
    {
        // Prediction.Boot is called directly, without the frame that the local Boot runs, so the
        // drawer is destroyed before it has started.
        var host = Prediction.Boot(_ => Crate("Crate", new Vector3(0f, 3f, 0f)));
        var drawer = host.FindFirst<TrajectoryPredictionDrawer>()!;

        SceneObject.DestroyImmediate(drawer);
        host.Frame();
        PredictionSystem.Simulate(3);

        Assert.Empty(PredictionSystem.Record.Objects.Collection);
        Assert.Null(PredictionState.Current.OnSimulate);
        // With nothing subscribed the switch must do nothing, and returning without an error is
        // the whole check.
        TrajectoryPredictionDrawer.ShowAll();
    }

    [Fact]
    public void DrawerWithoutALine_DoesNothing()
    {
        var host = Prediction.Boot(_ =>
        {
            var crate = Prediction.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
            // Line is left unset, which is the case under test. The frame below still gives the
            // drawer its chance to start.
            crate.SceneObject.AddComponent<TrajectoryPredictionDrawer>();
        });
        host.Frame();
        var drawer = host.FindFirst<TrajectoryPredictionDrawer>()!;

        PredictionSystem.Simulate(3);
        TrajectoryPredictionDrawer.ShowAll();
        // Even a direct Show cannot make a drawer visible without a line, so Visibile stays false.
        drawer.Show();

        Assert.False(drawer.Visibile);
        Assert.Empty(PredictionSystem.Record.Objects.Collection);
        // Destroying a drawer that never recorded or subscribed must also pass without an error.
        SceneObject.Destroy(drawer.SceneObject);
        host.Frame();
    }

    [Fact]
    public void AddingADrawer_AddsThePredictionObjectItNeeds()
    {
        var host = Prediction.Boot(_ =>
        {
            var obj = new SceneObject("Bare");
            // Only the drawer is added by hand, so the PredictionObject found below came with it,
            // and Target must be that same component.
            obj.AddComponent<TrajectoryPredictionDrawer>();
        });

        var drawer = host.FindFirst<TrajectoryPredictionDrawer>()!;
        Assert.Same(drawer.SceneObject.GetComponent<PredictionObject>(), drawer.Target);
        Assert.False(drawer.IsClone);
    }

    /// <summary>Boots a floor and falling crates with drawers, and runs the first frame so the drawers start.</summary>
    private static HeadlessHost Boot(params (string Name, Vector3 Position)[] crates)
    {
        var host = Prediction.Boot(_ =>
        {
            // The box is 1 high and centred at -0.5, so its top lies at y = 0 and the crates start
            // above it.
            Prediction.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
            foreach (var (name, position) in crates)
            {
                Crate(name, position);
            }
        });
        host.Frame();
        return host;
    }

    /// <summary>
    /// Adds the line before the drawer so that it can be assigned at once; the drawer has to have
    /// it by the first frame in order to start recording.
    /// </summary>
    private static void Crate(string name, Vector3 position)
    {
        var crate = Prediction.Box(name, position, new Vector3(0.5f));
        var line = crate.SceneObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        crate.SceneObject.AddComponent<TrajectoryPredictionDrawer>().Line = line;
    }
}
