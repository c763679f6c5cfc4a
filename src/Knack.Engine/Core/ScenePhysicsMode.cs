namespace Knack.Engine.Core;

/// <summary>The physics world a run-time scene is created with.</summary>
public enum ScenePhysicsMode
{
    /// <summary>No world of its own: bodies in the scene are not simulated.</summary>
    None = 0,

    /// <summary>An own 2D world, stepped only by <see cref="Scene.Simulate"/>.</summary>
    Physics2D = 1,

    /// <summary>An own 3D world, stepped only by <see cref="Scene.Simulate"/>.</summary>
    Physics3D = 2,
}
