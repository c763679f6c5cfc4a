namespace Knack.Engine.Physics2D;

/// <summary>How <see cref="RigidBody2D.AddForce"/> reads its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force in newtons: dv = F dt / m.</summary>
    Force = 0,

    /// <summary>An impulse in newton seconds: dv = J / m.</summary>
    Impulse = 1,
}
