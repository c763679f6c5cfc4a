namespace Veltrace;

/// <summary>The physics kind of a prediction object or template: which prediction scene it lives in.</summary>
public enum PredictionPhysicsMode
{
    /// <summary>2D physics in the x-y plane: the object is predicted in the "Prediction 2D" scene.</summary>
    Physics2D = 0,
    /// <summary>3D physics: the object is predicted in the "Prediction 3D" scene.</summary>
    Physics3D = 1,
}
