using Knack.Engine.Core;
using Knack.Engine.Hosting;

namespace Knack.Desktop.Session;

/// <summary>What a recorded, replayed or headless session reports when it ends: the saved replay and the state hash.</summary>
internal static class SessionEnd
{
    /// <summary>Saves the recording (if any) and prints the state hash; returns the exit code.</summary>
    public static int Report(EngineRuntime runtime, ReplayRecorder? recorder, string? recordPath)
    {
        if (recorder is not null && recordPath is not null)
        {
            try
            {
                recorder.Replay.Save(recordPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Knack.Desktop: could not write the replay '{recordPath}' ({e.Message})");
                return 1;
            }

            Console.WriteLine($"Saved a replay of {recorder.Replay.FrameCount} frames to {recordPath}");
        }

        Console.WriteLine($"State hash {StateHash.Format(StateHash.Of(runtime))} after {runtime.Clock.FrameCount} frames played");
        return 0;
    }
}
