using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>A rectangle in window pixels, origin at the bottom-left of the window, y up.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    /// <summary>The bottom-left corner, pixels.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The top-right corner, pixels.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>The centre, pixels.</summary>
    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>Width and height, pixels.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Whether a window point lies inside, edges included.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The point at a fraction of the rectangle (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + (fraction.X * Width), Y + (fraction.Y * Height));
}
