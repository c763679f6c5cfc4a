using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knack.Engine.Hosting;
using Knack.Shell;

namespace Knack.Benchmarks.Game;

/// <summary>
/// Level 1 in the headless host: a frame while the gauge swings and the player has not pressed
/// (the steady state, which should allocate nothing), and a whole missed attempt from the press to
/// the reload of the scene.
/// </summary>
[MemoryDiagnoser]
public class Level1Benchmarks
{
    private static readonly Vector2 Tap = new(200f, 500f);
    private HeadlessHost waiting = null!;
    private HeadlessHost attempts = null!;

    [GlobalSetup]
    public void Setup()
    {
        waiting = new HeadlessHost(GameScenes.CreateBuildList()).Boot(LevelFlow.Level1);
        waiting.Frames(180);
        attempts = new HeadlessHost(GameScenes.CreateBuildList()).Boot(LevelFlow.Level1);
        attempts.Frames(10);
    }

    [Benchmark]
    public void WaitingFrame() => waiting.Frame(1.0 / 60.0);

    /// <summary>Press at the needle's start (a miss), release 0.1 s later, run to the reload.</summary>
    [Benchmark]
    public void MissedAttempt()
    {
        var scene = attempts.ActiveScene;
        attempts.PointerDown(Tap);
        attempts.Frames(6);
        attempts.PointerUp(Tap);
        while (ReferenceEquals(attempts.ActiveScene, scene))
        {
            attempts.Frame(1.0 / 60.0);
        }
    }
}
