using System.Numerics;
using Knack.Desktop.Rendering;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Shell;
using Raylib_cs;

namespace Knack.Desktop.Tests;

[Collection(LevelStaticsCollection.Name)]
public sealed class PhysicsOverlayTests
{
    [Fact]
    public void CupOfLevel2_IsOneBox_NotABlobOfItsShapes()
    {
        var boxes = Boxes("Level2", seconds: 0.1);

        var cup = boxes.Where(box => box.Name == "Cup").ToList();
        Assert.Single(cup);
        Assert.True(cup[0].Box.Max.Y - cup[0].Box.Min.Y > 0.4f, "the joined box does not span the whole cup");
    }

    [Theory]
    [InlineData("Level1", "Table", 48, 219, 91)] // dynamic, resting: still a body that moves
    [InlineData("Level1", "Floor", 255, 45, 170)] // static
    [InlineData("Level4", "Cup1.1_GHOST", 255, 214, 10)] // its trigger comes first
    [InlineData("Level4", "Hand", 255, 214, 10)] // the hand's probe, a trigger
    [InlineData("Level4", "Grip", 10, 132, 255)] // the hand is kinematic: moved by the pointer
    public void Colours_SayWhatEachColliderIs(string scene, string name, int r, int g, int b)
    {
        var boxes = Boxes(scene, seconds: 3.0);

        var box = boxes.First(box => box.Name == name);
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, (byte)255), PhysicsOverlay.ColourOf(box.Box));
    }

    private static List<(string Name, PhysicsDebugShape Box)> Boxes(string scene, double seconds)
    {
        using var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 1).Boot(scene);
        host.RunFor(seconds);

        // A tap: level 4 then hands out the hand with a cup, a second later.
        host.PointerDown(new Vector2(640f, 690f));
        host.Frame();
        host.PointerUp();
        host.RunFor(1.2);
        var view = new PhysicsDebugView();
        host.Runtime.GetModule<PhysicsModule>()!.DescribeLiveWorld(view);
        var boxes = new List<PhysicsDebugShape>();
        PhysicsOverlay.JoinByCollider(view.Shapes, boxes);
        return [.. boxes.Select(box => (box.Collider.SceneObject.Name, box))];
    }
}
