using System.Diagnostics;
using System.Globalization;

namespace Knack.Desktop.Session;

/// <summary>
/// Times the drawing of each frame in two parts, the engine's draw phase (building and sending the
/// drawing commands) and the hand-over of the picture to the screen (where the GPU's work is waited
/// for), and the whole frame; summarises them in milliseconds. A timer that is not recording keeps
/// nothing, so a long session does not grow a list frame after frame.
/// </summary>
internal sealed class FrameTimer(bool recording = true)
{
    /// <summary>The frame budget at 60 frames per second, in milliseconds.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    private readonly List<double> submitMs = new(4096);
    private readonly List<double> drawMs = new(4096);
    private readonly List<double> frameMs = new(4096);
    private readonly List<long> submitBytes = new(4096);
    private long start;
    private long allocatedAtStart;
    private long allocatedSteady;
    private double submit;
    private double present;
    private long submitAllocated;

    public int Count => drawMs.Count;

    /// <summary>The draw phase's time of each recorded frame, in milliseconds.</summary>
    public IReadOnlyList<double> SubmitMilliseconds => submitMs;

    /// <summary>The bytes the draw phase allocated in each recorded frame.</summary>
    public IReadOnlyList<long> SubmitBytes => submitBytes;

    /// <summary>Frames after which allocations count as steady: scene loading and first uploads are done.</summary>
    public const int WarmUpFrames = 10;

    public void BeginSubmit()
    {
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
    }

    public void EndSubmit()
    {
        submit += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        submitAllocated += allocated;
        if (Count >= WarmUpFrames)
        {
            allocatedSteady += allocated;
        }
    }

    public void BeginPresent() => start = Stopwatch.GetTimestamp();

    public void EndPresent() => present += Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    /// <summary>Closes the frame: records the drawing times gathered since the last call and the frame's length.</summary>
    public void EndFrame(double frameMilliseconds)
    {
        if (recording)
        {
            submitMs.Add(submit);
            drawMs.Add(submit + present);
            frameMs.Add(frameMilliseconds);
            submitBytes.Add(submitAllocated);
        }

        submitAllocated = 0;
        submit = 0;
        present = 0;
    }

    /// <summary>Mean and 95th percentile of the recorded values, skipping the first <paramref name="warmUp"/> frames.</summary>
    public static (double Mean, double P95) Summarise(IReadOnlyList<double> values, int warmUp)
    {
        int first = values.Count > warmUp ? warmUp : 0;
        var kept = new List<double>(values.Count - first);
        for (int i = first; i < values.Count; i++)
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
        int warmUp = Math.Min(WarmUpFrames, Count / 10);
        long steadyFrames = Math.Max(1, Count - WarmUpFrames);
        var (drawMean, drawP95) = Summarise(drawMs, warmUp);
        var (submitMean, submitP95) = Summarise(submitMs, warmUp);
        var (frameMean, frameP95) = Summarise(frameMs, warmUp);
        return string.Create(CultureInfo.InvariantCulture, $"""
            frame timer: scene {scene}, {width}x{height}, {Count - warmUp} frames (first {warmUp} left out)
              draw   mean {drawMean:F2} ms, p95 {drawP95:F2} ms ({drawP95 / BudgetMs * 100:F0} % of the {BudgetMs:F1} ms budget)
                of which draw phase mean {submitMean:F2} ms, p95 {submitP95:F2} ms; the rest is the hand-over to the screen
              draw phase allocations after the first {WarmUpFrames} frames: {allocatedSteady / steadyFrames} B per frame
              frame  mean {frameMean:F2} ms, p95 {frameP95:F2} ms
            """);
    }
}
