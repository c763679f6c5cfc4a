using System.Numerics;

namespace Knack.Engine.PhysicsCommon;

/// <summary>The gravity of every world, 3D and 2D (the 2D worlds take its x and y).</summary>
internal static class WorldGravity
{
    /// <summary>Metres per second squared.</summary>
    public static readonly Vector3 Value = new(0f, -9.81f, 0f);
}
