using System.Globalization;
using System.Numerics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;

namespace Knack.Shell;

/// <summary>
/// The pictures of the shell's own controls, in the game's look: the pause menu's panel and buttons,
/// the round restart button, the level indicator and the run summary card.
/// </summary>
public static class MenuSprites
{
    private static readonly Vector2 ShadowOffset = new(0.03f, -0.05f);
    private static readonly Vector4 Shadow = new(0f, 0f, 0f, 0.3f);
    private static readonly Vector4 Quiet = new(0.11f, 0.11f, 0.12f, 0.45f);

    /// <summary>The pause menu's panel: a white rounded card with "PAUSED" at its top. 620 × <paramref name="height"/> pixels.</summary>
    public static Sprite PausePanel(int height)
    {
        float title = 1f - (60f / height);
        return new Sprite("Pause panel", 620, height)
            .Add(new RoundedRectLayer(new(0.5f, 0.5f), new(0.97f, 0.97f), 40f / height, new Vector4(1f, 1f, 1f, 0.96f), new(0.01f, -0.01f), Shadow))
            .Add(new TextLayer("PAUSED", new(0.5f, title), 70f / height, Palette.UiOutline));
    }

    /// <summary>A menu button: a rounded button in <paramref name="color"/> with its word in white. 640 × 160 pixels.</summary>
    public static Sprite MenuButton(string word, Vector4 color)
    {
        ArgumentException.ThrowIfNullOrEmpty(word);
        return new Sprite("Menu button: " + word, 640, 160)
            .Add(new RoundedRectLayer(new(0.5f, 0.52f), new(0.96f, 0.84f), 0.3f, color, ShadowOffset, Shadow))
            .Add(new TextLayer(word, new(0.5f, 0.52f), 0.42f, Palette.UiText, 0.035f, Palette.UiOutline));
    }

    /// <summary>The round restart button: a white disc with a dark arrow turning back on itself. 256 × 256 pixels.</summary>
    public static Sprite RestartButton()
    {
        var c = new Vector2(0.5f, 0.5f);
        var dark = Palette.UiOutline;
        return new Sprite("Restart button", 256, 256)
            .Add(new CircleLayer(c + new Vector2(0.012f, -0.02f), 0.46f, Shadow))
            .Add(new CircleLayer(c, 0.46f, Colors.White))
            .Add(new RingSectorLayer(c, 0.2f, 0.29f, 120f, 360f, dark))
            .Add(new RingSectorLayer(c, 0.2f, 0.29f, 0f, 60f, dark))
            .Add(new PolygonLayer([new(0.28f, 0.78f), new(0.46f, 0.66f), new(0.26f, 0.56f)], dark));
    }

    /// <summary>
    /// The quiet level indicator: "2 / 4" and a dot per level, filled gold for the levels done, large
    /// and white for this one, hollow for those to come, on a dark translucent pill. 512 × 128 pixels.
    /// </summary>
    public static Sprite LevelProgress(int level, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, count);
        var sprite = new Sprite(string.Create(CultureInfo.InvariantCulture, $"Level {level} of {count}"), 512, 128)
            .Add(new RoundedRectLayer(new(0.5f, 0.5f), new(0.98f, 0.9f), 0.45f, Quiet))
            .Add(new TextLayer(string.Create(CultureInfo.InvariantCulture, $"{level} / {count}"), new(0.25f, 0.5f), 0.52f, Palette.UiText, 0.03f, Palette.UiOutline));
        for (int i = 1; i <= count; i++)
        {
            var at = new Vector2(0.52f + ((i - 1) * 0.38f / Math.Max(1, count - 1)), 0.5f);
            if (i < level)
            {
                sprite.Add(new CircleLayer(at, 0.15f, Palette.Gold));
            }
            else if (i == level)
            {
                sprite.Add(new CircleLayer(at, 0.22f, Palette.UiText));
            }
            else
            {
                sprite.Add(new RingSectorLayer(at, 0.1f, 0.15f, 0f, 360f, Palette.UiText));
            }
        }

        return sprite;
    }

    /// <summary>
    /// The run summary card: per level its attempts and misses (a dash for a level the run did not
    /// reach), and the run's play time as minutes and seconds. 1024 × 512 pixels.
    /// </summary>
    public static Sprite RunSummary(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var c = CultureInfo.InvariantCulture;
        var text = Palette.UiOutline;
        var sprite = new Sprite("Run summary", 1024, 512)
            .Add(new RoundedRectLayer(new(0.5f, 0.5f), new(0.97f, 0.95f), 0.1f, new Vector4(1f, 1f, 1f, 0.95f), new(0.01f, -0.02f), Shadow))
            .Add(new TextLayer("RUN SUMMARY", new(0.5f, 0.86f), 0.13f, Palette.Gold, 0.014f, Palette.UiOutline))
            .Add(new TextLayer("ATTEMPTS", new(0.55f, 0.7f), 0.075f, Palette.WarmGrey))
            .Add(new TextLayer("MISSES", new(0.8f, 0.7f), 0.075f, Palette.WarmGrey));
        for (int level = 1; level <= RunRecord.LevelCount; level++)
        {
            float y = 0.7f - (level * 0.125f);
            int attempts = record.Attempts(level);
            sprite.Add(new TextLayer(string.Create(c, $"LEVEL {level}"), new(0.2f, y), 0.085f, text))
                .Add(new TextLayer(attempts > 0 ? attempts.ToString(c) : "-", new(0.55f, y), 0.085f, text))
                .Add(new TextLayer(attempts > 0 ? record.Misses(level).ToString(c) : "-", new(0.8f, y), 0.085f, record.Misses(level) > 0 ? Palette.Failure : text));
        }

        return sprite.Add(new TextLayer("TIME " + PlayTime(record.PlaySeconds), new(0.5f, 0.1f), 0.1f, Palette.Success, 0.008f, Palette.UiOutline));
    }

    /// <summary>Seconds as "m:ss" (whole seconds, rounded down); "h:mm:ss" from an hour on.</summary>
    public static string PlayTime(double seconds)
    {
        long whole = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Floor(seconds) : 0;
        var c = CultureInfo.InvariantCulture;
        return whole >= 3600
            ? string.Create(c, $"{whole / 3600}:{whole / 60 % 60:00}:{whole % 60:00}")
            : string.Create(c, $"{whole / 60}:{whole % 60:00}");
    }
}
