using System.Numerics;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// The project's GLSL shaders, loaded once from the build output: the lit default and the named
/// material shaders ("Liquid" loads liquid.vs and liquid.fs; a shader without a vertex stage of its
/// own, "Floor", takes lit.vs). Each has a drawing material whose colour is set per draw, and a cache
/// of uniform locations by name for the materials' float parameters.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    /// <summary>Towards the light in engine space: from the upper left front of the scene.</summary>
    public static readonly Vector3 LightTowards = Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.55f));

    private readonly Dictionary<string, LoadedShader?> named = new(StringComparer.Ordinal);
    private readonly List<LoadedShader> all = [];
    private List<FrameCapture.Uniform>? recordTo;
    private LoadedShader? depth;
    private Texture2D? shadow;

    public ShaderLibrary()
    {
        Lit = Load("lit", "lit") ?? throw new InvalidOperationException("The lit shader did not compile.");
    }

    public LoadedShader Lit { get; }

    /// <summary>The shadow pass's depth-only shader, or null when it did not compile.</summary>
    public LoadedShader? Depth => depth ??= Load("shadow", "shadow");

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

    /// <summary>Gives every shader that takes shadows (now and loaded later) the light's depth picture.</summary>
    public void AttachShadow(Texture2D depthPicture)
    {
        shadow = depthPicture;
        foreach (var shader in all)
        {
            shader.AttachShadow(depthPicture);
        }
    }

    /// <summary>
    /// Sets where this frame's shadow picture lies on every shader that takes shadows: the light's
    /// view and projection, how far off a surface it is read (metres), one of its pixels in its
    /// coordinates, and how dark a shadow is (0 for none).
    /// </summary>
    public void SetShadow(Matrix4x4 lightMatrix, float bias, float texel, float strength)
    {
        foreach (var shader in all)
        {
            if (shader.ShadowMatrixLocation >= 0)
            {
                shader.SetMatrix(shader.ShadowMatrixLocation, lightMatrix);
                shader.SetFrameFloat(shader.Location("shadowBias"), bias);
                shader.SetFrameFloat(shader.Location("shadowTexel"), texel);
                shader.SetFrameFloat(shader.Location("shadowStrength"), strength);
            }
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

    /// <summary>
    /// A shader's source with each line <c>#include "name"</c> replaced by the file of that name from
    /// the same folder, so that stages share code that GLSL cannot import.
    /// </summary>
    private static string WithIncludes(string path)
    {
        var text = new System.Text.StringBuilder();
        foreach (string line in File.ReadLines(path))
        {
            string trimmed = line.Trim();
            if (trimmed.StartsWith("#include \"", StringComparison.Ordinal) && trimmed.EndsWith('"') && trimmed.Length > 11)
            {
                string name = trimmed[10..^1];
                text.AppendLine(IsPlainFileName(name) ? File.ReadAllText(Path.Combine(Path.GetDirectoryName(path)!, name)) : line);
            }
            else
            {
                text.AppendLine(line);
            }
        }

        return text.ToString();
    }

    private static bool IsPlainFileName(string name) => name.Length > 0 && name == Path.GetFileName(name) && !name.StartsWith('.');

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

        var shader = Raylib.LoadShaderFromMemory(WithIncludes(vs), WithIncludes(fs));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        var loaded = new LoadedShader(shader) { RecordTo = recordTo };
        if (shadow is { } picture)
        {
            loaded.AttachShadow(picture);
        }

        all.Add(loaded);
        return loaded;
    }
}
