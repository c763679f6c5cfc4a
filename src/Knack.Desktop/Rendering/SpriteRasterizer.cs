/*
 * Turns a sprite's list of layers into a pixel image, starting from a fully transparent one.
 * Rasterize walks the layers in order, so later ones cover earlier ones. Text goes to DrawText,
 * which stamps a rendered word image; other layers become a Shape in pixels with y up, which the
 * canvas fills with the layer's colour. The font is the only state held between calls.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Ui;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// Paints a generated sprite into an image, layer over layer. Shapes are covered with 4x4 samples a
/// pixel for smooth edges; text uses the UI font, its outline drawn as copies around the glyphs.
/// Positions and rectangle sizes are fractions of the picture from the bottom-left; other lengths
/// are fractions of its height.
/// </summary>
internal sealed class SpriteRasterizer
{
    private readonly Font font;

    public SpriteRasterizer(Font font)
    {
        this.font = font;
    }

    /// <summary>
    /// The returned image holds unmanaged memory that the caller has to unload. A layer type that
    /// ShapeOf does not know throws NotSupportedException.
    /// </summary>
    public Image Rasterize(Sprite sprite)
    {
        var image = Raylib.GenImageColor(sprite.Width, sprite.Height, new Color(0, 0, 0, 0));
        var canvas = new Canvas(image);
        foreach (var layer in sprite.Layers)
        {
            switch (layer)
            {
                case TextLayer text:
                    DrawText(ref image, sprite, text);
                    break;
                // A rectangle whose shadow is fully transparent fails this guard and falls to the
                // default case, which fills it once without a shadow.
                case RoundedRectLayer rect when rect.ShadowColor.W > 0f:
                    // The drop shadow is the same shape, shifted, beneath it.
                    canvas.Fill(RoundedRect(rect, sprite, rect.ShadowOffset), rect.ShadowColor);
                    canvas.Fill(RoundedRect(rect, sprite, Vector2.Zero), rect.Color);
                    break;
                default:
                    canvas.Fill(ShapeOf(layer, sprite), layer.Color);
                    break;
            }
        }

        return image;
    }

    private static Shape ShapeOf(SpriteLayer layer, Sprite sprite)
    {
        float w = sprite.Width, h = sprite.Height;
        // Positions scale by each axis, while radii below scale by height alone, so circles stay
        // round in a wide picture. At 200x100, the centre (0.5, 0.5) becomes (100, 50) and a
        // radius of 0.5 becomes 50.
        Vector2 At(Vector2 fraction) => new(fraction.X * w, fraction.Y * h);
        return layer switch
        {
            RoundedRectLayer rect => RoundedRect(rect, sprite, Vector2.Zero),
            CircleLayer circle => Shape.Circle(At(circle.Center), circle.Radius * h),
            CrossLayer cross => Shape.Cross(At(cross.Center), cross.Size * h, cross.Thickness * h),
            PolygonLayer polygon => Shape.Polygon([.. polygon.Points.Select(At)]),
            StarLayer star => Shape.Polygon(StarPoints(At(star.Center), star.OuterRadius * h, star.InnerRadius * h, star.Points, star.RotationDegrees)),
            RingSectorLayer ring => Shape.RingSector(At(ring.Center), ring.InnerRadius * h, ring.OuterRadius * h, ring.StartDegrees, ring.EndDegrees),
            _ => throw new NotSupportedException($"The sprite '{sprite.Name}' has a layer the host cannot draw: {layer.GetType().Name}."),
        };
    }

    private static Shape RoundedRect(RoundedRectLayer rect, Sprite sprite, Vector2 shift)
    {
        float h = sprite.Height;
        // The shift is scaled by height on both axes, unlike the centre, so equal parts move the
        // shadow equally far: at 200x100, a shift of (0.1, -0.1) is 10 pixels right and 10 down.
        var center = new Vector2((rect.Center.X * sprite.Width) + (shift.X * h), (rect.Center.Y + shift.Y) * h);
        var half = new Vector2(rect.Size.X * sprite.Width, rect.Size.Y * h) / 2f;
        return Shape.RoundedBox(center, half, rect.CornerRadius * h);
    }

    private static Vector2[] StarPoints(Vector2 center, float outer, float inner, int points, float degrees)
    {
        // Fewer than two points are raised to two, which still gives a four-cornered outline.
        int tips = Math.Max(2, points);
        var result = new Vector2[tips * 2];
        for (int i = 0; i < result.Length; i++)
        {
            // Vertices alternate between the outer and inner radius, starting straight up and
            // going counter-clockwise. Five points give ten vertices 36 degrees apart, with tips
            // at 90, 162 and so on.
            float angle = (MathF.PI / 2f) + Rotations.ToRadians(degrees) + (i * MathF.PI / tips);
            float r = i % 2 == 0 ? outer : inner;
            result[i] = center + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        return result;
    }

    private void DrawText(ref Image image, Sprite sprite, TextLayer text)
    {
        int size = Math.Max(1, (int)MathF.Round(text.Size * sprite.Height));
        // An outline with no width or a transparent colour counts as zero, so it neither reserves
        // room nor gets drawn.
        float thickness = text.Outline > 0f && text.OutlineColor.W > 0f ? text.Outline * sprite.Height : 0f;
        var extent = Raylib.MeasureTextEx(font, text.Text, size, size / 24f);

        // A line wider than the picture is shrunk until it and its outline fit.
        float room = sprite.Width - (2f * thickness);
        if (extent.X > room && extent.X > 0f)
        {
            // Scales the size by the overshoot and rounds down: size 40 measuring 380 pixels in a
            // room of 190 becomes 20. Letter spacing follows, being a fraction of the size. Where
            // the outline leaves no room, the size stops at 1.
            size = Math.Max(1, (int)MathF.Floor(size * room / extent.X));
        }

        // The words are rendered once in white and stamped in colour: the outline as copies around them.
        var words = Raylib.ImageTextEx(font, text.Text, size, size / 24f, new Color(255, 255, 255, 255));
        try
        {
            var source = new Rectangle(0, 0, words.Width, words.Height);
            // Image rows run downwards, so the height fraction is flipped here, which the shapes
            // do not need.
            var center = new Vector2(text.Center.X * sprite.Width, (1f - text.Center.Y) * sprite.Height);
            var topLeft = center - (new Vector2(words.Width, words.Height) / 2f);
            if (thickness > 0f)
            {
                var outline = Palette.ToColor(text.OutlineColor);
                const int Around = 16;
                for (int i = 0; i < Around; i++)
                {
                    // Sixteen copies, 22.5 degrees apart on a circle as wide as the outline, go
                    // down before the words so that the fill lands on top.
                    float angle = i * 2f * MathF.PI / Around;
                    var at = topLeft + new Vector2(MathF.Cos(angle) * thickness, MathF.Sin(angle) * thickness);
                    Raylib.ImageDraw(ref image, words, source, new Rectangle(at.X, at.Y, words.Width, words.Height), outline);
                }
            }

            var place = new Rectangle(topLeft.X, topLeft.Y, words.Width, words.Height);
            Raylib.ImageDraw(ref image, words, source, place, Palette.ToColor(text.Color));
        }
        finally
        {
            // The word image is unmanaged memory, so it is released even when drawing throws.
            Raylib.UnloadImage(words);
        }
    }
}
