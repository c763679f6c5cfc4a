using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>A filled star with <see cref="Points"/> tips on <see cref="OuterRadius"/> and notches on
/// <see cref="InnerRadius"/>; one tip points up, turned by <see cref="RotationDegrees"/> counter-clockwise.</summary>
public sealed record StarLayer(Vector2 Center, float OuterRadius, float InnerRadius, int Points, Vector4 Color, float RotationDegrees = 0f)
    : SpriteLayer(Color);
