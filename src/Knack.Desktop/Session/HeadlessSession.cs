using Knack.Autoplay;
using Knack.Desktop.Cli;
using Knack.Engine.Core;
using Knack.Engine.Hosting;

namespace Knack.Desktop.Session;

/// <summary>
/// Runs the game without a window: a replay played back frame by frame, or a counted run of fixed
/// frames (played by the autoplayer, or holding the pointer with <c>--hold</c>), then prints the
/// state hash. A game that asks to quit (its pause menu's QUIT in a replay) ends the run there. The same replay gives
/// the same hash here as in the window.
/// </summary>
internal static class HeadlessSession
{
    public static int Run(DesktopOptions options, BuildList buildList, int sceneIndex, Replay? replay)
    {
        int seed = replay?.Seed ?? options.Seed ?? Environment.TickCount;
        int scene = replay?.Scene ?? sceneIndex;
        var runtime = new EngineRuntime(buildList, DefaultModules.Create(), seed, replay?.Width ?? options.Width, replay?.Height ?? options.Height);
        runtime.Boot(scene);
        if (options.Hold is { } hold)
        {
            runtime.Input.PointerDown(hold);
        }

        var recorder = options.RecordPath is null ? null : new ReplayRecorder(runtime, seed, scene);
        var player = options.Autoplay ? new AutoPlayer(runtime) : null;
        int frames = replay is null ? options.Frames ?? 0 : Math.Min(replay.FrameCount, options.Frames ?? int.MaxValue);
        double step = options.FrameStep ?? DesktopOptions.CountedFrameStep;
        for (int frame = 0; frame < frames; frame++)
        {
            replay?.Feed(frame, runtime);
            double duration = replay?.Duration(frame) ?? step;
            player?.BeforeFrame(duration);
            runtime.RunFrame(duration);
            recorder?.Capture(duration);
            if (runtime.QuitRequested)
            {
                break;
            }
        }

        return SessionEnd.Report(runtime, recorder, options.RecordPath);
    }
}
