using Knack.Engine.Core;

namespace Knack.Engine.Physics2D;

/// <summary>The 2D physics of a <see cref="Scene"/>.</summary>
public static class PhysicsScene2DExtensions
{
    /// <summary>
    /// A handle to the scene's 2D world: its own world for a run-time scene made with
    /// <see cref="ScenePhysicsMode.Physics2D"/>, the default world shared by the build-list scenes for a
    /// build-list scene, and an invalid handle for any other scene (and once the scene is unloaded).
    /// </summary>
    /// <param name="scene">The scene.</param>
    public static PhysicsScene2D GetPhysicsScene2D(this Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Runtime.GetModule<PhysicsModule2D>()?.PhysicsScene2DFor(scene) ?? default;
    }
}
