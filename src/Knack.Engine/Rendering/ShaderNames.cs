namespace Knack.Engine.Rendering;

/// <summary>
/// Names of the project's own shaders, as a <see cref="Material.Shader"/> holds them. The desktop host
/// loads the shader of each name and sets every float parameter of the material as a uniform of the
/// same name ("_WobbleX") before drawing with it.
/// </summary>
public static class ShaderNames
{
    /// <summary>A liquid whose surface tilts by the floats "_WobbleX" (along world x) and "_WobbleZ"
    /// (along world z).</summary>
    public const string Liquid = "Liquid";

    /// <summary>
    /// Ground: the lit surface with square tiles laid along the world x and z axes, their edges a
    /// step darker, filtered so that far tiles blend into one tone instead of shimmering. The float
    /// "_Tile" is a tile's side in metres.
    /// </summary>
    public const string Floor = "Floor";

    /// <summary>Float parameter of <see cref="Floor"/>: a tile's side, metres.</summary>
    public const string Tile = "_Tile";

    /// <summary>Float parameter: slosh along the world x axis.</summary>
    public const string WobbleX = "_WobbleX";

    /// <summary>Float parameter: slosh along the world z axis.</summary>
    public const string WobbleZ = "_WobbleZ";
}
