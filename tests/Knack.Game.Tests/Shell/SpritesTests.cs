/*
 * Checks the layers that Sprites builds for the outcome banners and the gauge panel, reading the
 * layer descriptions directly, with no host and no drawing.
 */
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Game.Tests.Shell;

public class SpritesTests
{
    [Fact]
    public void OutcomeBanners_CarryTheirWordAndTheMatchingIcon()
    {
        var success = Sprites.SuccessBanners();
        var failure = Sprites.FailureBanners();

        Assert.Equal(5, success.Length);
        Assert.Equal(5, failure.Length);
        Assert.All(success, s => Assert.Single(s.Layers.OfType<StarLayer>()));
        Assert.All(failure, s => Assert.Single(s.Layers.OfType<CrossLayer>()));
        Assert.Equal("PERFECT!", success[0].Layers.OfType<TextLayer>().Single().Text);
        Assert.Equal("MISSED!", failure[0].Layers.OfType<TextLayer>().Single().Text);
    }

    [Fact]
    public void GaugePanel_MarksAFortyDegreeGreenWindowInTheCentre()
    {
        var green = Sprites.GaugePanel().Layers.OfType<RingSectorLayer>().Where(l => l.Color == Palette.Success).ToList();

        // Single fails on zero or several green sectors and returns the one found. A width of 40
        // and a midpoint of 90 together fix its bounds at 70 and 110 degrees.
        var window = Assert.Single(green);
        Assert.Equal(40f, window.EndDegrees - window.StartDegrees);
        Assert.Equal(90f, (window.StartDegrees + window.EndDegrees) / 2f);
    }
}
