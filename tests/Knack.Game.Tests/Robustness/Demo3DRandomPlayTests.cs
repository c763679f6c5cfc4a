using Knack.Shell;
using Xunit.Abstractions;

namespace Knack.Game.Tests.Robustness;

/// <summary>Random play of the 3D demonstration (<see cref="RandomPlayTests"/>), beside the other tests: it never leaves its scene.</summary>
[Collection(nameof(Demo3DRandomPlayTests))]
public sealed class Demo3DRandomPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void RandomPlay_FromTheDemo3D_KeepsTheGameSound() => RandomPlayTests.Play(GameScenes.CreateBuildList().IndexOf(GameScenes.Demo3D), output);
}
