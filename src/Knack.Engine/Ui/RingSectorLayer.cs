using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>
/// A band between two radii from <see cref="StartDegrees"/> to <see cref="EndDegrees"/>, angles
/// counter-clockwise from the right (+x), y up: 0 to 180 is the upper half (the gauge's arcs).
/// </summary>
public sealed record RingSectorLayer(Vector2 Center, float InnerRadius, float OuterRadius, float StartDegrees, float EndDegrees, Vector4 Color)
    : SpriteLayer(Color);
