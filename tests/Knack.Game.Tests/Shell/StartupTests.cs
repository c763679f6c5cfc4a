using Knack.Engine.Hosting;
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Game.Tests.Shell;

public sealed class StartupTests
{
    [Fact]
    public void BuildList_HoldsTheFiveScenesInTheirFixedOrder_ThenTheTwoDemonstrations()
    {
        var list = GameScenes.CreateBuildList();

        Assert.Equal(7, list.Count);
        Assert.Equal(1, list.IndexOf("Level1"));
        Assert.Equal(2, list.IndexOf("Level2"));
        Assert.Equal(4, list.IndexOf("Level4"));
        Assert.Equal(5, list.IndexOf("Demo3D"));
        Assert.Equal(6, list.IndexOf("Demo2D"));
    }

    [Fact]
    public void Startup_At60Fps_SetsTheFrameRateInitialisesAndReachesLevel1ByIndex()
    {
        var host = new HeadlessHost(GameScenes.CreateBuildList()).Boot();
        Assert.Equal(0, host.ActiveScene.BuildIndex);

        host.Frame(1.0 / 60.0);

        // The load is asynchronous: the start-up scene is still there after the first frame.
        Assert.Equal(0, host.ActiveScene.BuildIndex);
        Assert.Equal(60, host.Runtime.TargetFrameRate);
        Assert.True(host.Runtime.SocialNetworkInitialized);

        host.Frame(1.0 / 60.0);

        Assert.Equal(1, host.ActiveScene.BuildIndex);
        Assert.Equal("Level1", host.ActiveScene.Name);
        Assert.Empty(host.FindAll<SplashScreenManager>());
    }

    [Theory]
    [InlineData(1, 2, "Level2")]
    [InlineData(2, 3, null)] // level 3 is reached by index only
    [InlineData(3, 4, "Level4")]
    [InlineData(4, 1, "Level1")] // the last level starts the game over at "Level1", never index 5
    public void NextLevelButton_Click_LoadsTheFollowingScene(int level, int next, string? nextName)
    {
        var host = new HeadlessHost(GameScenes.CreateBuildList()).Boot(level);
        host.Frame();
        var button = host.FindFirst<UIButton>()!;

        // A built level keeps its button hidden until an attempt succeeds: show it to click it.
        button.SceneObject.SetActive(true);
        host.Frame();
        var centre = button.Element.PixelRect.Center;

        host.PointerDown(centre);
        host.Frame();
        host.PointerUp(centre);
        host.Frame();

        Assert.Equal(next, host.ActiveScene.BuildIndex);
        if (nextName is not null)
        {
            Assert.Equal(nextName, host.ActiveScene.Name);
        }
    }
}
