using System.Diagnostics;
using System.Globalization;

namespace Knack.Desktop;

/// <summary>
/// Times the drawing of each frame (the engine's draw phase plus handing the picture to the screen)
/// and the whole frame, and summarises them in milliseconds.
/// </summary>
internal sealed class FrameTimer
{
    /// <summary>The frame budget at 60 frames per second, in milliseconds.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    private readonly List<double> drawMs = new(4096);
    private readonly List<double> frameMs = new(4096);
    private long drawStart;
    private double currentDraw;

    public int Count => drawMs.Count;

    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();

    public void EndDraw() => currentDraw += Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;

    /// <summary>Closes the frame: records the drawing time gathered since the last call and the frame's length.</summary>
    public void EndFrame(double frameMilliseconds)
    {
        drawMs.Add(currentDraw);
        frameMs.Add(frameMilliseconds);
        currentDraw = 0;
    }

    /// <summary>Mean and 95th percentile of the recorded values, skipping the first <paramref name="warmUp"/> frames.</summary>
    public static (double Mean, double P95) Summarise(IReadOnlyList<double> values, int warmUp)
    {
        int start = values.Count > warmUp ? warmUp : 0;
        var kept = new List<double>(values.Count - start);
        for (int i = start; i < values.Count; i++)
        {
            kept.Add(values[i]);
        }

        if (kept.Count == 0)
        {
            return (0, 0);
        }

        kept.Sort();
        int rank = (int)Math.Ceiling(0.95 * kept.Count) - 1;
        return (kept.Average(), kept[Math.Clamp(rank, 0, kept.Count - 1)]);
    }

    public string Report(string scene, int width, int height)
    {
        // The first frames load textures and compile shaders: leave them out.
        int warmUp = Math.Min(10, Count / 10);
        var (drawMean, drawP95) = Summarise(drawMs, warmUp);
        var (frameMean, frameP95) = Summarise(frameMs, warmUp);
        return string.Create(CultureInfo.InvariantCulture, $"""
            frame timer: scene {scene}, {width}x{height}, {Count - warmUp} frames (first {warmUp} left out)
              draw  mean {drawMean:F2} ms, p95 {drawP95:F2} ms ({drawP95 / BudgetMs * 100:F0} % of the {BudgetMs:F1} ms budget)
              frame mean {frameMean:F2} ms, p95 {frameP95:F2} ms
            """);
    }
}
