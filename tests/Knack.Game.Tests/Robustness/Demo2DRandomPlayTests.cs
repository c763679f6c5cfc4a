using Knack.Shell;
using Xunit.Abstractions;

namespace Knack.Game.Tests.Robustness;

/// <summary>Random play of the 2D demonstration (<see cref="RandomPlayTests"/>), beside the other tests: it never leaves its scene.</summary>
[Collection(nameof(Demo2DRandomPlayTests))]
public sealed class Demo2DRandomPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void RandomPlay_FromTheDemo2D_KeepsTheGameSound() => RandomPlayTests.Play(GameScenes.CreateBuildList().IndexOf(GameScenes.Demo2D), output);
}
