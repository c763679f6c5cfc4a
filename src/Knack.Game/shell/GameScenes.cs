using System.Numerics;
using Knack.Demos;
using Knack.Engine.Core;
using Knack.Levels.Level1;
using Knack.Levels.Level2;
using Knack.Levels.Level3;
using Knack.Levels.Level4;

namespace Knack.Shell;

/// <summary>
/// The game's build list. The order is fixed because the game loads scenes both by index and by
/// name: 0 the start-up scene, 1 "Level1", 2 "Level2", 3 the level 3 scene, 4 "Level4"; after the
/// levels, outside their chain, the prediction demonstrations 5 "Demo3D" and 6 "Demo2D".
/// </summary>
public static class GameScenes
{
    /// <summary>Name of the start-up scene; the game reaches it by index only.</summary>
    public const string Startup = "Startup";

    /// <summary>Name of the level 3 scene; the game reaches it by index only.</summary>
    public const string Level3 = "Level3";

    /// <summary>Name of the 3D prediction demonstration.</summary>
    public const string Demo3D = "Demo3D";

    /// <summary>Name of the 2D prediction demonstration.</summary>
    public const string Demo2D = "Demo2D";

    /// <summary>The build list, each scene with the shell's controls over it (<see cref="ShellOverlay"/>).</summary>
    public static BuildList CreateBuildList() => new BuildList()
        .Add(Startup, ShellOverlay.Over(BuildStartup, level: 0, restart: false))
        .Add(LevelFlow.Level1, ShellOverlay.Over(Level1Scene.Build, level: 1, restart: true))
        .Add(LevelFlow.Level2, ShellOverlay.Over(Level2Scene.Build, level: 2, restart: true))
        .Add(Level3, ShellOverlay.Over(Level3Scene.Build, level: 3, restart: true))
        .Add(LevelFlow.Level4, ShellOverlay.Over(Level4Scene.Build, level: 4, restart: true))
        .Add(Demo3D, ShellOverlay.Over(Demo3DScene.Build, level: 0, restart: true))
        .Add(Demo2D, ShellOverlay.Over(Demo2DScene.Build, level: 0, restart: true));

    private static void BuildStartup(Scene scene)
    {
        SceneProps.MainCamera(new Vector3(0f, 3f, -8f), new Vector3(15f, 0f, 0f));
        SceneProps.FloorAndBackdrop(Vector3.Zero, 40f, 2f, Vector3.UnitZ);
        SceneProps.Hint("KNACK", 0.6f, 0.16f);
        SceneProps.Hint("Loading...", 0.45f);
        new SceneObject("Splash").AddComponent<SplashScreenManager>();
    }
}
