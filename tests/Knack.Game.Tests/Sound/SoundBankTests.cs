using Knack.Shell;

namespace Knack.Game.Tests.Sound;

/// <summary>Every sound of the game: short, soft, below full scale, starting and ending without a click.</summary>
public sealed class SoundBankTests
{
    public static TheoryData<string> Names => [.. Sounds.All.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void Sound_IsShortSoftAndClickFree(string name)
    {
        var clip = Sounds.All.Single(c => c.Name == name);
        var s = clip.Samples;
        float peak = s.ToArray().Max(Math.Abs);

        Assert.InRange(clip.Length, 0.03, 1.0);
        Assert.InRange(peak, 0.1f, 0.7f);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);

        // No click: the sound takes at least half a millisecond to rise from silence, and to fall to it.
        const int Ramp = 24;
        for (int i = 0; i < Ramp; i++)
        {
            float bound = (peak * (i + 1) / Ramp) + 1e-6f;
            Assert.True(Math.Abs(s[i]) <= bound && Math.Abs(s[^(i + 1)]) <= bound, $"{name} is at {s[i]:F3} and {s[^(i + 1)]:F3} at sample {i} from its ends");
        }
    }

    [Fact]
    public void Sounds_AreMadeOnce_AndEachHasItsOwnName()
    {
        Assert.Same(Sounds.Kick, Sounds.Kick);
        Assert.Equal(Sounds.All.Count, Sounds.All.Select(c => c.Name).Distinct().Count());
        Assert.Equal(19, Sounds.All.Count);
    }
}
