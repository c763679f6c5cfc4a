/*
 * Checks which components the rendering and UI modules list for drawing. A component is listed
 * while its object is active and its scene is drawn, and the lists follow a change without waiting
 * for a frame; only the scene load needs one. Most tests boot the scene built by Props, then
 * switch, move or destroy objects and read the same module again.
 */
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Tests.Fixtures;
using Knack.Engine.Ui;

namespace Knack.Engine.Tests.Rendering;

public class RenderingModuleTests
{
    [Fact]
    public void DrawLists_HoldWhatIsActive_InTheOrderItCameIntoPlay()
    {
        var host = TestGame.Boot(Props);
        var module = host.Runtime.GetModule<RenderingModule>()!;

        // The shelf has no renderer and is left out, while the cup is listed although it is a
        // child.
        Assert.Equal(["Table", "Cup"], module.Renderers.Select(r => r.Name));
        Assert.Equal(["Guide"], module.Lines.Select(l => l.Name));
        Assert.Empty(module.ParticleEffects);

        host.Find("Table")!.SetActive(false);
        host.Find("Shelf")!.Transform.Find("Confetti")!.SceneObject.SetActive(true);
        Assert.Equal(["Cup"], module.Renderers.Select(r => r.Name));
        Assert.Equal(["Confetti"], module.ParticleEffects.Select(p => p.Name));

        SceneObject.DestroyImmediate(SceneObject.Find("Cup")!);
        // The table is still inactive from the step above, so destroying the cup leaves nothing to
        // draw.
        Assert.Empty(module.Renderers);
    }

    [Fact]
    public void DrawLists_LeaveOutObjectsOfRunTimeScenes_AndTakeThemBackWhenTheyReturn()
    {
        var host = TestGame.Boot(Props);
        var module = host.Runtime.GetModule<RenderingModule>()!;
        var hidden = SceneManager.CreateScene("Prediction");
        var table = host.Find("Table")!;

        SceneManager.MoveObjectToScene(table, hidden);
        Assert.Equal(["Cup"], module.Renderers.Select(r => r.Name));

        SceneManager.MoveObjectToScene(table, host.ActiveScene);
        // Only the table's presence is checked, not its place in the list after the return.
        Assert.Contains(module.Renderers, r => r.Name == "Table");
    }

    [Fact]
    public void WhetherASceneIsDrawn_IsItsOwnProperty_ForRenderersLinesConfettiAndUi()
    {
        var host = TestGame.Boot(TestGame.Empty);
        var rendering = host.Runtime.GetModule<RenderingModule>()!;
        var ui = host.Runtime.GetModule<UiModule>()!;
        var shown = SceneManager.CreateScene("Shown");
        var picture = new SceneObject("Picture");
        picture.AddComponent<UIElement>();
        picture.AddComponent<UIImage>();
        picture.AddComponent<UIButton>();
        var prop = new SceneObject("Prop");
        prop.AddComponent<MeshRenderer>();
        prop.AddComponent<LineRenderer>();
        prop.AddComponent<ParticleEffect>();
        var parked = new SceneObject("Parked");
        parked.AddComponent<MeshRenderer>();
        parked.SetActive(false);
        // Picture adds an image and a button, prop a renderer, a line and an effect: 5 in total.
        // The UIElement is not counted, and parked adds nothing while inactive.
        int Drawn() => rendering.Renderers.Count + rendering.Lines.Count + rendering.ParticleEffects.Count + ui.Images.Count + ui.Buttons.Count;

        Assert.True(host.ActiveScene.IsDrawn);
        Assert.False(shown.IsDrawn);
        Assert.Equal(5, Drawn());
        foreach (var obj in new[] { picture, prop, parked })
        {
            SceneManager.MoveObjectToScene(obj, shown);
        }

        Assert.Equal(0, Drawn());
        shown.IsDrawn = true;
        Assert.Equal(5, Drawn());
        // Making the scene drawn must not bring in an inactive object; both conditions have to
        // hold.
        Assert.DoesNotContain(rendering.Renderers, r => r.Name == "Parked");
        shown.IsDrawn = false;
        Assert.Equal(0, Drawn());
    }

    [Fact]
    public void DrawLists_AfterASceneLoad_HoldOnlyTheNewScene()
    {
        var host = TestGame.Boot(Props, TestGame.Empty);
        var module = host.Runtime.GetModule<RenderingModule>()!;

        SceneManager.LoadScene(1);
        // The load is requested above and the lists are read only after this frame has run; index
        // 1 is the second scene passed to Boot.
        host.Frame();

        Assert.Empty(module.Renderers);
        Assert.Empty(module.Lines);
    }

    /// <summary>
    /// The table is created before the cup, the order the first test expects. The confetti starts
    /// inactive, so its list is empty until a test turns it on.
    /// </summary>
    private static void Props(Scene scene)
    {
        new SceneObject("Table").AddComponent<MeshRenderer>().Mesh = Meshes.Box;
        var shelf = new SceneObject("Shelf");
        new SceneObject("Cup", shelf.Transform).AddComponent<MeshRenderer>().Mesh = Meshes.Frustum(0.04f, 0.05f, 0.12f);
        new SceneObject("Guide").AddComponent<LineRenderer>();
        var confetti = new SceneObject("Confetti", shelf.Transform);
        confetti.AddComponent<ParticleEffect>();
        confetti.SetActive(false);
    }
}
