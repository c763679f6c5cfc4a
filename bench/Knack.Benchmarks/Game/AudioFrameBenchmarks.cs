using System.Globalization;
using BenchmarkDotNet.Attributes;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Shell;

namespace Knack.Benchmarks.Game;

/// <summary>
/// A second of level 1's play (60 frames of 1/60 s), its gauge swinging and ticking once a second,
/// with sound and without: the same scene, seed and input on two hosts, one with the audio module
/// handing every play to an output that takes it and does nothing (the device's own mixing runs on
/// its own thread), one with no audio module at all, so that every play returns at once. Both hosts
/// are checked to hold the same state (sound never changes the game), and the log says how many
/// sounds the "on" side played while measured.
/// <see cref="Alternating"/> times the two in turns in one process and prints the median ratio.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBenchmarks
{
    private const int FramesPerSecond = 60;
    private const int RoundsPerCall = 5;

    private HeadlessHost on = null!;
    private HeadlessHost off = null!;
    private AlternatingRatio ratio = null!;
    private long playsBefore;

    public string Scene { get; set; } = LevelFlow.Level1;

    [GlobalSetup]
    public void Setup()
    {
        on = Start(DefaultModules.Create());
        on.Runtime.GetModule<AudioModule>()!.Output = new QuietOutput();
        off = Start(DefaultModules.Create().Where(m => m is not AudioModule));
        CheckSameState("after the warm-up");
        playsBefore = Played();
        ratio = new AlternatingRatio($"{Scene}, a second of play", "sound off", "sound on");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Only the alternating case plays both hosts alike; each single case plays one of them.
        if (ratio.Rounds > 0 && on.Runtime.Clock.FrameCount == off.Runtime.Clock.FrameCount)
        {
            CheckSameState("at the end");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {Scene}: {Played() - playsBefore} sounds played on the \"on\" side while measured"));
        if (ratio.Rounds > 0)
        {
            ratio.Publish();
        }

        on.Dispose();
        off.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void SoundOff() => Second(off);

    [Benchmark]
    public void SoundOn() => Second(on);

    [Benchmark]
    public void Alternating()
    {
        for (int i = 0; i < RoundsPerCall; i++)
        {
            ratio.Round(() => Second(off), () => Second(on), FramesPerSecond);
        }
    }

    private static void Second(HeadlessHost host) => host.Frames(FramesPerSecond, 1.0 / FramesPerSecond);

    private HeadlessHost Start(IEnumerable<EngineModule> modules)
    {
        var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 1, modules: modules).Boot(Scene);
        host.Frames(4 * FramesPerSecond);
        return host;
    }

    private long Played() => on.Runtime.GetModule<AudioModule>()!.Played.Total;

    private void CheckSameState(string when)
    {
        ulong a = StateHash.Of(on.Runtime), b = StateHash.Of(off.Runtime);
        if (a != b)
        {
            throw new InvalidOperationException($"{Scene} with sound and without differ {when}: {StateHash.Format(a)} against {StateHash.Format(b)}.");
        }
    }

    /// <summary>A device that takes every play and drops it.</summary>
    private sealed class QuietOutput : IAudioOutput
    {
        public void Start(in PlayedSound sound)
        {
        }

        public void Stop(int voice)
        {
        }
    }
}
