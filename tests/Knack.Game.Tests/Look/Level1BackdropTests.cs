using System.Numerics;
using Knack.Engine.Hosting;
using Knack.Shell;

namespace Knack.Game.Tests.Look;

/// <summary>
/// Level 1's dunes stand a few metres behind the table, so that the sky shows above them; the
/// hardest shove of a miss sends the table that far. It must end on the sand or against the dunes,
/// never through them, off the ground or out of the world.
/// </summary>
public sealed class Level1BackdropTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(13)]
    public void AShovedTable_StaysOnTheGround_InFrontOfTheDunesCrest(int seed)
    {
        using var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: seed);
        host.Boot("Level1");
        host.RunFor(2.2);
        host.PointerDown(new Vector2(5f, 5f));
        host.Frame();
        var table = host.Find("Table")!.Transform;
        float crest = host.Find("Backstop")!.Transform.Position.X;

        for (int frame = 0; frame < 150; frame++)
        {
            host.Frame();
            var p = table.Position;
            Assert.True(p.Y > -0.1f && p.X < crest - 0.5f, $"seed {seed}, {frame} frames after the press: the table is at {p}, the dunes' crest at x {crest}");
        }
    }
}
