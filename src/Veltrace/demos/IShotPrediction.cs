using Knack.Engine.Rendering;

namespace Veltrace.Demos;

/// <summary>The prediction settings of a shooter, as <see cref="ShotCycle"/> reads them.</summary>
internal interface IShotPrediction
{
    /// <summary>Physics steps per prediction pass.</summary>
    int Iterations { get; }

    /// <summary>Prediction passes per second of game time while the button is held.</summary>
    int Rate { get; }

    /// <summary>The line that shows the predicted path.</summary>
    LineRenderer Line { get; }
}
