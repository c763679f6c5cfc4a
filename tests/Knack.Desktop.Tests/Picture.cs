using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>A PNG read back into pixels, rows top-down as the file stores them.</summary>
internal sealed class Picture
{
    private readonly Color[] pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var data = new Span<Color>(image.Data, image.Width * image.Height).ToArray();
            return new Picture(image.Width, image.Height, data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at an engine window point (origin bottom-left, y up).</summary>
    public Color AtWindowPoint(float x, float y)
    {
        int column = Math.Clamp((int)x, 0, Width - 1);
        int row = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
        return pixels[(row * Width) + column];
    }

    /// <summary>How many pixels of a window rectangle (origin bottom-left) match a test.</summary>
    public int Count(float x, float y, float width, float height, Func<Color, bool> match)
    {
        int found = 0;
        for (int py = (int)y; py < (int)(y + height); py++)
        {
            for (int px = (int)x; px < (int)(x + width); px++)
            {
                found += match(AtWindowPoint(px, py)) ? 1 : 0;
            }
        }

        return found;
    }

    public int DistinctColours()
    {
        var distinct = new HashSet<int>();
        foreach (var c in pixels)
        {
            distinct.Add(c.R << 16 | c.G << 8 | c.B);
        }

        return distinct.Count;
    }
}
