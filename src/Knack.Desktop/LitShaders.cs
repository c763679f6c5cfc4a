using System.Numerics;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>The project's GLSL shaders, loaded once from the build output, and their per-frame uniforms.</summary>
internal sealed class LitShaders : IDisposable
{
    /// <summary>Towards the light in engine space: from the upper left front of the scene.</summary>
    public static readonly Vector3 LightTowards = Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.55f));

    public LitShaders()
    {
        Lit = Load("lit.vs", "lit.fs");
    }

    public Shader Lit { get; }

    public void BeginFrame(Vector3 drawingViewPosition)
    {
        SetFrameUniforms(Lit, drawingViewPosition);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
    }

    private static void SetFrameUniforms(Shader shader, Vector3 viewPosition)
    {
        var light = SpaceConversion.ToDrawing(LightTowards);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPosition"), viewPosition, ShaderUniformDataType.Vec3);
    }

    private static Shader Load(string vertex, string fragment)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Shaders");
        return Raylib.LoadShader(Path.Combine(folder, vertex), Path.Combine(folder, fragment));
    }
}
