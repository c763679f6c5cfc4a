namespace Knack.Engine.Core;

/// <summary>The frame a pose is read in: the world, or the transform's own parent frame.</summary>
public enum Space
{
    /// <summary>World coordinates.</summary>
    World = 0,
    /// <summary>The transform's local coordinates, relative to its parent.</summary>
    Self = 1,
}
