/*
 * Plays one seeded autoplay run three times, with audio on, with it muted and with no audio
 * module, and compares a hash of the state each reaches. A local function boots, plays and hashes
 * every run, so the runs differ only in their modules and set-up.
 */
using Knack.Autoplay;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Game.Tests.Sound;

/// <summary>Sound never changes the game: a run with the audio module, muted or not, and one without any reach the same state.</summary>
[Collection(SoundAloneCollection.Name)]
public sealed class SoundStateTests
{
    [Fact]
    public void Autoplay_ThroughTheLevels_WithSoundMutedOrWithout_ReachesTheSameState()
    {
        ulong WithModules(IEnumerable<EngineModule> modules, Action<HeadlessHost>? setUp = null)
        {
            using var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 9, modules: modules).Boot(1);
            // Set-up comes after boot, when modules can be fetched, and before the first played
            // frame, so muting covers all 1500.
            setUp?.Invoke(host);
            var player = new AutoPlayer(host.Runtime);
            for (int i = 0; i < 1500; i++)
            {
                player.BeforeFrame(1.0 / 60.0);
                host.Frame();
            }

            return StateHash.Of(host.Runtime);
        }

        ulong on = WithModules(DefaultModules());
        ulong muted = WithModules(DefaultModules(), host => host.Runtime.GetModule<Engine.Audio.AudioModule>()!.Muted = true);
        // Must match DefaultModules apart from audio, or the hashes could differ for another
        // reason.
        ulong none = WithModules([new PhysicsModule(), new RenderingModule(), new UiModule(), new TweenModule(), new AnimatorModule()]);

        Assert.Equal(on, muted);
        Assert.Equal(on, none);
    }

    private static EngineModule[] DefaultModules() =>
        [new PhysicsModule(), new RenderingModule(), new UiModule(), new TweenModule(), new AnimatorModule(), new Engine.Audio.AudioModule()];
}
