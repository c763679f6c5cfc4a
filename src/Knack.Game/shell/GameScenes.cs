using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Knack.Shell;

/// <summary>
/// The game's build list. The order is fixed because the game loads scenes both by index and by
/// name: 0 the start-up scene, 1 "Level1", 2 "Level2", 3 the level 3 scene, 4 "Level4".
/// </summary>
public static class GameScenes
{
    /// <summary>Name of the start-up scene; the game reaches it by index only.</summary>
    public const string Startup = "Startup";

    /// <summary>Name of the level 3 scene; the game reaches it by index only.</summary>
    public const string Level3 = "Level3";

    public static BuildList CreateBuildList() => new BuildList()
        .Add(Startup, BuildStartup)
        .Add(LevelFlow.Level1, BareScene)
        .Add(LevelFlow.Level2, BareScene)
        .Add(Level3, BareScene)
        .Add(LevelFlow.Level4, BareScene);

    private static void BuildStartup(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        new SceneObject("Splash").AddComponent<SplashScreenManager>();
    }

    private static void BareScene(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
    }
}
