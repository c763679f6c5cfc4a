/*
 * Paints small sprites into memory and reads single pixels back, then asks shapes directly whether
 * they contain a point. The painting tests go through Paint, which copies the picture into a
 * managed array indexed by column and top-down row. Sprite coordinates are fractions with y up, so
 * expected rows are counted from the other end.
 */
using System.Numerics;
using Knack.Desktop.Rendering;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GamePalette = Knack.Shell.Palette;

namespace Knack.Desktop.Tests;

public sealed unsafe class SpriteRasterizerTests
{
    [Fact]
    public void Circle_IsPaintedWithYUpAndSoftEdges()
    {
        var sprite = new Sprite("Dot", 64, 32).Circle(new Vector2(0.25f, 0.75f), 0.2f, GamePalette.Failure);

        var pixels = Paint(sprite);

        // Centre at x 16, 24 pixels up: row 7 of the top-down image.
        Assert.Equal(new Color(0xFF, 0x3B, 0x30, 0xFF), pixels.At(16, 7));
        // Row 24 is where the dot would land if y were not flipped, and column 48 is its mirror
        // image from left to right.
        Assert.Equal(0, pixels.At(16, 24).A);
        Assert.Equal(0, pixels.At(48, 7).A);
        // A radius of 0.2 of the 32-pixel height is 6.4 pixels, so the rim at x 22.4 crosses
        // column 22 and covers it only in part.
        var edge = pixels.At(16 + 6, 7);
        Assert.InRange(edge.A, 1, 254);
    }

    [Fact]
    public void RoundedRect_SpansTheSpriteWidthAndCutsItsCorners()
    {
        var sprite = new Sprite("Panel", 100, 40)
            .Add(new RoundedRectLayer(new Vector2(0.5f), new Vector2(1f, 1f), 0.25f, Colors.White, new Vector2(0f, -0.1f), Colors.Black));

        var pixels = Paint(sprite);

        Assert.Equal(255, pixels.At(50, 20).A);
        Assert.Equal(255, pixels.At(1, 20).A);
        Assert.Equal(255, pixels.At(98, 20).A);
        Assert.Equal(0, pixels.At(0, 0).A);
        // Row 38 is the last but one, and still pure white: the black given with the downward
        // offset must not show through the face.
        Assert.Equal(new Color(255, 255, 255, 255), pixels.At(50, 38));
    }

    [Fact]
    public void Layers_PaintOverTheOnesBefore()
    {
        var sprite = new Sprite("Stack", 20, 20)
            .RoundedRect(new Vector2(0.5f), Vector2.One, 0f, Colors.Black)
            .Circle(new Vector2(0.5f), 0.3f, Colors.White.WithAlpha(0.5f));

        var pixels = Paint(sprite);

        Assert.Equal(new Color(0, 0, 0, 255), pixels.At(1, 1));
        var middle = pixels.At(10, 10);
        Assert.Equal(255, middle.A);
        // Half-transparent white over black gives 255 * 0.5 = 127.5; the range leaves room for
        // rounding either way.
        Assert.InRange(middle.R, 126, 129);
    }

    [Theory]
    [InlineData(330f, 390f, 0f, true)]
    [InlineData(330f, 390f, 345f, true)]
    [InlineData(330f, 390f, 180f, false)]
    [InlineData(0f, 180f, 90f, true)]
    [InlineData(0f, 180f, 270f, false)]
    [InlineData(-30f, 30f, 350f, true)]
    public void RingSector_CoversItsAnglesCounterClockwiseFromTheRight(float start, float end, float angle, bool inside)
    {
        // Ranges may pass 360 or start below 0, so angles have to match by whole turns: 0 lies in
        // 330 to 390 as 360, and 350 lies in -30 to 30 as -10.
        var shape = Shape.RingSector(Vector2.Zero, 1f, 2f, start, end);
        float radians = angle * MathF.PI / 180f;

        // Radius 1.5 is midway between the inner and outer radius, so the angle alone decides. The
        // centre lies in the hole whatever the angles.
        Assert.Equal(inside, shape.Contains(new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * 1.5f));
        Assert.False(shape.Contains(Vector2.Zero));
    }

    [Fact]
    public void Polygon_FillsConcaveStarsButNotTheirNotches()
    {
        // A four-pointed star: tips at radius 2, notches at radius 0.5 between them.
        var star = new Vector2[8];
        for (int i = 0; i < star.Length; i++)
        {
            float angle = i * MathF.PI / 4f;
            float r = i % 2 == 0 ? 2f : 0.5f;
            star[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }

        var shape = Shape.Polygon(star);

        Assert.True(shape.Contains(Vector2.Zero));
        Assert.True(shape.Contains(new Vector2(1.8f, 0f)));
        // The point lies between two tips, inside the star's convex hull (0.9 + 0.9 < 2) but 1.27
        // from the centre, far beyond the notch at 0.5. A fill that treated the outline as convex
        // would wrongly include it.
        Assert.False(shape.Contains(new Vector2(0.9f, 0.9f)));
    }

    private static Pixels Paint(Sprite sprite)
    {
        var image = new SpriteRasterizer(default).Rasterize(sprite);
        try
        {
            // The pixels are copied out before the finally block frees the image's native memory.
            // Reading them as Color needs an image of four bytes per pixel in RGBA order.
            return new Pixels(image.Width, new Span<Color>(image.Data, image.Width * image.Height).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private sealed record Pixels(int Width, Color[] Data)
    {
        /// <summary>The pixel at a column and a top-down row.</summary>
        public Color At(int x, int row) => Data[(row * Width) + x];
    }
}
