using Knack.Engine.Ui;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// How a button's picture answers the pointer: under the pointer it grows a little and lights up;
/// held down it shrinks, darkens and sinks onto its drop shadow, so that a press reads before the
/// release clicks. Pictures that are not buttons keep their look.
/// </summary>
internal readonly record struct ButtonLook(float Scale, float Sink, float Shade, byte Glow)
{
    public static readonly ButtonLook Plain = new(1f, 0f, 1f, 0);

    public static readonly ButtonLook Hovered = new(1.05f, -0.02f, 1f, 32);

    public static readonly ButtonLook Pressed = new(0.95f, 0.04f, 0.8f, 0);

    public static ButtonLook Of(UIImage image) => image.GetComponent<UIButton>() switch
    {
        { IsPressed: true } => Pressed,
        { IsHovered: true } => Hovered,
        _ => Plain,
    };

    /// <summary>The picture's rectangle in drawing space (y down), grown or shrunk about its pivot and moved down by <see cref="Sink"/> heights.</summary>
    public (Rectangle Dest, System.Numerics.Vector2 Origin) Apply(Rectangle dest, System.Numerics.Vector2 origin)
    {
        float height = dest.Height;
        return (new Rectangle(dest.X, dest.Y + (Sink * height), dest.Width * Scale, dest.Height * Scale), origin * Scale);
    }

    public Color Tint(Color tint) => Shade >= 1f ? tint
        : new Color((byte)(tint.R * Shade), (byte)(tint.G * Shade), (byte)(tint.B * Shade), tint.A);
}
