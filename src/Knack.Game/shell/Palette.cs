/*
 * Holds fixed colours that the prop and sprite builders read by name, so changing one entry
 * recolours each place that uses it. The fields are filled once, when the type is initialised, and
 * cannot be reassigned after that. SceneProps passes some of them to its own static materials.
 */
using System.Numerics;
using Knack.Engine.Rendering;

namespace Knack.Shell;

/// <summary>The shared palette of the game's look, as engine colours (RGBA, each channel 0..1).</summary>
public static class Palette
{
    public static readonly Vector4 SkyTop = Colors.FromHex("#7EC8F2");
    public static readonly Vector4 SkyBottom = Colors.FromHex("#D7F0FF");
    public static readonly Vector4 Floor = Colors.FromHex("#F3E3C3");
    /// <summary>
    /// Colours the dunes of the backdrop as well as the tile lines, so both change together.
    /// </summary>
    public static readonly Vector4 FloorLine = Colors.FromHex("#E6D0A8");
    public static readonly Vector4 Wood = Colors.FromHex("#B9783F");
    public static readonly Vector4 WoodEdge = Colors.FromHex("#8E5A2B");
    public static readonly Vector4 DarkProp = Colors.FromHex("#4A3526");
    public static readonly Vector4 Skin = Colors.FromHex("#F2C29B");
    public static readonly Vector4 SkinShadow = Colors.FromHex("#D9A27C");
    public static readonly Vector4 Shirt = Colors.FromHex("#3D7BD9");
    public static readonly Vector4 CupRed = Colors.FromHex("#E23B3B");
    /// <summary>
    /// The second argument sets the opacity, here 0.35; entries without one pass the hex colour
    /// alone.
    /// </summary>
    public static readonly Vector4 GhostWhite = Colors.FromHex("#FFFFFF", 0.35f);
    public static readonly Vector4 GhostGreen = Colors.FromHex("#4CD964", 0.60f);
    public static readonly Vector4 GhostRed = Colors.FromHex("#FF6B6B", 0.45f);
    public static readonly Vector4 Glass = Colors.FromHex("#CFEFFF", 0.40f);
    public static readonly Vector4 Water = Colors.FromHex("#2FA7E0");
    public static readonly Vector4 Juice = Colors.FromHex("#F5A623");
    public static readonly Vector4 Matchbox = Colors.FromHex("#D94A2B");
    public static readonly Vector4 MatchboxBand = Colors.FromHex("#F4D35E");
    public static readonly Vector4 Success = Colors.FromHex("#34C759");
    public static readonly Vector4 Gold = Colors.FromHex("#FFCC00");
    /// <summary>
    /// Shared by the failure banner's word and cross, the gauge's red ends and one confetti colour.
    /// </summary>
    public static readonly Vector4 Failure = Colors.FromHex("#FF3B30");
    public static readonly Vector4 WarmGrey = Colors.FromHex("#8E8E93");
    public static readonly Vector4 UiText = Colors.FromHex("#FFFFFF");
    public static readonly Vector4 UiOutline = Colors.FromHex("#1C1C1E");
    public static readonly Vector4 ConfettiBlue = Colors.FromHex("#3D7BD9");
    public static readonly Vector4 ConfettiPink = Colors.FromHex("#FF6FB5");
    /// <summary>
    /// Same value as Gold but a separate field, so the gauge's yellow bands can change without the
    /// button, star and confetti.
    /// </summary>
    public static readonly Vector4 GaugeYellow = Colors.FromHex("#FFCC00");
}
