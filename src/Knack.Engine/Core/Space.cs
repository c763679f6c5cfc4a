namespace Knack.Engine.Core;

/// <summary>The frame a pose is read in: the world, or the transform's own parent frame.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
