namespace Veltrace;

/// <summary>The physics kind of a prediction object or template: which prediction scene it lives in.</summary>
public enum PredictionPhysicsMode
{
    Physics2D = 0,
    Physics3D = 1,
}
