/*
 * Exercises recording of scene objects, together with the pose and timeline types that hold the
 * results. Record.Objects.Add takes an original PredictionObject and returns a timeline, and each
 * Simulate refills it with the path of that object's clone. The last two tests check coordinates
 * and appending directly, without a pass.
 */
using System.Numerics;
using Knack.Engine.Core;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

public class RecordTests
{
    [Fact]
    public void Objects_TwoTimelinesOfOneObject_HoldEqualPoses_AndARemovedOneKeepsItsLastPass()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One));
        var crate = Prediction.Find<PredictionObject>(host, "Crate");
        var first = PredictionSystem.Record.Objects.Add(crate);
        var second = PredictionSystem.Record.Objects.Add(crate);

        PredictionSystem.Simulate(40);
        Assert.Equal(40, first.Count);
        // Compares the poses element by element; the two timelines are separate objects although
        // they follow the same crate.
        Assert.Equal(first, second);
        var kept = second.ToArray();

        Assert.True(PredictionSystem.Record.Objects.Remove(second));
        Assert.False(PredictionSystem.Record.Objects.Remove(second));
        // Gives the later passes a different path, so any write to the removed timeline would show
        // against the copy.
        crate.rigidbody!.Velocity = new Vector3(2f, 0f, 0f);
        PredictionSystem.Simulate(10);
        PredictionSystem.Simulate(3);

        Assert.Equal(kept, second);
        // Only the latest pass of three remains, not the ten before it.
        Assert.Equal(3, first.Count);
    }

    [Fact]
    public void Objects_RecordingAClone_IsRefusedAndChangesNothing()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", Vector3.Zero, Vector3.One));
        var clone = Prediction.Find<PredictionObject>(host, "Crate").Clone!;

        var error = Assert.Throws<ArgumentException>(() => PredictionSystem.Record.Objects.Add(clone));

        Assert.Equal("Cannot Record A Clone, Please Pass in the Original Object", error.Message);
        Assert.Empty(PredictionSystem.Record.Objects.Collection);
    }

    [Fact]
    public void Objects_APassMeetingAnObjectWithoutClone_SkipsItAndFillsTheRest()
    {
        using var host = Prediction.Boot(_ =>
        {
            Prediction.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One);
            Prediction.Box("Doomed", new Vector3(3f, 5f, 0f), Vector3.One);
        });
        var crate = PredictionSystem.Record.Objects.Add(Prediction.Find<PredictionObject>(host, "Crate"));
        var doomed = Prediction.Find<PredictionObject>(host, "Doomed");
        var gone = PredictionSystem.Record.Objects.Add(doomed);
        var notYetCreated = new SceneObject("Unborn");
        // Deactivated before the component is added, so the component never sits on an active
        // object and no clone is made for it.
        notYetCreated.SetActive(false);
        var unborn = PredictionSystem.Record.Objects.Add(notYetCreated.AddComponent<PredictionObject>());
        SceneObject.Destroy(doomed.SceneObject);
        // Destroy takes effect at the end of the frame, so without this the doomed object would
        // still be there for the pass.
        host.Frame();

        PredictionSystem.Simulate(5);

        Assert.Equal(5, crate.Count);
        // Both entries stay registered with empty timelines, and neither keeps the crate from
        // getting its five poses.
        Assert.Empty(gone);
        Assert.Empty(unborn);
    }

    [Fact]
    public void Coordinate_FromWorldOrOwnSpace()
    {
        using var host = Prediction.Boot(_ => { });
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        // A quarter turn about Y carries the child's local (0, 0, 1) to (1, 0, 0), so its world
        // position is about (2, 2, 3). The two spaces thus give clearly different answers.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        var world = PredictionCoordinate.From(child.Transform, Space.World);
        var own = PredictionCoordinate.From(child.Transform, Space.Self);

        // World space is the default when no space is given.
        Assert.Equal(PredictionCoordinate.From(child.Transform), world);
        Assert.Equal(child.Transform.Position, world.Position);
        Assert.Equal(new Vector3(0f, 0f, 1f), own.Position);
        // For a transform without a parent, local and world pose coincide.
        Assert.Equal(PredictionCoordinate.From(parent.Transform), PredictionCoordinate.From(parent.Transform, Space.Self));
        // A value that is neither World nor Self throws instead of falling back to one of them.
        Assert.Throws<NotImplementedException>(() => PredictionCoordinate.From(child.Transform, (Space)2));
    }

    [Fact]
    public void Timeline_AddOfAPose_AppendsAtTheEnd()
    {
        var timeline = new PredictionTimeline();
        // Poses at indexes 0 to 2, so the one added next must land at index 3.
        for (int i = 0; i < 3; i++)
        {
            timeline.Add(new Vector3(i, 0f, 0f), Quaternion.Identity);
        }

        timeline.Add(new Vector3(9f, 8f, 7f), new Quaternion(0f, 1f, 0f, 0f));

        Assert.Equal(4, timeline.Count);
        Assert.Equal(new PredictionCoordinate(new Vector3(9f, 8f, 7f), new Quaternion(0f, 1f, 0f, 0f)), timeline[3]);
    }
}
