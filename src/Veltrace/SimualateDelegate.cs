namespace Veltrace;

/// <summary>A listener of <see cref="PredictionSystem.OnSimulate"/>: told the iteration count of the pass that just ended.</summary>
public delegate void SimualateDelegate(int iterations);
