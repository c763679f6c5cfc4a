using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Ui;

/// <summary>
/// Places a screen-space UI element. Its rectangle hangs at an <see cref="Anchor"/> of the window, or of
/// the parent object's element when the parent has one (0..1 from the bottom-left); the element's own
/// <see cref="Pivot"/> (0..1 of its rectangle) sits there, moved by <see cref="Offset"/>.
/// <see cref="Offset"/> and <see cref="Size"/> are measured in UI units (<see cref="UnitFor"/>): the
/// window height, or in a window narrower than <see cref="NarrowestWidth"/> heights, that fraction of
/// its width. An element up to <see cref="NarrowestWidth"/> units wide therefore fits across every
/// window, tall ones included, and keeps its proportions at any window size. Showing and hiding is activating the object; the transform's
/// rotation about z turns the element about its pivot on screen.
/// </summary>
[OnePerObject]
public sealed class UIElement : Component
{
    /// <summary>The width, in window heights, below which the UI unit follows the window's width.</summary>
    public const float NarrowestWidth = 1.2f;

    [SceneField]
    private Vector2 anchor = new(0.5f, 0.5f);

    [SceneField]
    private Vector2 pivot = new(0.5f, 0.5f);

    [SceneField]
    private Vector2 offset;

    [SceneField]
    private Vector2 size = new(0.1f, 0.1f);

    [SceneField]
    private int sortOrder;

    [SceneField]
    private bool fillsParent;

    /// <summary>Where the pivot hangs in the parent rectangle: 0..1 from its bottom-left.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set => anchor = value;
    }

    /// <summary>The point of this element's rectangle that sits on the anchor: 0..1 from its bottom-left.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Shift from the anchor, in UI units (x right, y up).</summary>
    public Vector2 Offset
    {
        get => offset;
        set => offset = value;
    }

    /// <summary>Width and height in UI units.</summary>
    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    /// <summary>Drawing layer: higher draws later (on top). Read when the element comes into play;
    /// equal layers draw in creation order.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>
    /// The element covers its parent's rectangle (or the whole window) whatever its shape; anchor,
    /// pivot, offset and size are then not used. A backdrop behind a menu is one.
    /// </summary>
    public bool FillsParent
    {
        get => fillsParent;
        set => fillsParent = value;
    }

    /// <summary>The rectangle in the current window.</summary>
    public PixelRect PixelRect => GetPixelRect(Screen.Width, Screen.Height);

    /// <summary>
    /// Rotation on screen in degrees, counter-clockwise (y up), about the pivot: the angle of the
    /// transform's right axis in the x-y plane.
    /// </summary>
    public float RotationDegrees
    {
        get
        {
            var right = Transform.Right;
            return Rotations.ToDegrees(MathF.Atan2(right.Y, right.X));
        }
    }

    /// <summary>The rectangle in a window of the given size, in pixels (origin bottom-left, y up).
    /// Rotation is not applied.</summary>
    public PixelRect GetPixelRect(int width, int height)
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<UIElement>() is { } element
            ? element.GetPixelRect(width, height)
            : new PixelRect(0f, 0f, width, height);
        if (fillsParent)
        {
            return parent;
        }

        float unit = UnitFor(width, height);
        var pixelSize = size * unit;
        var at = parent.PointAt(anchor) + (offset * unit) - (pivot * pixelSize);
        return new PixelRect(at.X, at.Y, pixelSize.X, pixelSize.Y);
    }

    /// <summary>Pixels per UI unit in a window of the given size: its height, unless the window is too narrow for that.</summary>
    public static float UnitFor(int width, int height) => Math.Min(height, Math.Max(width, 0) / NarrowestWidth);

    /// <summary>The pivot in window pixels: the point the element turns about.</summary>
    public Vector2 GetPivotPixel(int width, int height) => GetPixelRect(width, height).PointAt(pivot);
}
