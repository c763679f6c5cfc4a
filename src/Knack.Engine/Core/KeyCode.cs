namespace Knack.Engine.Core;

/// <summary>
/// Key codes of the input snapshot. Letters are their lower-case character codes; <see cref="Mouse0"/>
/// mirrors the primary pointer button.
/// </summary>
public static class KeyCode
{
    /// <summary>The backspace key.</summary>
    public const int Backspace = 8;
    /// <summary>The return (enter) key.</summary>
    public const int Return = 13;
    /// <summary>The escape key.</summary>
    public const int Escape = 27;
    /// <summary>The space bar.</summary>
    public const int Space = 32;
    /// <summary>The A key; every letter's code is its lower-case character code.</summary>
    public const int A = 97;
    /// <summary>The P key.</summary>
    public const int P = 112;
    /// <summary>The R key.</summary>
    public const int R = 114;
    /// <summary>The Z key.</summary>
    public const int Z = 122;
    /// <summary>The up arrow.</summary>
    public const int UpArrow = 273;
    /// <summary>The down arrow.</summary>
    public const int DownArrow = 274;
    /// <summary>The right arrow.</summary>
    public const int RightArrow = 275;
    /// <summary>The left arrow.</summary>
    public const int LeftArrow = 276;
    /// <summary>The F11 key.</summary>
    public const int F11 = 292;
    /// <summary>The F12 key.</summary>
    public const int F12 = 293;
    /// <summary>The primary pointer button (a touch, the left mouse button).</summary>
    public const int Mouse0 = 323;

    /// <summary>Codes above this are ignored by the snapshot.</summary>
    public const int Max = 511;
}
