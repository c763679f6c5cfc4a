using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>
/// A handle to the 3D physics world of a scene, from <see cref="Scene.GetPhysicsScene"/>. A run-time
/// scene made with <see cref="ScenePhysicsMode.Physics3D"/> hands out its own world; a build-list
/// scene hands out the default world it shares with the other build-list scenes; any other scene
/// hands out an invalid handle. A handle is valid while its scene is loaded; <c>default</c> is never
/// valid. Handles compare equal when they name the same world of the same scene.
/// </summary>
public readonly struct PhysicsScene : IEquatable<PhysicsScene>
{
    private readonly PhysicsWorld? world;
    private readonly Scene? scene;

    internal PhysicsScene(PhysicsWorld world, Scene scene)
    {
        this.world = world;
        this.scene = scene;
    }

    /// <summary>Whether both handles name the same world of the same scene.</summary>
    public static bool operator ==(PhysicsScene left, PhysicsScene right) => left.Equals(right);

    /// <summary>Whether the handles name different worlds or scenes.</summary>
    public static bool operator !=(PhysicsScene left, PhysicsScene right) => !left.Equals(right);

    /// <summary>True while the handle's scene is loaded and its world is not disposed.</summary>
    public bool IsValid() => world is { IsDisposed: false } && scene is { IsLoaded: true };

    /// <summary>Bodies the world holds right now (a static collider has one of its own); 0 for an invalid handle.</summary>
    public int BodyCount => IsValid() ? world!.BodyCount : 0;

    /// <summary>
    /// Steps the world by <paramref name="step"/> seconds with the whole work of a fixed step: static
    /// colliders and kinematic bodies are brought to their transforms, gravity, forces, torques and drag
    /// are applied, the world is stepped, moved bodies write their transforms, and contact and trigger
    /// callbacks are raised, all before this returns.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="step"/> is NaN, infinite, zero or negative.</exception>
    /// <exception cref="InvalidOperationException">The handle is not valid (see <see cref="IsValid"/>).</exception>
    public void Simulate(float step)
    {
        StepLength.Check(step);
        if (!IsValid())
        {
            throw new InvalidOperationException(scene is null
                ? "This physics scene handle names no world."
                : $"The physics world of the scene '{scene.Name}' is gone: the scene has been unloaded.");
        }

        world!.Step(step);
    }

    /// <summary>Whether <paramref name="other"/> names the same world of the same scene.</summary>
    public bool Equals(PhysicsScene other) => ReferenceEquals(world, other.world) && ReferenceEquals(scene, other.scene);

    /// <summary>Whether <paramref name="obj"/> is a handle to the same world of the same scene.</summary>
    public override bool Equals(object? obj) => obj is PhysicsScene other && Equals(other);

    /// <summary>A hash of the world and the scene.</summary>
    public override int GetHashCode() => HashCode.Combine(world, scene);

    /// <summary>"3D world of" and the scene's name, or "(no physics scene)" for an empty handle.</summary>
    public override string ToString() => world is null ? "(no physics scene)" : $"3D world of {scene}";
}
