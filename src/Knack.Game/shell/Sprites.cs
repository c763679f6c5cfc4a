using System.Numerics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;

namespace Knack.Shell;

/// <summary>
/// The game's generated pictures in the shared look: outcome banners, the next-level button, the swing
/// gauge and its needle, hint text. Each call makes a new sprite; keep one per scene element.
/// </summary>
public static class Sprites
{
    /// <summary>Words of the success banners, in the order <see cref="SuccessBanners"/> makes them.</summary>
    public static readonly IReadOnlyList<string> SuccessWords = ["PERFECT!", "GREAT!", "AWESOME!", "NICE ONE!", "AMAZING!"];

    /// <summary>Words of the failure banners, in the order <see cref="FailureBanners"/> makes them.</summary>
    public static readonly IReadOnlyList<string> FailureWords = ["MISSED!", "OOPS!", "TRY AGAIN!", "SO CLOSE!", "NOT QUITE!"];

    /// <summary>
    /// Angles (degrees, counter-clockwise from the right) of the gauge's green window: the window the
    /// gauge judges presses with, either side of straight up.
    /// </summary>
    public const float GreenStart = 90f - SwingGauge.WindowHalfWidth;

    public const float GreenEnd = 90f + SwingGauge.WindowHalfWidth;

    private static readonly Vector2 ShadowOffset = new(0.03f, -0.05f);
    private static readonly Vector4 Shadow = new(0f, 0f, 0f, 0.3f);

    /// <summary>
    /// A rounded panel with a bold word and an icon: a gold star and the word in green for success, a
    /// red cross and the word in red for failure (the word carries the meaning on its own).
    /// 1024 × 320 pixels.
    /// </summary>
    public static Sprite OutcomeBanner(string word, bool success)
    {
        ArgumentException.ThrowIfNullOrEmpty(word);
        var accent = success ? Palette.Success : Palette.Failure;
        var sprite = new Sprite((success ? "Success: " : "Failure: ") + word, 1024, 320)
            .Add(new RoundedRectLayer(new(0.5f, 0.5f), new(0.96f, 0.84f), 0.22f, Colors.White, ShadowOffset, Shadow));
        var icon = new Vector2(0.14f, 0.5f);
        sprite.Add(success
            ? new StarLayer(icon, 0.33f, 0.14f, 5, Palette.Gold)
            : new CrossLayer(icon, 0.5f, 0.13f, Palette.Failure));
        return sprite.Add(new TextLayer(word, new(0.6f, 0.5f), 0.34f, accent, 0.025f, Palette.UiOutline));
    }

    /// <summary>The five success banners of <see cref="SuccessWords"/>.</summary>
    public static Sprite[] SuccessBanners() => Banners(SuccessWords, success: true);

    /// <summary>The five failure banners of <see cref="FailureWords"/>.</summary>
    public static Sprite[] FailureBanners() => Banners(FailureWords, success: false);

    /// <summary>A gold rounded button with "NEXT LEVEL" and a right arrow. 640 × 160 pixels.</summary>
    public static Sprite NextLevelButton()
    {
        var sprite = new Sprite("Next level button", 640, 160)
            .Add(new RoundedRectLayer(new(0.5f, 0.52f), new(0.96f, 0.84f), 0.3f, Palette.Gold, ShadowOffset, Shadow))
            .Add(new TextLayer("NEXT LEVEL", new(0.44f, 0.52f), 0.42f, Palette.UiText, 0.035f, Palette.UiOutline));

        // The arrow: a shaft and a head, each convex.
        var dark = Palette.UiOutline;
        sprite.Add(new PolygonLayer([new(0.8f, 0.46f), new(0.87f, 0.46f), new(0.87f, 0.58f), new(0.8f, 0.58f)], dark));
        return sprite.Add(new PolygonLayer([new(0.865f, 0.34f), new(0.93f, 0.52f), new(0.865f, 0.70f)], dark));
    }

    /// <summary>
    /// The swing gauge: a semicircle whose centre is the bottom middle of the sprite, red at both ends,
    /// then yellow, and the green window of the gauge's judging in the centre (from <see cref="GreenStart"/> to
    /// <see cref="GreenEnd"/>) framed by dark marks. 512 × 272 pixels; place the needle's pivot at
    /// <see cref="GaugeCenter"/>.
    /// </summary>
    public static Sprite GaugePanel()
    {
        var c = GaugeCenter;
        const float inner = 0.42f, outer = 0.9f;
        var sprite = new Sprite("Swing gauge", 512, 272)
            .Add(new RingSectorLayer(c, 0f, outer + 0.05f, 0f, 180f, new Vector4(1f, 1f, 1f, 0.9f)))
            .Add(new RingSectorLayer(c, inner, outer, 0f, 30f, Palette.Failure))
            .Add(new RingSectorLayer(c, inner, outer, 150f, 180f, Palette.Failure))
            .Add(new RingSectorLayer(c, inner, outer, 30f, GreenStart, Palette.GaugeYellow))
            .Add(new RingSectorLayer(c, inner, outer, GreenEnd, 150f, Palette.GaugeYellow))
            .Add(new RingSectorLayer(c, inner - 0.04f, outer + 0.03f, GreenStart, GreenEnd, Palette.Success))
            .Add(new RingSectorLayer(c, inner - 0.06f, outer + 0.05f, GreenStart - 1.2f, GreenStart + 1.2f, Palette.UiOutline))
            .Add(new RingSectorLayer(c, inner - 0.06f, outer + 0.05f, GreenEnd - 1.2f, GreenEnd + 1.2f, Palette.UiOutline));
        return sprite.Add(new CircleLayer(c, 0.1f, Palette.UiOutline));
    }

    /// <summary>Where the gauge's centre lies in <see cref="GaugePanel"/>, as a fraction of the sprite.</summary>
    public static Vector2 GaugeCenter => new(0.5f, 0.04f);

    /// <summary>A dark needle pointing up from its pivot at the bottom middle. 48 × 256 pixels; give its
    /// element the pivot (0.5, 0).</summary>
    public static Sprite GaugeNeedle() =>
        new Sprite("Gauge needle", 48, 256)
            .Add(new PolygonLayer([new(0.2f, 0f), new(0.8f, 0f), new(0.6f, 0.97f), new(0.4f, 0.97f)], Palette.UiOutline));

    /// <summary>White hint text with a dark outline, sized to the text. 96 pixels tall.</summary>
    public static Sprite HintText(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        int width = Math.Clamp((42 * text.Length) + 64, 96, 4096);
        return new Sprite("Hint: " + text, width, 96)
            .Add(new TextLayer(text, new(0.5f, 0.5f), 0.7f, Palette.UiText, 0.06f, Palette.UiOutline));
    }

    private static Sprite[] Banners(IReadOnlyList<string> words, bool success)
    {
        var sprites = new Sprite[words.Count];
        for (int i = 0; i < sprites.Length; i++)
        {
            sprites[i] = OutcomeBanner(words[i], success);
        }

        return sprites;
    }
}
