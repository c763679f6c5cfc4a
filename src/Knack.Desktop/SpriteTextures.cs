using Knack.Engine.Ui;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>
/// Sprites as textures, found by what they paint: each picture is rasterised once per run and kept
/// across scene loads, so a reloaded level finds its pictures ready. A picture can be rasterised at
/// once (what the next frame shows) or on a worker thread (what may show later); the main thread
/// uploads finished pictures at the start of a frame, or waits for one the moment it is shown.
/// Pictures that a scene stops showing while it plays (a count, a relabelled button) are freed.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Entry> entries = new(SpriteContentComparer.Instance);

    // The sprite objects met since the last scene load, for a lookup each frame without comparing
    // what they paint.
    private readonly Dictionary<Sprite, Entry> bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> inFlight = [];
    private readonly List<Sprite> dead = [];
    private readonly Func<Font> loadFont;
    private SpriteRasterizer? rasterizer;
    private int scene;

    /// <summary>Textures painted with the font <paramref name="loadFont"/> gives, asked for on the main thread when a first picture is painted.</summary>
    public SpriteTextures(Func<Font> loadFont)
    {
        this.loadFont = loadFont;
    }

    /// <summary>Textures held (or being made) right now.</summary>
    public int Count => entries.Count;

    /// <summary>Pictures met since start-up; a change tells that a sprite not seen before came up.</summary>
    public long Created { get; private set; }

    /// <summary>Pictures rasterised since start-up, on either thread.</summary>
    public long Rasterised { get; private set; }

    /// <summary>The sprite's texture, made now if it is not ready; null when its file cannot be loaded (reported once).</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (!bySprite.TryGetValue(sprite, out var entry))
        {
            if (entries.TryGetValue(sprite, out entry))
            {
                bySprite[sprite] = entry;
            }
            else
            {
                entry = Add(sprite);
                Finish(entry, Rasterise(sprite));
            }
        }

        if (entry.Work is { } work)
        {
            Finish(entry, work.Result);
        }

        return entry.Texture;
    }

    /// <summary>A newly loaded scene comes into play: what it shows is counted as its own from now on.</summary>
    public void BeginScene()
    {
        scene++;
        bySprite.Clear();
    }

    /// <summary>Makes the sprite's texture now unless it is held: for what the coming frame shows.</summary>
    public void Prepare(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var entry))
        {
            entry.Scene = scene;
            return;
        }

        Finish(Add(sprite), Rasterise(sprite));
    }

    /// <summary>Starts rasterising the sprite on a worker unless it is held: for what may show later.</summary>
    public void Prefetch(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var existing))
        {
            existing.Scene = scene;
            return;
        }

        var entry = Add(sprite);
        var painter = Rasterizer();
        entry.Work = Task.Run(() => Rasterise(sprite, painter));
        inFlight.Add(entry);
    }

    /// <summary>Uploads the pictures the worker finished; cheap when there are none.</summary>
    public void UploadFinished()
    {
        for (int i = inFlight.Count - 1; i >= 0; i--)
        {
            var entry = inFlight[i];
            if (entry.Work is { IsCompleted: true } work)
            {
                Finish(entry, work.Result);
            }

            if (entry.Work is null)
            {
                inFlight.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Frees the pictures that the current scene showed and no sprite in <paramref name="live"/> shows
    /// any more (a count, a relabelled button). Pictures of earlier scenes are kept for the run.
    /// </summary>
    public void FreeUnused(IReadOnlySet<Sprite> live)
    {
        dead.Clear();
        foreach (var (sprite, entry) in entries)
        {
            if (entry.Scene == scene && entry.Work is null && !live.Contains(sprite))
            {
                dead.Add(sprite);
            }
        }

        foreach (var sprite in dead)
        {
            if (entries.Remove(sprite, out var entry) && entry.Texture is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        if (dead.Count > 0)
        {
            bySprite.Clear();
        }

        dead.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            if (entry.Work is { } work)
            {
                try
                {
                    if (work.Result is { } picture)
                    {
                        Raylib.UnloadImage(picture);
                    }
                }
                catch (AggregateException)
                {
                    // A picture that failed to paint has nothing to free.
                }
            }
            else if (entry.Texture is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        entries.Clear();
        bySprite.Clear();
        inFlight.Clear();
    }

    /// <summary>The picture of a sprite in memory (no GPU work, so any thread may call it); null when its file cannot be read.</summary>
    private Image? Rasterise(Sprite sprite) => Rasterise(sprite, Rasterizer());

    /// <summary>The painter of generated pictures, made on first need (on the main thread: the font's texture is loaded with it).</summary>
    private SpriteRasterizer Rasterizer() => rasterizer ??= new SpriteRasterizer(loadFont());

    private static Image? Rasterise(Sprite sprite, SpriteRasterizer painter)
    {
        if (sprite.FilePath is { } file)
        {
            var picture = Raylib.LoadImage(Path.Combine(AppContext.BaseDirectory, file));
            if (!Raylib.IsImageValid(picture))
            {
                Console.Error.WriteLine($"Knack.Desktop: cannot load the picture '{file}' of sprite '{sprite.Name}'");
                return null;
            }

            return picture;
        }

        return painter.Rasterize(sprite);
    }

    private Entry Add(Sprite sprite)
    {
        var entry = new Entry { Scene = scene };
        entries.Add(sprite, entry);
        bySprite[sprite] = entry;
        Created++;
        return entry;
    }

    private void Finish(Entry entry, Image? image)
    {
        entry.Work = null;
        Rasterised++;
        if (image is not { } picture)
        {
            return;
        }

        var texture = Raylib.LoadTextureFromImage(picture);
        Raylib.UnloadImage(picture);

        // Pictures are usually shown smaller than they were drawn: mipmaps keep the edges smooth.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        entry.Texture = texture;
    }

    private sealed class Entry
    {
        public Texture2D? Texture { get; set; }

        /// <summary>The worker's rasterising, until its picture is uploaded.</summary>
        public Task<Image?>? Work { get; set; }

        /// <summary>The last scene (counted by <see cref="BeginScene"/>) that showed it.</summary>
        public int Scene { get; set; }
    }
}
