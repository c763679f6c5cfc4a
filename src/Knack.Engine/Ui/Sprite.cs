using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>
/// A picture the host turns into a texture once and caches per sprite: either a description (a size
/// in pixels and ordered layers of shapes and text, see <see cref="SpriteLayer"/>) or an image file
/// the project made itself. Add layers while building a scene; a sprite is not changed after it has
/// been shown (the host would keep the old texture).
/// </summary>
public sealed class Sprite
{
    private readonly List<SpriteLayer> layers = [];

    /// <exception cref="ArgumentOutOfRangeException">A size is below 1 pixel or above 4096.</exception>
    public Sprite(string name, int width, int height)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, 4096);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, 4096);
        Width = width;
        Height = height;
    }

    private Sprite(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    /// <summary>The sprite's name.</summary>
    public string Name { get; }

    /// <summary>Width in pixels of the generated picture; 0 for a file until the host loads it.</summary>
    public int Width { get; }

    /// <summary>Height in pixels of the generated picture; 0 for a file until the host loads it.</summary>
    public int Height { get; }

    /// <summary>Width over height of the generated picture (1 for a file).</summary>
    public float Aspect => Height > 0 ? Width / (float)Height : 1f;

    /// <summary>The image file (PNG) this sprite shows, relative to the application folder, or null.</summary>
    public string? FilePath { get; }

    /// <summary>The layers, painted in order, each over the ones before; empty for a file.</summary>
    public IReadOnlyList<SpriteLayer> Layers => layers;

    /// <summary>A sprite that shows an image file of the project's own (PNG).</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted or leaves the application folder.</exception>
    public static Sprite FromFile(string name, string relativePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(relativePath);
        if (Path.IsPathRooted(relativePath) || relativePath.Replace('\\', '/').Split('/').Contains(".."))
        {
            throw new ArgumentException($"'{relativePath}' must be a path inside the application folder.", nameof(relativePath));
        }

        return new Sprite(name, relativePath);
    }

    /// <summary>Adds a layer on top of those before it.</summary>
    /// <exception cref="InvalidOperationException">The sprite shows a file.</exception>
    public Sprite Add(SpriteLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (FilePath is not null)
        {
            throw new InvalidOperationException($"The sprite '{Name}' shows a file and takes no layers.");
        }

        layers.Add(layer);
        return this;
    }

    /// <summary>Adds a filled rounded rectangle; returns this sprite, so that calls chain.</summary>
    /// <param name="center">Centre as a fraction of the sprite (0,0 bottom-left, 1,1 top-right).</param>
    /// <param name="size">Width and height as fractions of the sprite.</param>
    /// <param name="cornerRadius">Corner radius as a fraction of the sprite's height.</param>
    /// <param name="color">RGBA, each channel 0..1.</param>
    /// <exception cref="InvalidOperationException">The sprite shows a file.</exception>
    public Sprite RoundedRect(Vector2 center, Vector2 size, float cornerRadius, Vector4 color) =>
        Add(new RoundedRectLayer(center, size, cornerRadius, color));

    /// <summary>Adds a filled disc; returns this sprite, so that calls chain.</summary>
    /// <param name="center">Centre as a fraction of the sprite (0,0 bottom-left, 1,1 top-right).</param>
    /// <param name="radius">Radius as a fraction of the sprite's height.</param>
    /// <param name="color">RGBA, each channel 0..1.</param>
    /// <exception cref="InvalidOperationException">The sprite shows a file.</exception>
    public Sprite Circle(Vector2 center, float radius, Vector4 color) => Add(new CircleLayer(center, radius, color));

    /// <summary>
    /// Adds a line of text; returns this sprite, so that calls chain. A line wider than the sprite is shrunk to
    /// fit.
    /// </summary>
    /// <param name="text">The text.</param>
    /// <param name="center">Centre as a fraction of the sprite (0,0 bottom-left, 1,1 top-right).</param>
    /// <param name="size">Text height as a fraction of the sprite's height.</param>
    /// <param name="color">RGBA, each channel 0..1.</param>
    /// <param name="outline">Outline thickness as a fraction of the sprite's height; 0 for none.</param>
    /// <param name="outlineColor">The outline's colour.</param>
    /// <exception cref="InvalidOperationException">The sprite shows a file.</exception>
    public Sprite Text(string text, Vector2 center, float size, Vector4 color, float outline = 0f, Vector4 outlineColor = default) =>
        Add(new TextLayer(text, center, size, color, outline, outlineColor));

    /// <summary>The sprite's name.</summary>
    public override string ToString() => Name;
}
