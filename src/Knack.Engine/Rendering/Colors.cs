using System.Globalization;
using System.Numerics;

namespace Knack.Engine.Rendering;

/// <summary>
/// Colours as the engine stores them: RGBA vectors with each channel 0..1 (sRGB values divided by
/// 255), and the few every picture needs. A game keeps its own palette in these terms.
/// </summary>
public static class Colors
{
    /// <summary>Opaque white.</summary>
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);
    /// <summary>Fully transparent black.</summary>
    public static readonly Vector4 Clear = new(0f, 0f, 0f, 0f);

    /// <summary>Parses "#RRGGBB" (the '#' optional) with the given alpha.</summary>
    /// <exception cref="FormatException">The text is not six hexadecimal digits.</exception>
    public static Vector4 FromHex(string hex, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.AsSpan().TrimStart('#');
        if (digits.Length != 6 || !int.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB.");
        }

        return new Vector4(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
    }

    /// <summary>The same colour with alpha <paramref name="alpha"/> (0 transparent to 1 opaque).</summary>
    public static Vector4 WithAlpha(this Vector4 color, float alpha) => color with { W = alpha };
}
