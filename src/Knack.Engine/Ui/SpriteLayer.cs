using System.Numerics;

namespace Knack.Engine.Ui;

/// <summary>
/// One drawing step of a <see cref="Sprite"/>, painted over the layers before it. Positions and
/// rectangle sizes are fractions of the sprite (0,0 bottom-left, 1,1 top-right); every other length
/// (radii, corner radii, text sizes, bar thickness, outlines, shadow offsets) is a fraction of the
/// sprite's height, so round shapes stay round in wide sprites.
/// </summary>
public abstract record SpriteLayer(Vector4 Color);
