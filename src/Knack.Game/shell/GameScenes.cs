using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Knack.Shell;

/// <summary>The game's build list: the start-up scene, then the four levels.</summary>
public static class GameScenes
{
    public static BuildList CreateBuildList() => new BuildList()
        .Add("Startup", BareScene)
        .Add("Level1", BareScene)
        .Add("Level2", BareScene)
        .Add("Level3", BareScene)
        .Add("Level4", BareScene);

    private static void BareScene(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
    }
}
