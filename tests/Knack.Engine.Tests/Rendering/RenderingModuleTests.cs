using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Rendering;

public class RenderingModuleTests
{
    [Fact]
    public void DrawLists_HoldWhatIsActive_InTheOrderItCameIntoPlay()
    {
        var host = TestGame.Boot(Props);
        var module = host.Runtime.GetModule<RenderingModule>()!;

        Assert.Equal(["Table", "Cup"], module.Renderers.Select(r => r.Name));
        Assert.Equal(["Guide"], module.Lines.Select(l => l.Name));
        Assert.Empty(module.ParticleEffects);

        host.Find("Table")!.SetActive(false);
        host.Find("Shelf")!.Transform.Find("Confetti")!.SceneObject.SetActive(true);
        Assert.Equal(["Cup"], module.Renderers.Select(r => r.Name));
        Assert.Equal(["Confetti"], module.ParticleEffects.Select(p => p.Name));

        SceneObject.DestroyImmediate(SceneObject.Find("Cup")!);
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
        Assert.Contains(module.Renderers, r => r.Name == "Table");
    }

    [Fact]
    public void DrawLists_AfterASceneLoad_HoldOnlyTheNewScene()
    {
        var host = TestGame.Boot(Props, TestGame.Empty);
        var module = host.Runtime.GetModule<RenderingModule>()!;

        SceneManager.LoadScene(1);
        host.Frame();

        Assert.Empty(module.Renderers);
        Assert.Empty(module.Lines);
    }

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
