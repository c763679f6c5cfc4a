using Knack.Engine.Core;
using Knack.Engine.Ui;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>
/// Draws the screen-space UI over the scene in the UI's drawing order: each picture stretched over its
/// element's rectangle and turned about its pivot by the element's rotation.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly SpriteTextures textures;
    private readonly List<Sprite> later = [];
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

    /// <summary>Whether a sprite came up since the last <see cref="Prepare"/>: the one it replaced may be dead.</summary>
    public bool MetNewSprites => textures.Created != createdAtPrepare;

    /// <summary>
    /// Readies the sprites of every picture in the loaded scenes, hidden ones included, so that a
    /// banner that shows up later does not stall the frame it appears in: what the coming frame shows
    /// now, the rest on a worker. Frees the pictures this scene stopped showing; those of earlier
    /// scenes (before a <paramref name="sceneLoad"/>) are kept, so a reload finds them ready.
    /// </summary>
    public void Prepare(IEnumerable<SceneObject> roots, bool sceneLoad)
    {
        if (sceneLoad)
        {
            textures.BeginScene();
            later.Clear();
        }

        var images = new List<UIImage>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(images, includeInactive: true);
        }

        var live = new HashSet<Sprite>(SpriteContentComparer.Instance);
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

        // What is hidden is started from the next frame on, so that the first frame waits for nothing
        // it does not show.
        laterWaitsAFrame = later.Count > 0;
        textures.FreeUnused(live);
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
        if (later.Count == 0)
        {
            return;
        }

        if (laterWaitsAFrame)
        {
            laterWaitsAFrame = false;
            return;
        }

        foreach (var sprite in later)
        {
            textures.Prefetch(sprite);
        }

        later.Clear();
        createdAtPrepare = textures.Created;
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
