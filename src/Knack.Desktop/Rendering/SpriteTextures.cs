using Knack.Engine.Ui;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// Sprites as textures, found by what they paint: each picture is rasterised once per run and kept
/// across scene loads, so a reloaded level finds its pictures ready. Pictures are rasterised (with
/// their mipmaps) on worker threads, those the next frame shows at once and the rest ahead of need;
/// the main thread only uploads finished pictures, and waits for one the moment it is shown.
/// Pictures that a scene stops showing while it plays (a count, a relabelled button) are freed;
/// those it may show again are kept.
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

    /// <summary>Pictures rasterised since start-up.</summary>
    public long Rasterised { get; private set; }

    /// <summary>Pictures freed since start-up because their scene stopped showing them.</summary>
    public long Freed { get; private set; }

    /// <summary>
    /// Pictures first met when a frame drew them, not readied before (<see cref="Prepare"/>,
    /// <see cref="Prefetch"/>): a frame waited for each of them to be painted.
    /// </summary>
    public long MetUnannounced { get; private set; }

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
                MetUnannounced++;
                entry = Start(sprite);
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

    /// <summary>
    /// Starts rasterising the sprite on a worker unless it is held, for what the coming frame shows:
    /// the pictures of one frame are painted side by side, and the frame waits for each as it draws it.
    /// </summary>
    public void Prepare(Sprite sprite) => Prefetch(sprite);

    /// <summary>Starts rasterising the sprite on a worker unless it is held: for what may show later.</summary>
    public void Prefetch(Sprite sprite)
    {
        // The sprite object is looked up by reference from now on, so that the frame that first shows
        // it finds it without comparing what it paints, or adding to the lookup.
        if (entries.TryGetValue(sprite, out var existing))
        {
            existing.Scene = scene;
            bySprite[sprite] = existing;
            return;
        }

        Start(sprite);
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
            if (entries.Remove(sprite, out var entry))
            {
                Freed++;
                if (entry.Texture is { } texture)
                {
                    Raylib.UnloadTexture(texture);
                }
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

    /// <summary>The painter of generated pictures, made on first need (on the main thread: the font's texture is loaded with it).</summary>
    private SpriteRasterizer Rasterizer() => rasterizer ??= new SpriteRasterizer(loadFont());

    /// <summary>
    /// The picture of a sprite in memory with its mipmaps, for textures shown smaller than they were
    /// drawn (no GPU work, so any thread may call it); null when its file cannot be read.
    /// </summary>
    private static Image? Rasterise(Sprite sprite, SpriteRasterizer painter)
    {
        Image picture;
        if (sprite.FilePath is { } file)
        {
            picture = Raylib.LoadImage(Path.Combine(AppContext.BaseDirectory, file));
            if (!Raylib.IsImageValid(picture))
            {
                Console.Error.WriteLine($"Knack.Desktop: cannot load the picture '{file}' of sprite '{sprite.Name}'");
                return null;
            }
        }
        else
        {
            picture = painter.Rasterize(sprite);
        }

        Raylib.ImageMipmaps(ref picture);
        return picture;
    }

    /// <summary>A new entry for the sprite, its picture being rasterised on a worker.</summary>
    private Entry Start(Sprite sprite)
    {
        var entry = Add(sprite);
        var painter = Rasterizer();
        entry.Work = Task.Run(() => Rasterise(sprite, painter));
        inFlight.Add(entry);
        return entry;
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

        // Pictures are usually shown smaller than they were drawn: their mipmaps, made with them,
        // keep the edges smooth.
        var texture = Raylib.LoadTextureFromImage(picture);
        Raylib.UnloadImage(picture);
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
