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

    /// <summary>Float parameter: slosh along the world x axis.</summary>
    public const string WobbleX = "_WobbleX";

    /// <summary>Float parameter: slosh along the world z axis.</summary>
    public const string WobbleZ = "_WobbleZ";
}
