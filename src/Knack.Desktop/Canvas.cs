using System.Numerics;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>
/// An RGBA image to paint shapes into, with y up as the sprites count it. Each pixel is covered by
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
        var pixels = (Color*)image.Data;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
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

                if (inside > 0)
                {
                    // Image rows run top-down.
                    ref var pixel = ref pixels[((height - 1 - y) * width) + x];
                    pixel = Over(pixel, color, inside / (float)(Samples * Samples));
                }
            }
        }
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
