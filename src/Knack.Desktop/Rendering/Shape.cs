/*
 * Inside tests for filled regions behind one abstract type: callers get a Shape from the static
 * factories, and private nested classes do the geometry. Positions and lengths share one unit, and
 * angles are degrees counter-clockwise from the positive x axis. A polygon keeps the caller's
 * array rather than a copy, and measures its bounds once, so the points must not change
 * afterwards.
 */
using System.Numerics;

namespace Knack.Desktop.Rendering;

/// <summary>A filled 2D shape in picture pixels (y up) for the sprite rasteriser: an inside test and bounds.</summary>
internal abstract class Shape
{
    public abstract Vector2 Min { get; }

    public abstract Vector2 Max { get; }

    /// <summary>
    /// A ring with no hole and a full turn, so the outer radius alone decides.
    /// </summary>
    public static Shape Circle(Vector2 center, float radius) => new RingSectorShape(center, 0f, radius, 0f, 360f);

    public static Shape RingSector(Vector2 center, float inner, float outer, float startDegrees, float endDegrees) =>
        new RingSectorShape(center, inner, outer, startDegrees, endDegrees);

    public static Shape RoundedBox(Vector2 center, Vector2 half, float radius) => new RoundedBoxShape(center, half, radius);

    /// <summary>An X of two bars crossing at the centre, each <paramref name="length"/> long.</summary>
    public static Shape Cross(Vector2 center, float length, float thickness) => new CrossShape(center, length / 2f, thickness / 2f);

    /// <summary>A polygon through the points in order; concave ones (stars) are filled by the even-odd rule.</summary>
    public static Shape Polygon(Vector2[] points) => new PolygonShape(points);

    public abstract bool Contains(Vector2 p);

    private sealed class RingSectorShape(Vector2 center, float inner, float outer, float start, float end) : Shape
    {
        private readonly bool full = end - start >= 360f;

        /// <summary>
        /// The bounds take in the whole outer circle, whatever the sweep.
        /// </summary>
        public override Vector2 Min => center - new Vector2(outer);

        public override Vector2 Max => center + new Vector2(outer);

        public override bool Contains(Vector2 p)
        {
            var d = p - center;
            float r2 = d.LengthSquared();
            if (r2 > outer * outer || r2 < inner * inner)
            {
                return false;
            }

            if (full)
            {
                return true;
            }

            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Start is wrapped into 0..360, then so is the point's turn past it, which lets a
            // sector cross 0 degrees. From 350 to 380, a point at 10 gives 10 - 350 = -340,
            // wrapped to 20, within the sweep of 30.
            float from = start - (MathF.Floor(start / 360f) * 360f);
            float offset = angle - from;
            offset -= MathF.Floor(offset / 360f) * 360f;
            return offset <= end - start;
        }
    }

    private sealed class RoundedBoxShape(Vector2 center, Vector2 half, float radius) : Shape
    {
        /// <summary>
        /// Capped at the shorter half side, so the arcs never overlap. Negative half sizes make
        /// Math.Clamp throw.
        /// </summary>
        private readonly float corner = Math.Clamp(radius, 0f, Math.Min(half.X, half.Y));

        public override Vector2 Min => center - half;

        public override Vector2 Max => center + half;

        public override bool Contains(Vector2 p)
        {
            // Signed distance to the box shrunk by the corner radius, compared with that radius.
            // With half (10, 6) and corner 2, the offset (10, 0) gives q (2, -4) and distance 2,
            // inside; the offset (10, 6) gives (2, 2) and 2.83, outside.
            var q = Vector2.Abs(p - center) - half + new Vector2(corner);
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) <= corner;
        }
    }

    private sealed class CrossShape(Vector2 center, float half, float thickness) : Shape
    {
        private static readonly float Diagonal = MathF.Sqrt(0.5f);

        public override Vector2 Min => center - new Vector2(half);

        public override Vector2 Max => center + new Vector2(half);

        public override bool Contains(Vector2 p)
        {
            var d = p - center;
            // Turns the point by 45 degrees, so both bars become axis-aligned boxes; half and
            // thickness arrive already halved.
            float u = (d.X + d.Y) * Diagonal;
            float v = (d.X - d.Y) * Diagonal;
            return (MathF.Abs(u) <= half && MathF.Abs(v) <= thickness) || (MathF.Abs(v) <= half && MathF.Abs(u) <= thickness);
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] points;

        public PolygonShape(Vector2[] points)
        {
            this.points = points;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var point in points)
            {
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }

            // Without points the extremes would stay inverted, so the bounds collapse to zero.
            Min = points.Length > 0 ? min : Vector2.Zero;
            Max = points.Length > 0 ? max : Vector2.Zero;
        }

        public override Vector2 Min { get; }

        public override Vector2 Max { get; }

        public override bool Contains(Vector2 p)
        {
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[i];
                var b = points[j];
                // Counts edges crossed by a ray towards +x. The strict comparison on both ends
                // counts a shared vertex once and skips horizontal edges, which also keeps the
                // division from hitting zero.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                {
                    inside = !inside;
                }
            }

            return inside;
        }
    }
}
