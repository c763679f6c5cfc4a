/*
 * Boots the whole game headless and lets an AutoPlayer act before each frame until five scene
 * changes are recorded, at two frame rates. The recorded names must be the four levels in order,
 * then level 1 again.
 */
using Knack.Autoplay;
using Knack.Engine.Hosting;
using Knack.Levels.Level4;
using Knack.Shell;

namespace Knack.Game.Tests.Autoplay;

public sealed class AutoPlayerTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void AutoPlayer_FromStartUp_PlaysEveryLevelFirstTimeAndComesBackToLevelOne(int framesPerSecond)
    {
        // These fields are static, so values left by an earlier test would otherwise carry into
        // this game.
        Level4Manager.CupCounter = 0;
        Level4Manager.unit = null;
        CupPickup.unit = null;
        double frame = 1.0 / framesPerSecond;
        using var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 21).Boot();
        var player = new AutoPlayer(host.Runtime);
        var loads = new List<string>();
        var scene = host.ActiveScene;

        // About three minutes of play: the whole chain takes well under two.
        for (int i = 0; loads.Count < 5; i++)
        {
            Assert.True(i < 180 * framesPerSecond,
                $"after {i} frames the player is at {player.Doing}, having played {string.Join(" -> ", loads)}");
            player.BeforeFrame(frame);
            host.Frame(frame);
            // Compared by reference, not by name, so a reloaded level counts as a change and
            // spoils the expected list.
            if (!ReferenceEquals(host.ActiveScene, scene))
            {
                scene = host.ActiveScene;
                loads.Add(scene.Name);
            }
        }

        // A miss in levels 1, 2 and 4 reloads the level: the chain has no repeat.
        Assert.Equal(["Level1", "Level2", "Level3", "Level4", "Level1"], loads);
    }
}
