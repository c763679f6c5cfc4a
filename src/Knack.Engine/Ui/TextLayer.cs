using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>
/// A line of text centred on <see cref="Center"/>, <see cref="Size"/> tall (a fraction of the sprite's
/// height), in the host's clean large font, with an outline <see cref="Outline"/> thick
/// (0 for none). A line wider than the sprite is shrunk to fit its width.
/// </summary>
public sealed record TextLayer(string Text, Vector2 Center, float Size, Vector4 Color, float Outline = 0f, Vector4 OutlineColor = default, bool Bold = true)
    : SpriteLayer(Color);
