using System.Numerics;
using Color = Raylib_cs.Color;

namespace Knack.Desktop.Tests;

/// <summary>
/// The pixels of a picture that blend a flat shape's colour into the sky behind it, row by row: each
/// row's sky is its first pixel (the sky's gradient is vertical), the shape's colour is the picture's
/// middle. A blend is kept as the share of the shape's colour it holds.
/// </summary>
internal sealed class EdgeBlends
{
    private const float Least = 0.08f;
    private const float Most = 0.92f;

    private readonly List<float> shares = [];

    /// <summary>Rows that show some of the shape.</summary>
    public int SquareRows { get; private set; }

    /// <summary>Pixels that hold a blend of the sky and the shape, neither the one nor the other.</summary>
    public int Blended => shares.Count;

    public static EdgeBlends Read(Picture picture)
    {
        var blends = new EdgeBlends();
        var shape = Rgb(picture.AtWindowPoint(picture.Width / 2f, picture.Height / 2f));
        for (int y = 0; y < picture.Height; y++)
        {
            var sky = Rgb(picture.AtWindowPoint(0, y));
            var across = shape - sky;
            float length = across.Length();
            if (length < 60f)
            {
                continue;
            }

            bool seen = false;
            for (int x = 0; x < picture.Width; x++)
            {
                var offset = Rgb(picture.AtWindowPoint(x, y)) - sky;
                float share = Vector3.Dot(offset, across) / (length * length);
                float apart = (offset - (share * across)).Length();
                if (apart > 0.12f * length)
                {
                    continue;
                }

                seen |= share > Most;
                if (share is > Least and < Most)
                {
                    blends.shares.Add(share);
                }
            }

            blends.SquareRows += seen ? 1 : 0;
        }

        return blends;
    }

    /// <summary>
    /// How the blends fall on the steps of <paramref name="samples"/> per pixel (1/N, 2/N, ...): the
    /// steps that at least a few blends show, and the blends that lie between two steps.
    /// </summary>
    public (int Seen, int OffStep) Steps(int samples)
    {
        var counts = new int[samples + 1];
        int offStep = 0;
        foreach (float share in shares)
        {
            float step = share * samples;
            int nearest = (int)MathF.Round(step);
            if (MathF.Abs(step - nearest) <= 0.2f)
            {
                counts[nearest]++;
            }
            else
            {
                offStep++;
            }
        }

        int seen = 0;
        for (int k = 1; k < samples; k++)
        {
            seen += counts[k] >= 3 ? 1 : 0;
        }

        return (seen, offStep);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
