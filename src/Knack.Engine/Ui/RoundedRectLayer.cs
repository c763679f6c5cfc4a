using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>A filled rectangle with rounded corners and an optional drop shadow (shadow colour alpha 0
/// for none) drawn beneath it, shifted by <see cref="ShadowOffset"/>.</summary>
public sealed record RoundedRectLayer(
    Vector2 Center, Vector2 Size, float CornerRadius, Vector4 Color, Vector2 ShadowOffset = default, Vector4 ShadowColor = default)
    : SpriteLayer(Color);
