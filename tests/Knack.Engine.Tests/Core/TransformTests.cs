/*
 * Checks how poses convert between local and world space through a parent, and what a change of
 * parent does to pose, child order, the scene's root list and the active state. Each test boots an
 * empty scene first, because new objects go into the active scene.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void WorldPose_ComposesTheParentChain_AndWritesBackThroughIt()
    {
        TestGame.Boot(TestGame.Empty);
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent.Transform);

        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The parent scales (0, 0, 1) to (0, 0, 2), its 90 degree turn about y makes that (2, 0,
        // 0), and adding its position gives (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        AssertClose(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back: the offset from the parent is (0, 4, 0), the turn about y leaves it alone,
        // and dividing by the scale of 2 gives (0, 2, 0).
        AssertClose(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        AssertClose(Vector3.UnitZ, child.Transform.Forward);
        // With the world rotation at identity only the inherited scale is left: it doubles a
        // vector but does not touch a direction.
        AssertClose(new Vector3(0, 0, 2), child.Transform.TransformVector(Vector3.UnitZ));
        AssertClose(Vector3.UnitX, child.Transform.TransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void SetParent_KeepsTheWorldPoseOrTheLocalPoseAsAsked()
    {
        TestGame.Boot(TestGame.Empty);
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(1, 1, 1);
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(1, 1, 1);

        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform, keepWorldPose: false);

        AssertClose(new Vector3(1, 1, 1), a.Transform.Position);
        // The local position (1, 1, 1) is kept and now counts from the parent at y 5, so the world
        // y becomes 6.
        AssertClose(new Vector3(1, 6, 1), b.Transform.Position);
        Assert.Equal([a.Transform, b.Transform], parent.Transform.Children);
        Assert.DoesNotContain(a, a.Scene!.RootObjects);

        a.Transform.SetParent(null);
        Assert.Contains(a, a.Scene!.RootObjects);
        // The object b is already a child of this parent, so accepting the call would close a loop
        // in the hierarchy.
        Assert.Throws<ArgumentException>(() => parent.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void SetParent_UnderAnInactiveParent_DeactivatesAndRaisesDisable()
    {
        var log = EventLog.Start();
        TestGame.Boot(TestGame.Empty);
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        var obj = new SceneObject("O");
        obj.AddComponent<Recorder>();
        log.Take();

        obj.Transform.SetParent(hidden.Transform);

        Assert.False(obj.ActiveInHierarchy);
        // Only the effective state follows the parent; the object's own flag is left as it was.
        Assert.True(obj.ActiveSelf);
        Assert.Equal(["O:Disable"], log.Take());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
