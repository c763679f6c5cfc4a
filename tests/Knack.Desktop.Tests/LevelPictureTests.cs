using Knack.Desktop.Rendering;
using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>
/// Plays each level in the real window for four seconds of fixed steps and reads back places of the
/// picture that must keep their colour whatever the renderer does to save work: the sky where it
/// shows, the sand floor, and lit faces of the props (a dropped face or a surface drawn over shows
/// up as the wrong colour there). The four levels play side by side, as child processes, each on a
/// screen of its own (<see cref="LevelShots"/>).
/// </summary>
public sealed class LevelPictureTests(LevelPictureTests.LevelShots shots) : IClassFixture<LevelPictureTests.LevelShots>
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Colour kinds by channel ranges, loose enough for light and shade, apart from one another.</summary>
    public enum Kind
    {
        Sky,
        Sand,
        Wood,
        Boot,
        CupRed,
    }

    [DisplayTheory]
    [InlineData(1, 1270, 710, Kind.Sand)]
    [InlineData(1, 650, 200, Kind.Wood)]
    [InlineData(1, 400, 450, Kind.Boot)]
    [InlineData(2, 5, 5, Kind.Sky)]
    [InlineData(2, 1270, 710, Kind.Sand)]
    [InlineData(2, 835, 500, Kind.Wood)]
    [InlineData(2, 845, 350, Kind.CupRed)]
    [InlineData(3, 5, 5, Kind.Sky)]
    [InlineData(3, 1270, 710, Kind.Sand)]
    [InlineData(3, 700, 500, Kind.Wood)]
    [InlineData(4, 5, 5, Kind.Sky)]
    [InlineData(4, 1270, 710, Kind.Sand)]
    [InlineData(4, 1000, 550, Kind.Wood)]
    [InlineData(4, 320, 350, Kind.CupRed)]
    public void Level_KeepsItsColourAt(int level, int column, int row, Kind kind)
    {
        var seen = shots.Of(level).AtWindowPoint(column, Height - 1 - row);
        Assert.True(Is(kind, seen), $"level {level} at ({column}, {row}) from the top left shows {seen}, not {kind}");
    }

    private static bool Is(Kind kind, Color c) => kind switch
    {
        // The top of the sky gradient: the colour the window is cleared with is its bottom colour.
        Kind.Sky => Math.Abs(c.R - Palette.SkyTop.R) <= 4 && Math.Abs(c.G - Palette.SkyTop.G) <= 4 && Math.Abs(c.B - Palette.SkyTop.B) <= 4,
        Kind.Sand => c.R > 205 && c.G > 190 && c.B is > 150 and < 205 && c.R > c.B + 25,
        Kind.Wood => c.R is > 95 and < 200 && c.G is > 55 and < 130 && c.B < 80 && c.R > c.G + 30,
        Kind.Boot => c.R < 90 && c.G < 70 && c.B < 55,
        Kind.CupRed => c.R > 120 && c.G < 70 && c.B < 70,
        _ => false,
    };

    /// <summary>One run per level serves all of its cases; the four runs are made together, at the first case.</summary>
    public sealed class LevelShots
    {
        private readonly Lazy<Dictionary<int, Picture>> pictures = new(TakeAll);

        internal Picture Of(int level) => pictures.Value[level];

        private static Dictionary<int, Picture> TakeAll()
        {
            var runs = new[] { 1, 2, 3, 4 }.Select(level => Task.Run(() => (Level: level, Picture: Take(level)))).ToArray();
            return runs.Select(run => run.Result).ToDictionary(run => run.Level, run => run.Picture);
        }

        private static Picture Take(int level)
        {
            using var display = OwnDisplayFixture.Start();
            string folder = Directory.CreateTempSubdirectory("knack-level-").FullName;
            try
            {
                string shot = Path.Combine(folder, "level.png");
                var (exitCode, _, error) = DesktopProcess.Run(display.Name,
                    "--scene", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--size", $"{Width}x{Height}",
                    "--frames", "240", "--fixed-step", (1.0 / 60.0).ToString("R", System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
                Assert.True(exitCode == 0, $"level {level}: exit code {exitCode}: {error}");
                return Picture.Load(shot);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
