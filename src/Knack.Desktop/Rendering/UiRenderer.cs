using Knack.Engine.Core;
using Knack.Engine.Ui;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// Draws the screen-space UI over the scene in the UI's drawing order: each picture stretched over its
/// element's rectangle and turned about its pivot by the element's rotation.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly SpriteTextures textures;
    private readonly List<Sprite> later = [];

    // Kept between preparations, so that preparing again in play allocates nothing.
    private readonly List<UIImage> images = [];
    private readonly List<Component> components = [];
    private readonly HashSet<Sprite> live = new(SpriteContentComparer.Instance);

    /// <summary>The pictures the loaded scenes' components keep in their scene fields to show later (a banner's).</summary>
    private readonly HashSet<Sprite> kept = new(SpriteContentComparer.Instance);
    private readonly List<SceneObject> keptRoots = [];
    private Font? font;
    private bool laterWaitsAFrame;
    private long createdAtPrepare;

    public UiRenderer()
    {
        // The font is loaded when a first picture is painted: often not for the first frame.
        textures = new SpriteTextures(() => font ??= FontLoader.LoadUiFont());
    }

    public int SpriteTextureCount => textures.Count;

    /// <summary>Where the next frames' pictures are written down (see <see cref="FrameCapture"/>); null for none.</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Pictures drawn in the last frame.</summary>
    public int FramePictures { get; private set; }

    public long SpritesRasterised => textures.Rasterised;

    /// <summary>Pictures met since the window opened (see <see cref="SpriteTextures.Created"/>).</summary>
    public long SpritesMet => textures.Created;

    /// <summary>Pictures freed in play since the window opened.</summary>
    public long SpritesFreed => textures.Freed;

    /// <summary>Pictures a frame met without their being readied first, and waited for (see <see cref="SpriteTextures.MetUnannounced"/>).</summary>
    public long SpritesMetUnannounced => textures.MetUnannounced;

    /// <summary>Whether a sprite came up since the last <see cref="Prepare"/>: the one it replaced may be dead.</summary>
    public bool MetNewSprites => textures.Created != createdAtPrepare;

    /// <summary>
    /// Readies the sprites of every picture in the loaded scenes, hidden ones included, and those the
    /// scenes' components keep to show later (a banner's pictures), so that nothing shown later stalls
    /// the frame it appears in: what the coming frame shows now, the rest on workers from the next
    /// frame on. Frees the pictures this scene stopped showing and keeps no more; those of earlier
    /// scenes (before a <paramref name="sceneLoad"/>) are kept, so a reload finds them ready.
    /// </summary>
    public void Prepare(List<SceneObject> roots, bool sceneLoad)
    {
        if (sceneLoad)
        {
            textures.BeginScene();
            later.Clear();
            kept.Clear();
        }

        images.Clear();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(images, includeInactive: true);
        }

        live.Clear();
        foreach (var image in images)
        {
            if (image.Sprite is { } sprite && live.Add(sprite) && image.Enabled && image.SceneObject.ActiveInHierarchy)
            {
                textures.Prepare(sprite);
            }
        }

        foreach (var image in images)
        {
            if (image.Sprite is { } sprite && !(image.Enabled && image.SceneObject.ActiveInHierarchy))
            {
                later.Add(sprite);
            }
        }

        images.Clear();
        if (sceneLoad)
        {
            // Read from the next frame on, with the hidden pictures: the first frame needs none of them.
            keptRoots.Clear();
            keptRoots.AddRange(roots);
        }
        else
        {
            FindKeptPictures(roots);
        }

        // What is hidden is started from the next frame on, so that the first frame waits for nothing
        // it does not show.
        laterWaitsAFrame = later.Count > 0 || keptRoots.Count > 0;
        live.UnionWith(kept);
        textures.FreeUnused(live);
        live.Clear();
        createdAtPrepare = textures.Created;
    }

    public void Draw(UiModule module, int width, int height)
    {
        textures.UploadFinished();
        StartHiddenPictures();
        var images = module.Images;
        FramePictures = 0;
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (!image.Enabled)
            {
                continue;
            }

            var element = image.Element;
            var rect = element.GetPixelRect(width, height);
            var pivot = SpaceConversion.WindowToDrawing(element.GetPivotPixel(width, height), height);
            var look = ButtonLook.Of(image);
            var (dest, origin) = look.Apply(new Rectangle(pivot.X, pivot.Y, rect.Width, rect.Height), SpaceConversion.PivotToDrawing(element.Pivot, rect.Size));
            float rotation = SpaceConversion.ScreenTurnToDrawing(element.RotationDegrees);
            var tint = look.Tint(Palette.ToColor(image.Color));
            if (image.Sprite is { } sprite && textures.Get(sprite) is { } texture)
            {
                var source = new Rectangle(0, 0, texture.Width, texture.Height);
                Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
                Capture?.Pictures.Add(new(texture, source, dest, origin, rotation, tint));
                FramePictures++;
                if (look.Glow > 0)
                {
                    // The same picture added over itself, faintly: lighter, and nothing where it is clear.
                    var glow = new Color(look.Glow, look.Glow, look.Glow, tint.A);
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    Raylib.DrawTexturePro(texture, source, dest, origin, rotation, glow);
                    Raylib.EndBlendMode();
                    Capture?.Pictures.Add(new(texture, source, dest, origin, rotation, glow));
                    FramePictures++;
                }
            }
            else if (image.Sprite is null)
            {
                Raylib.DrawRectanglePro(dest, origin, rotation, tint);
                Capture?.Pictures.Add(new(null, default, dest, origin, rotation, tint));
                FramePictures++;
            }
        }
    }

    private void StartHiddenPictures()
    {
        if (later.Count == 0 && keptRoots.Count == 0)
        {
            return;
        }

        if (laterWaitsAFrame)
        {
            laterWaitsAFrame = false;
            return;
        }

        if (keptRoots.Count > 0)
        {
            FindKeptPictures(keptRoots);
            keptRoots.Clear();
            later.AddRange(kept);
        }

        foreach (var sprite in later)
        {
            textures.Prefetch(sprite);
        }

        // Those started now count as met, so the next frame prepares again: a picture replaced
        // meanwhile is freed then.
        later.Clear();
    }

    /// <summary>Reads the pictures the components under <paramref name="roots"/> keep in their scene fields into <see cref="kept"/>.</summary>
    private void FindKeptPictures(List<SceneObject> roots)
    {
        kept.Clear();
        components.Clear();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(components, includeInactive: true);
        }

        foreach (var component in components)
        {
            SceneFields.CollectValues(component, kept);
        }

        components.Clear();
    }

    public void Dispose()
    {
        textures.Dispose();
        if (font is { } loaded && loaded.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(loaded);
        }
    }
}
