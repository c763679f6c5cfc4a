using System.Diagnostics.CodeAnalysis;

namespace Veltrace;

/// <summary>A listener of <see cref="PredictionSystem.OnSimulate"/>: told the iteration count of the pass that just ended.</summary>
[SuppressMessage("Naming", "CA1711", Justification = "Public name callers of the library already write.")]
public delegate void SimualateDelegate(int iterations);
