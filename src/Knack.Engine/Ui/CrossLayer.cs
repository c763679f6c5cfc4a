using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>An X: two bars of <see cref="Thickness"/> crossing at the centre, each <see cref="Size"/> long
/// from tip to tip.</summary>
public sealed record CrossLayer(Vector2 Center, float Size, float Thickness, Vector4 Color) : SpriteLayer(Color);
