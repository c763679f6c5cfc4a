using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Rendering;

/// <summary>
/// A polyline through <see cref="PositionCount"/> points, drawn by the host as a band of
/// <see cref="Width"/> metres. Points are world positions when <see cref="UseWorldSpace"/> is set,
/// else local to the object's transform.
/// </summary>
[OnePerObject]
public sealed class LineRenderer : Component
{
    // The point count is the array's length.
    [SceneField]
    private Vector3[] points = [];

    [SceneField]
    private bool useWorldSpace = true;

    [SceneField]
    private bool enabled = true;

    [SceneField]
    private float width = 0.05f;

    [SceneField]
    private Vector4 color = new(1f, 1f, 1f, 1f);

    [SceneField]
    private Material? material;

    // The point array this line made itself; a builder may hand one array to several lines.
    private Vector3[]? ownPoints;

    /// <summary>
    /// Number of points drawn. Growing keeps the existing points and adds points at the origin;
    /// shrinking drops the last ones. Allocates only when the count changes.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The count is negative.</exception>
    public int PositionCount
    {
        get => points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != points.Length)
            {
                var resized = new Vector3[value];
                Array.Copy(points, resized, Math.Min(value, points.Length));
                points = ownPoints = resized;
            }
        }
    }

    /// <summary>Whether the points are world positions (true) or local to the transform.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    /// <summary>Whether the host draws the line while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Width of the band in metres.</summary>
    public float Width
    {
        get => width;
        set => width = value;
    }

    /// <summary>RGBA, 0..1 per channel; multiplied with the material colour when there is one.</summary>
    public Vector4 Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The line's material, or null for a plain line in <see cref="Color"/>.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The points in use, as stored (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => points;

    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PositionCount"/>.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        WritablePoints()[index] = position;
    }

    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PositionCount"/>.</exception>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return points[index];
    }

    /// <summary>Replaces every point: the count becomes the length of <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(WritablePoints());
    }

    /// <summary>Point <paramref name="index"/> in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : Transform.TransformPoint(p);
    }

    internal override void EngineActivate() => EngineDrawnChanged();

    internal override void EngineDeactivate() => RenderingModule.Current?.Remove(this);

    internal override void EngineSceneChanged(Scene from, Scene to) => EngineDrawnChanged();

    internal override void EngineDrawnChanged()
    {
        if (IsInDrawnScene)
        {
            RenderingModule.Current?.Add(this);
        }
        else
        {
            RenderingModule.Current?.Remove(this);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)points.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {points.Length} points.");
        }
    }

    private Vector3[] WritablePoints()
    {
        if (!ReferenceEquals(points, ownPoints))
        {
            points = ownPoints = (Vector3[])points.Clone();
        }

        return points;
    }
}
