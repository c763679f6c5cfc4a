using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>The 3D physics of a <see cref="Scene"/>.</summary>
public static class PhysicsSceneExtensions
{
    /// <summary>
    /// A handle to the scene's 3D world: its own world for a run-time scene made with
    /// <see cref="ScenePhysicsMode.Physics3D"/>, the default world shared by the build-list scenes for a
    /// build-list scene, and an invalid handle for any other scene (and once the scene is unloaded).
    /// </summary>
    /// <param name="scene">The scene.</param>
    public static PhysicsScene GetPhysicsScene(this Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Runtime.GetModule<PhysicsModule>()?.PhysicsSceneFor(scene) ?? default;
    }
}
