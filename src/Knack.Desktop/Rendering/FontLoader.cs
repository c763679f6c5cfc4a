using System.Diagnostics;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// Loads the bold sans-serif TrueType font the system has, falling back to the built-in font. The font
/// only paints text into pictures in memory (<see cref="SpriteRasterizer"/>), so everything but one
/// small texture upload is done on a worker, beside the window's opening: finding the file, rasterising
/// the glyphs and building their atlas, once.
/// </summary>
internal static unsafe class FontLoader
{
    /// <summary>Glyph size the font is rasterised at; text is drawn scaled down from it.</summary>
    public const int BaseSize = 96;

    /// <summary>Pixels round each glyph in the atlas: the window library's own choice for TrueType fonts.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Where the common Linux distributions put a bold sans-serif font, most common first.</summary>
    private static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
    ];

    private static Task<Glyphs?>? loading;

    /// <summary>
    /// Starts finding and rasterising the font on a thread of its own, so that <see cref="LoadUiFont"/>
    /// finds it ready: the caller's thread neither loads the font nor waits for the thread pool to start.
    /// </summary>
    public static void BeginLoading()
    {
        if (loading is not null)
        {
            return;
        }

        var glyphs = new TaskCompletionSource<Glyphs?>(TaskCreationOptions.RunContinuationsAsynchronously);
        loading = glyphs.Task;
        var thread = new Thread(() =>
        {
            try
            {
                glyphs.SetResult(LoadGlyphs());
            }
            catch (Exception e)
            {
                // Handed to the window's thread, which meets it when it asks for the font.
                glyphs.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "UI font",
        };
        thread.Start();
    }

    /// <summary>
    /// The UI font, on the thread that owns the window; each call takes the glyphs of one
    /// <see cref="BeginLoading"/> (or loads them now), for one window, which unloads the font with it.
    /// </summary>
    public static Font LoadUiFont()
    {
        var glyphs = (loading ?? Task.Run(LoadGlyphs)).Result;
        loading = null;
        if (glyphs is null)
        {
            return Raylib.GetFontDefault();
        }

        // The library measures and paints text only with a font whose texture is loaded; the texture
        // itself is never drawn, so it needs no mipmaps.
        var texture = Raylib.LoadTextureFromImage(glyphs.Atlas);
        Raylib.UnloadImage(glyphs.Atlas);
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = glyphs.Recs,
            Glyphs = glyphs.Infos,
        };
    }

    /// <summary>The font file: one of the known places, else what fontconfig names; null when there is none.</summary>
    internal static string? FindFontFile()
    {
        foreach (string file in KnownFiles)
        {
            if (File.Exists(file))
            {
                return file;
            }
        }

        return AskFontconfig();
    }

    /// <summary>Rasterises the printable ASCII glyphs and builds their atlas, in memory only: any thread may call it.</summary>
    private static Glyphs? LoadGlyphs()
    {
        if (FindFontFile() is not { } file)
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        const int Count = 95;
        GlyphInfo* infos;
        fixed (byte* bytes = data)
        {
            infos = Raylib.LoadFontData(bytes, data.Length, BaseSize, null, 0, FontType.Default);
        }

        if (infos is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(infos, &recs, Count, BaseSize, GlyphPadding, 0);

        // Painting text copies the glyphs' own pictures: cut them from the atlas, in its format, as
        // the library does when it loads a font.
        for (int i = 0; i < Count; i++)
        {
            Raylib.UnloadImage(infos[i].Image);
            infos[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new Glyphs(infos, recs, Count, atlas);
    }

    /// <summary>Asks fontconfig for a bold sans-serif font file; null when there is none.</summary>
    private static string? AskFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans:bold");
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            bool trueType = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return trueType && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>A font's glyphs in memory: their pictures and places, and the atlas they were cut from.</summary>
    private sealed class Glyphs(GlyphInfo* infos, Rectangle* recs, int count, Image atlas)
    {
        public GlyphInfo* Infos { get; } = infos;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }
}
