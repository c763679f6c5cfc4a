namespace Knack.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (torque in newton metres): dv = F dt / m.</summary>
    Force = 0,

    /// <summary>An impulse in newton seconds: dv = J / m.</summary>
    Impulse = 1,

    /// <summary>A change of velocity in metres per second (radians per second for torques), mass ignored.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration in metres per second squared, mass ignored: dv = a dt.</summary>
    Acceleration = 5,
}
