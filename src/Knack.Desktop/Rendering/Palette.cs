using System.Numerics;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>Fixed colours of the shared look that the host itself draws.</summary>
internal static class Palette
{
    public static readonly Color SkyTop = new(0x7E, 0xC8, 0xF2, 0xFF);
    public static readonly Color SkyBottom = new(0xD7, 0xF0, 0xFF, 0xFF);
    public static readonly Color TextOutline = new(0x1C, 0x1C, 0x1E, 0xFF);

    /// <summary>An engine colour (0..1 RGBA) as 8-bit channels.</summary>
    public static Color ToColor(Vector4 rgba) => new(
        (byte)Math.Clamp((int)MathF.Round(rgba.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(rgba.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(rgba.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(rgba.W * 255f), 0, 255));
}
