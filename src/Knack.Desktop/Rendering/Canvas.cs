using System.Numerics;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// An RGBA image to paint shapes into, with y up as the sprites count it. Edge pixels are covered by
/// 4x4 samples, so edges come out smooth; colours blend over what is there (straight alpha).
/// </summary>
internal sealed unsafe class Canvas
{
    private const int Samples = 4;
    private readonly Image image;

    public Canvas(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            throw new ArgumentException("The canvas paints 8-bit RGBA images.", nameof(image));
        }

        this.image = image;
    }

    public void Fill(Shape shape, Vector4 color)
    {
        if (color.W <= 0f)
        {
            return;
        }

        int width = image.Width, height = image.Height;
        int x0 = Math.Max(0, (int)MathF.Floor(shape.Min.X)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(shape.Max.X));
        int y0 = Math.Max(0, (int)MathF.Floor(shape.Min.Y)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(shape.Max.Y));
        if (x1 < x0 || y1 < y0)
        {
            return;
        }

        // Pixel corners are tested once each; only pixels whose corners disagree (the edges) are
        // sampled finely. Features thinner than a pixel between corners are let go.
        int cornersWide = x1 - x0 + 2;
        var corners = new bool[cornersWide * (y1 - y0 + 2)];
        for (int cy = y0; cy <= y1 + 1; cy++)
        {
            for (int cx = x0; cx <= x1 + 1; cx++)
            {
                corners[((cy - y0) * cornersWide) + (cx - x0)] = shape.Contains(new Vector2(cx, cy));
            }
        }

        var pixels = (Color*)image.Data;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int at = ((y - y0) * cornersWide) + (x - x0);
                bool a = corners[at], b = corners[at + 1], c = corners[at + cornersWide], d = corners[at + cornersWide + 1];
                float coverage;
                if (a && b && c && d)
                {
                    coverage = 1f;
                }
                else if (!a && !b && !c && !d)
                {
                    continue;
                }
                else
                {
                    coverage = Sample(shape, x, y);
                }

                // Image rows run top-down.
                ref var pixel = ref pixels[((height - 1 - y) * width) + x];
                pixel = Over(pixel, color, coverage);
            }
        }
    }

    private static float Sample(Shape shape, int x, int y)
    {
        int inside = 0;
        for (int sy = 0; sy < Samples; sy++)
        {
            for (int sx = 0; sx < Samples; sx++)
            {
                var p = new Vector2(x + ((sx + 0.5f) / Samples), y + ((sy + 0.5f) / Samples));
                inside += shape.Contains(p) ? 1 : 0;
            }
        }

        return inside / (float)(Samples * Samples);
    }

    /// <summary>Paints <paramref name="color"/> at <paramref name="coverage"/> over <paramref name="below"/>.</summary>
    public static Color Over(Color below, Vector4 color, float coverage)
    {
        float a = color.W * coverage;
        float b = below.A / 255f;
        float outA = a + (b * (1f - a));
        if (outA <= 0f)
        {
            return new Color(0, 0, 0, 0);
        }

        float Mix(float src, byte dst) => ((src * a) + (dst / 255f * b * (1f - a))) / outA;
        return Palette.ToColor(new Vector4(Mix(color.X, below.R), Mix(color.Y, below.G), Mix(color.Z, below.B), outA));
    }
}
