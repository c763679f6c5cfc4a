using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>Queries of the live 3D physics world of the running engine.</summary>
/// <remarks>
/// Reads the runtime current on the calling thread (<see cref="EngineRuntime.Current"/>): call it from the
/// thread that runs the host, in a callback or between frames. On a thread where no runtime was made it throws
/// <see cref="InvalidOperationException"/>.
/// </remarks>
public static class PhysicsQueries
{
    /// <summary>Gravity of every world, metres per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Casts a ray into the live 3D world (the default world of the build-list scenes) and reports the
    /// nearest collider it meets within <paramref name="maxDistance"/> metres. Trigger colliders count;
    /// objects on layer 2 ("ignore ray cast") are skipped. Static colliders and kinematic bodies are
    /// first brought to the poses of their transforms.
    /// </summary>
    /// <returns>True when something was hit; <paramref name="hit"/> is then filled in.</returns>
    /// <exception cref="InvalidOperationException">No engine runs on this thread.</exception>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var module = EngineRuntime.Current.GetModule<PhysicsModule>();
        if (module is null)
        {
            hit = default;
            return false;
        }

        return module.Raycast(ray, maxDistance, out hit);
    }

    /// <summary>Like <see cref="Raycast(Ray, out RaycastHit, float)"/> without the hit details.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity) => Raycast(ray, out _, maxDistance);
}
