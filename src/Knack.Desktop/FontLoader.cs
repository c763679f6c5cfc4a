using System.Diagnostics;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>Loads the bold sans-serif TrueType font the system has, falling back to the built-in font.</summary>
internal static class FontLoader
{
    /// <summary>Glyph size the font is rasterised at; text is drawn scaled down from it.</summary>
    public const int BaseSize = 96;

    // Asking fontconfig starts a process of its own: it runs beside the window's opening.
    private static readonly Lazy<Task<string?>> Search = new(() => Task.Run(FindSystemFont));

    /// <summary>Starts looking for the font file in the background, so that <see cref="LoadUiFont"/> finds it ready.</summary>
    public static void BeginSearch() => _ = Search.Value;

    public static Font LoadUiFont()
    {
        string? file = Search.Value.Result;
        if (file is not null)
        {
            var font = Raylib.LoadFontEx(file, BaseSize, null, 0);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return font;
            }
        }

        return Raylib.GetFontDefault();
    }

    /// <summary>Asks fontconfig for a bold sans-serif font file; null when there is none.</summary>
    private static string? FindSystemFont()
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
}
