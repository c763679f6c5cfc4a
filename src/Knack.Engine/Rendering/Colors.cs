using System.Globalization;
using System.Numerics;

namespace Knack.Engine.Rendering;

/// <summary>
/// Colours as the engine stores them: RGBA vectors with each channel 0..1 (sRGB values divided by
/// 255), plus the shared palette of the game's look.
/// </summary>
public static class Colors
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Vector4 Clear = new(0f, 0f, 0f, 0f);

    public static readonly Vector4 SkyTop = FromHex("#7EC8F2");
    public static readonly Vector4 SkyBottom = FromHex("#D7F0FF");
    public static readonly Vector4 Floor = FromHex("#F3E3C3");
    public static readonly Vector4 FloorLine = FromHex("#E6D0A8");
    public static readonly Vector4 Wood = FromHex("#B9783F");
    public static readonly Vector4 WoodEdge = FromHex("#8E5A2B");
    public static readonly Vector4 DarkProp = FromHex("#4A3526");
    public static readonly Vector4 Skin = FromHex("#F2C29B");
    public static readonly Vector4 SkinShadow = FromHex("#D9A27C");
    public static readonly Vector4 Shirt = FromHex("#3D7BD9");
    public static readonly Vector4 CupRed = FromHex("#E23B3B");
    public static readonly Vector4 GhostWhite = FromHex("#FFFFFF", 0.35f);
    public static readonly Vector4 GhostGreen = FromHex("#4CD964", 0.60f);
    public static readonly Vector4 GhostRed = FromHex("#FF6B6B", 0.45f);
    public static readonly Vector4 Glass = FromHex("#CFEFFF", 0.40f);
    public static readonly Vector4 Water = FromHex("#2FA7E0");
    public static readonly Vector4 Juice = FromHex("#F5A623");
    public static readonly Vector4 Matchbox = FromHex("#D94A2B");
    public static readonly Vector4 MatchboxBand = FromHex("#F4D35E");
    public static readonly Vector4 Success = FromHex("#34C759");
    public static readonly Vector4 Gold = FromHex("#FFCC00");
    public static readonly Vector4 Failure = FromHex("#FF3B30");
    public static readonly Vector4 WarmGrey = FromHex("#8E8E93");
    public static readonly Vector4 UiText = FromHex("#FFFFFF");
    public static readonly Vector4 UiOutline = FromHex("#1C1C1E");
    public static readonly Vector4 ConfettiBlue = FromHex("#3D7BD9");
    public static readonly Vector4 ConfettiPink = FromHex("#FF6FB5");
    public static readonly Vector4 GaugeYellow = FromHex("#FFCC00");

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

    public static Vector4 WithAlpha(this Vector4 color, float alpha) => color with { W = alpha };
}
