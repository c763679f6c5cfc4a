using Knack.Engine.Rendering;

namespace Veltrace.Demos;

/// <summary>Writes a shooter's predicted path into its line.</summary>
internal static class PredictedPath
{
    /// <summary>One point per coordinate of <paramref name="path"/>, in order; no points without a path.</summary>
    public static void Draw(LineRenderer line, PredictionTimeline? path)
    {
        int count = path?.Count ?? 0;
        line.PositionCount = count;
        for (int i = 0; i < count; i++)
        {
            line.SetPosition(i, path![i].Position);
        }
    }
}
