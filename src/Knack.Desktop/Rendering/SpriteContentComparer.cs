using Knack.Engine.Ui;

namespace Knack.Desktop.Rendering;

/// <summary>
/// Sprites that paint the same picture: the same size and layers, or the same file. Scenes build their
/// sprites anew on every load, so textures are found by what they show, not by the sprite object.
/// </summary>
internal sealed class SpriteContentComparer : IEqualityComparer<Sprite>
{
    public static readonly SpriteContentComparer Instance = new();

    public bool Equals(Sprite? x, Sprite? y)
    {
        if (ReferenceEquals(x, y))
        {
            return true;
        }

        if (x is null || y is null || x.Width != y.Width || x.Height != y.Height || x.FilePath != y.FilePath
            || x.Layers.Count != y.Layers.Count)
        {
            return false;
        }

        for (int i = 0; i < x.Layers.Count; i++)
        {
            if (!SameLayer(x.Layers[i], y.Layers[i]))
            {
                return false;
            }
        }

        return true;
    }

    public int GetHashCode(Sprite sprite)
    {
        var hash = new HashCode();
        hash.Add(sprite.Width);
        hash.Add(sprite.Height);
        hash.Add(sprite.FilePath);
        var layers = sprite.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            // A polygon's points are a list, compared by reference in the record: hash what it paints.
            var layer = layers[i];
            hash.Add(layer is PolygonLayer polygon ? polygon.Points.Count : layer.GetHashCode());
        }

        return hash.ToHashCode();
    }

    private static bool SameLayer(SpriteLayer a, SpriteLayer b)
    {
        if (a is PolygonLayer pa && b is PolygonLayer pb)
        {
            if (pa.Color != pb.Color || pa.Points.Count != pb.Points.Count)
            {
                return false;
            }

            for (int i = 0; i < pa.Points.Count; i++)
            {
                if (pa.Points[i] != pb.Points[i])
                {
                    return false;
                }
            }

            return true;
        }

        return a.Equals(b);
    }
}
