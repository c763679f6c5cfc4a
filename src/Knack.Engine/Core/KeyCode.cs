namespace Knack.Engine.Core;

/// <summary>
/// Key codes of the input snapshot. Letters are their lower-case character codes; <see cref="Mouse0"/>
/// mirrors the primary pointer button.
/// </summary>
public static class KeyCode
{
    public const int Backspace = 8;
    public const int Return = 13;
    public const int Escape = 27;
    public const int Space = 32;
    public const int A = 97;
    public const int P = 112;
    public const int R = 114;
    public const int Z = 122;
    public const int UpArrow = 273;
    public const int DownArrow = 274;
    public const int RightArrow = 275;
    public const int LeftArrow = 276;
    public const int F11 = 292;
    public const int F12 = 293;
    public const int Mouse0 = 323;

    /// <summary>Codes above this are ignored by the snapshot.</summary>
    public const int Max = 511;
}
