namespace Knack.Game.Tests.Fixtures;

/// <summary>
/// Bounded frame loops: a regression that keeps a wait from ending fails the test with what it waited
/// for, instead of hanging the run.
/// </summary>
internal static class FrameLoop
{
    /// <summary>More frames than any wait of these tests needs: over five minutes of game time at 60 fps.</summary>
    public const int Limit = 20_000;

    /// <summary>Runs <paramref name="frame"/> until <paramref name="done"/> holds; returns the frames run.</summary>
    public static int Until(Func<bool> done, Action frame, string waitingFor, int limit = Limit)
    {
        int frames = 0;
        while (!done())
        {
            Assert.True(frames < limit, $"Still waiting after {limit} frames: {waitingFor}.");
            frame();
            frames++;
        }

        return frames;
    }

    /// <summary>Runs <paramref name="frame"/> until the clock reads <paramref name="time"/> (within <paramref name="tolerance"/>).</summary>
    public static void UntilTime(Func<double> clock, double time, Action frame, double tolerance = 1e-6) =>
        Until(() => clock() >= time - tolerance, frame, $"game time to reach {time} s (it reads {clock()} s)");
}
