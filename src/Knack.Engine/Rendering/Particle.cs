using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Knack.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
[SuppressMessage("Design", "CA1051", Justification = "Plain data the effect's update loop changes in place, field by field, through a ref to its array slot.")]
public struct Particle
{
    /// <summary>World position in metres.</summary>
    public Vector3 Position;

    /// <summary>Metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>World rotation of the particle.</summary>
    public Quaternion Rotation;

    /// <summary>Spin axis (unit length) of the tumble.</summary>
    public Vector3 SpinAxis;

    /// <summary>Tumble speed in degrees per second.</summary>
    public float SpinSpeed;

    /// <summary>Edge length of the quad in metres.</summary>
    public float Size;

    /// <summary>RGBA 0..1; alpha fades out over the last part of the life.</summary>
    public Vector4 Color;

    /// <summary>Seconds since emission.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;
}
