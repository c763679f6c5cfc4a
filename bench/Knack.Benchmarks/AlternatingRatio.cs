using System.Diagnostics;
using System.Globalization;

namespace Knack.Benchmarks;

/// <summary>
/// Times two sides of a comparison in alternating rounds within one process, so that a busy spell of
/// a shared machine falls on both sides alike; the ratio is the median of the per-round ratios.
/// </summary>
internal sealed class AlternatingRatio
{
    private readonly List<double> anchorTimes = [];
    private readonly List<double> subjectTimes = [];

    public AlternatingRatio(string title, string anchorName, string subjectName)
    {
        Title = title;
        AnchorName = anchorName;
        SubjectName = subjectName;
    }

    public string Title { get; }

    public string AnchorName { get; }

    public string SubjectName { get; }

    public int Rounds => anchorTimes.Count;

    /// <summary>One round: the anchor's block, then the subject's, each timed; both report per-operation times.</summary>
    public void Round(Action anchor, Action subject, int operations)
    {
        anchorTimes.Add(Time(anchor) / operations);
        subjectTimes.Add(Time(subject) / operations);
    }

    /// <summary>One round timed by the caller: the time of one operation of each side, in microseconds.</summary>
    public void Record(double anchorMicroseconds, double subjectMicroseconds)
    {
        anchorTimes.Add(anchorMicroseconds);
        subjectTimes.Add(subjectMicroseconds);
    }

    /// <summary>Median time of one operation of each side (microseconds) and the median per-round ratio subject / anchor.</summary>
    public (double Anchor, double Subject, double Ratio) Result()
    {
        if (Rounds == 0)
        {
            return (double.NaN, double.NaN, double.NaN);
        }

        var ratios = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            ratios[i] = subjectTimes[i] / anchorTimes[i];
        }

        return (Median([.. anchorTimes]), Median([.. subjectTimes]), Median(ratios));
    }

    public string Report()
    {
        var (anchor, subject, ratio) = Result();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"// {Title}: {AnchorName} {anchor:F2} us, {SubjectName} {subject:F2} us, ratio {ratio:F3} (median of {Rounds} alternating rounds)");
    }

    /// <summary>Prints the report into the benchmark log (BenchmarkDotNet shows a benchmark process's output).</summary>
    public void Publish() => Console.WriteLine(Report());

    private static double Time(Action block)
    {
        long start = Stopwatch.GetTimestamp();
        block();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        int mid = values.Length / 2;
        return values.Length % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2.0;
    }
}
