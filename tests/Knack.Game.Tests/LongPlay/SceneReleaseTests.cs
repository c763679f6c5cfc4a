using System.Runtime.CompilerServices;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Shell;

namespace Knack.Game.Tests.LongPlay;

public sealed class SceneReleaseTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)] // level 3 starts with fewer behaviours than level 2 had
    [InlineData(3, 4)] // misses in level 3 leave it with more behaviours than level 4 starts with
    public void LeavingALevel_LetsItsSceneGo(int level, int next)
    {
        var (host, left) = PlayAndLeave(level, next);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(left.IsAlive, $"Something still holds the unloaded scene {level}.");
        GC.KeepAlive(host);
    }

    /// <summary>Taps through ten seconds of a level, then loads the next one and plays a few frames of it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (HeadlessHost Host, WeakReference Left) PlayAndLeave(int level, int next)
    {
        var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 1).Boot(level);
        SteadyTapping.Play(host, 600);

        var left = new WeakReference(host.ActiveScene);
        SceneManager.LoadScene(next);
        host.Frames(3);
        Assert.Equal(next, host.ActiveScene.BuildIndex);
        return (host, left);
    }
}
