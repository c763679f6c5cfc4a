using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>
/// A filled convex polygon through <see cref="Points"/> in order (positions as fractions of the
/// sprite). Concave shapes such as arrows are made of several convex layers.
/// </summary>
public sealed record PolygonLayer(IReadOnlyList<Vector2> Points, Vector4 Color) : SpriteLayer(Color);
