using Knack.Engine.Audio;
using Knack.Engine.Hosting;

namespace Knack.Game.Tests.Sound;

/// <summary>What a headless run played, read from its audio module's log, and checks on it.</summary>
internal static class Heard
{
    public static PlayedSound[] Plays(HeadlessHost host, AudioClip clip) =>
        [.. host.Runtime.GetModule<AudioModule>()!.Played.Where(p => ReferenceEquals(p.Clip, clip))];

    /// <summary>The clip was played exactly once, in <paramref name="frame"/>.</summary>
    public static void OnceIn(HeadlessHost host, AudioClip clip, long frame)
    {
        var plays = Plays(host, clip);
        Assert.True(
            plays.Length == 1 && plays[0].Frame == frame,
            $"{clip} was heard in frames [{string.Join(", ", plays.Select(p => p.Frame))}], not once in frame {frame}");
    }

    public static void Never(HeadlessHost host, AudioClip clip)
    {
        var plays = Plays(host, clip);
        Assert.True(plays.Length == 0, $"{clip} was heard in frames [{string.Join(", ", plays.Select(p => p.Frame))}]");
    }

    /// <summary>The frame now running or last run.</summary>
    public static long FrameOf(HeadlessHost host) => host.Runtime.Clock.FrameCount;
}
