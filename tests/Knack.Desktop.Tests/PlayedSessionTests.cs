using Knack.Desktop.Cli;
using Knack.Desktop.Session;
using Knack.Shell;

namespace Knack.Desktop.Tests;

/// <summary>
/// Replays in the real window a session of level 3 played by hand under a virtual screen (taps timed
/// by eye: misses and hits, each with its banner), and checks what play costs the drawing: every
/// picture is readied before it shows and painted once, none is dropped while the level may show it
/// again, and once the opening has been shown the draw phase allocates nothing, banners included.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PlayedSessionTests(DisplayFixture display)
{
    /// <summary>The session's first six taps and their banners (the whole session plays in the benchmark).</summary>
    private const int Frames = 1100;

    /// <summary>The opening: its views, its hands and its first pictures have all been shown by then.</summary>
    private const int Opening = 300;

    [DisplayFact]
    public void RecordedPlayOfLevel3_PaintsEachPictureOnce_AndDrawsWithoutAllocating()
    {
        _ = display.Name;
        var buildList = GameScenes.CreateBuildList();
        var replay = CommandLine.LoadReplay(Path.Combine(AppContext.BaseDirectory, "Sessions", "level3-play.replay"), buildList);
        var host = new DesktopHost(new DesktopOptions { Frames = Frames, Profile = true }, buildList, 0, replay);

        HostRun.Succeeds(host);

        var renderer = host.Renderer!;
        Assert.Equal(0, renderer.SpritesMetUnannounced);
        Assert.Equal(0, renderer.SpritesFreed);
        Assert.Equal(renderer.SpritesMet, renderer.SpritesRasterised);

        var bytes = host.Timer.SubmitBytes;
        Assert.Equal(Frames, bytes.Count);
        var allocating = Enumerable.Range(Opening, Frames - Opening).Where(i => bytes[i] != 0).Select(i => $"frame {i}: {bytes[i]} B").ToList();
        Assert.True(allocating.Count == 0, $"the draw phase allocated in play: {string.Join(", ", allocating)}");
    }
}
