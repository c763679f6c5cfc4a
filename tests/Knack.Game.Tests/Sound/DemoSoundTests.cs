/*
 * Drives each demonstration scene through six aimed shots, then lets the balls come to their
 * impacts and inspects the audio module's log. Shots are checked one by one as they are fired;
 * impacts are checked together afterwards, for volume, source and overlap.
 */
using Knack.Engine.Audio;
using Knack.Game.Tests.Demos;
using Knack.Shell;

namespace Knack.Game.Tests.Sound;

/// <summary>The demonstrations: the cannon's shot as the ball leaves, and the ball's impacts, loud as it hits and never more than the clip's voices at once; the hidden prediction worlds stay silent.</summary>
[Collection(SoundAloneCollection.Name)]
public sealed class DemoSoundTests
{
    [Theory]
    [InlineData(GameScenes.Demo3D)]
    [InlineData(GameScenes.Demo2D)]
    public void Shot_SoundsAtTheRelease_AndImpactsFollowTheBallsSpeed(string scene)
    {
        var demo = new DemoDriver(scene);
        using var host = demo.Host;
        demo.Run(1.0);
        demo.AimAt(DemoSceneTests.PyramidTarget(scene));
        long shots = 0;
        for (int i = 0; i < 6; i++)
        {
            demo.Press();
            demo.Run(0.2);
            demo.Release();
            demo.Frame();
            // The log keeps growing, so the total must rise by exactly one per release; the next
            // line then checks that the newest entry belongs to this very frame.
            Assert.Equal(++shots, Heard.Plays(host, Sounds.CannonShot).Length);
            Assert.Equal(Heard.FrameOf(host), Heard.Plays(host, Sounds.CannonShot)[^1].Frame);
            demo.Run(0.15);
        }

        demo.Run(3.0);
        var impacts = Heard.Plays(host, Sounds.BallImpact);
        Assert.NotEmpty(impacts);
        Assert.All(impacts, p =>
        {
            Assert.InRange(p.Volume, 0.01f, 1f);
            Assert.True(p.Source is { Scene.IsDrawn: true }, "an impact sounds from a ball of the live scene");
        });
        Assert.True(impacts.Select(p => p.Volume).Distinct().Count() > 1, "impacts of different speeds sound different");
        foreach (var p in impacts)
        {
            // An impact still sounds if it began less than one clip length ago. For a clip of 0.5
            // s and an impact at 2.0 s, those after 1.5 s and up to 2.0 s count, itself included.
            int sounding = impacts.Count(q => q.GameTime <= p.GameTime && q.GameTime > p.GameTime - Sounds.BallImpact.Length);
            Assert.True(sounding <= Sounds.BallImpact.MaxVoices, $"{sounding} impacts sound at once at {p.GameTime:F2} s");
        }

        // This covers the whole log, shots as well as impacts.
        Assert.DoesNotContain(host.Runtime.GetModule<AudioModule>()!.Played, p => p.Source is { Scene.IsDrawn: false });
    }
}
