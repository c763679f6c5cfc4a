using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>A filled disc.</summary>
public sealed record CircleLayer(Vector2 Center, float Radius, Vector4 Color) : SpriteLayer(Color);
