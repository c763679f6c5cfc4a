using System.Numerics;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>
/// The project's GLSL shaders, loaded once from the build output: the lit default and the named
/// material shaders ("Liquid" loads liquid.vs and liquid.fs; a shader without a vertex stage of its
/// own, "Floor", takes lit.vs). Each has a drawing material whose colour is set per draw, a picture
/// where its surface needs one (the floor's tile), and a cache of uniform locations by name for the
/// materials' float parameters.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    /// <summary>Towards the light in engine space: from the upper left front of the scene.</summary>
    public static readonly Vector3 LightTowards = Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.55f));

    private readonly Dictionary<string, LoadedShader?> named = new(StringComparer.Ordinal);
    private readonly List<LoadedShader> all = [];
    private List<FrameCapture.Uniform>? recordTo;

    public ShaderLibrary()
    {
        Lit = Load("lit", "lit") ?? throw new InvalidOperationException("The lit shader did not compile.");
    }

    public LoadedShader Lit { get; }

    /// <summary>Makes every shader write down the values it is given into <paramref name="uniforms"/>; null stops it.</summary>
    public void RecordTo(List<FrameCapture.Uniform>? uniforms)
    {
        recordTo = uniforms;
        foreach (var shader in all)
        {
            shader.RecordTo = uniforms;
        }
    }

    /// <summary>The shader a material names, or the lit default for none or an unknown name.</summary>
    public LoadedShader For(string? name)
    {
        if (name is null)
        {
            return Lit;
        }

        if (!named.TryGetValue(name, out var shader))
        {
            string file = name.ToLowerInvariant();
            shader = IsPlainName(file) ? Load(file, file) : null;
            if (shader is not null && file == "floor")
            {
                shader.Texture = TileTexture.Create();
            }

            if (shader is null)
            {
                Console.Error.WriteLine($"Knack.Desktop: no shader named '{name}'; drawing with the lit default");
            }

            named.Add(name, shader);
        }

        return shader ?? Lit;
    }

    /// <summary>Sets the light and the eye of this frame on every shader.</summary>
    public void BeginFrame(Vector3 drawingViewPosition)
    {
        var light = SpaceConversion.ToDrawing(LightTowards);
        foreach (var shader in all)
        {
            shader.SetVector(shader.LightLocation, light);
            shader.SetVector(shader.ViewLocation, drawingViewPosition);
        }
    }

    public void Dispose()
    {
        foreach (var shader in all)
        {
            shader.Dispose();
        }

        all.Clear();
    }

    private static bool IsPlainName(string name)
    {
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return name.Length > 0;
    }

    private LoadedShader? Load(string vertex, string fragment)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Shaders");
        string vs = Path.Combine(folder, vertex + ".vs");
        string fs = Path.Combine(folder, fragment + ".fs");
        if (!File.Exists(vs))
        {
            vs = Path.Combine(folder, "lit.vs");
        }

        if (!File.Exists(vs) || !File.Exists(fs))
        {
            return null;
        }

        var shader = Raylib.LoadShader(vs, fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        var loaded = new LoadedShader(shader) { RecordTo = recordTo };
        all.Add(loaded);
        return loaded;
    }
}
