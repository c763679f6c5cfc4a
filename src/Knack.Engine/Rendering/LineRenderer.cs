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
    [SceneField]
    private Vector3[] points = [];

    [SceneField]
    private int positionCount;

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

    /// <summary>
    /// Number of points drawn. Growing keeps the existing points and adds points at the origin;
    /// shrinking drops the last ones. Allocates only when the count grows past what was held before.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The count is negative.</exception>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length)
            {
                Array.Resize(ref points, Math.Max(value, points.Length * 2));
            }

            for (int i = positionCount; i < value; i++)
            {
                points[i] = Vector3.Zero;
            }

            positionCount = value;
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

    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The points in use, as stored (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, positionCount);

    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PositionCount"/>.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        points[index] = position;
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
        positions.CopyTo(points);
    }

    /// <summary>Point <paramref name="index"/> in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : Transform.TransformPoint(p);
    }

    internal override void EngineActivate()
    {
        if (RenderingModule.IsDrawn(this))
        {
            RenderingModule.Current?.Add(this);
        }
    }

    internal override void EngineDeactivate() => RenderingModule.Current?.Remove(this);

    internal override void EngineSceneChanged(Scene from, Scene to)
    {
        if (to.IsRuntimeScene)
        {
            RenderingModule.Current?.Remove(this);
        }
        else
        {
            RenderingModule.Current?.Add(this);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points.");
        }
    }
}
