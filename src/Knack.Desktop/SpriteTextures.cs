using Knack.Engine.Ui;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>Sprites as textures: generated pictures rasterised once per sprite, image files loaded once.</summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D?> textures = new(ReferenceEqualityComparer.Instance);
    private readonly SpriteRasterizer rasterizer;

    public SpriteTextures(Font font)
    {
        rasterizer = new SpriteRasterizer(font);
    }

    public int Count => textures.Count;

    /// <summary>Textures made since start-up; a change tells that a sprite not seen before came up.</summary>
    public long Created { get; private set; }

    /// <summary>The sprite's texture; null when its file cannot be loaded (reported once).</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (!textures.TryGetValue(sprite, out var texture))
        {
            texture = Create(sprite);
            textures.Add(sprite, texture);
            Created++;
        }

        return texture;
    }

    /// <summary>Unloads the textures of every sprite not in <paramref name="live"/>.</summary>
    public void KeepOnly(IReadOnlySet<Sprite> live)
    {
        foreach (var (sprite, texture) in textures.ToArray())
        {
            if (!live.Contains(sprite))
            {
                if (texture is { } t)
                {
                    Raylib.UnloadTexture(t);
                }

                textures.Remove(sprite);
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        textures.Clear();
    }

    private Texture2D? Create(Sprite sprite)
    {
        Image image;
        if (sprite.FilePath is { } file)
        {
            image = Raylib.LoadImage(Path.Combine(AppContext.BaseDirectory, file));
            if (!Raylib.IsImageValid(image))
            {
                Console.Error.WriteLine($"Knack.Desktop: cannot load the picture '{file}' of sprite '{sprite.Name}'");
                return null;
            }
        }
        else
        {
            image = rasterizer.Rasterize(sprite);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);

        // Pictures are usually shown smaller than they were drawn: mipmaps keep the edges smooth.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
