using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>
/// A line of text centred on <see cref="Center"/>, <see cref="Size"/> tall (a fraction of the sprite's
/// height), in the host's clean large font, with an outline <see cref="Outline"/> thick
/// (0 for none).
/// </summary>
public sealed record TextLayer(string Text, Vector2 Center, float Size, Vector4 Color, float Outline = 0f, Vector4 OutlineColor = default, bool Bold = true)
    : SpriteLayer(Color);
