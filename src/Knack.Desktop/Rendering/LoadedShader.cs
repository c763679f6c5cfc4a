using System.Numerics;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>One loaded shader with its drawing material and its uniform locations by name.</summary>
internal sealed unsafe class LoadedShader : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly List<int> floatLocations = [];
    private Material material;

    public LoadedShader(Shader shader)
    {
        Shader = shader;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        LightLocation = Location("lightDirection");
        ViewLocation = Location("viewPosition");
        BoundsLocation = Location("boundsY");
        ShadowMatrixLocation = Location("lightMatrix");
    }

    public Shader Shader { get; }


    /// <summary>Where the values this shader is given are written down, while a frame is captured; null otherwise.</summary>
    public List<FrameCapture.Uniform>? RecordTo { get; set; }

    public int LightLocation { get; }

    /// <summary>Where the light's view and projection go, -1 for a shader that takes no shadows.</summary>
    public int ShadowMatrixLocation { get; }

    public int ViewLocation { get; }

    /// <summary>Lowest and highest local y of the mesh being drawn, for shaders that need its height.</summary>
    public int BoundsLocation { get; }

    /// <summary>The uniform's location, -1 when the shader has no such uniform; looked up once per name.</summary>
    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out int location))
        {
            location = Raylib.GetShaderLocation(Shader, name);
            locations.Add(name, location);
        }

        return location;
    }

    public void SetFloat(int location, float value)
    {
        if (location >= 0)
        {
            if (!floatLocations.Contains(location))
            {
                floatLocations.Add(location);
            }

            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
            RecordTo?.Add(new(Shader, location, ShaderUniformDataType.Float, new Vector3(value, 0f, 0f)));
        }
    }

    /// <summary>A float the frame sets, not a material: <see cref="ClearFloats"/> leaves it alone.</summary>
    public void SetFrameFloat(int location, float value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
            RecordTo?.Add(new(Shader, location, ShaderUniformDataType.Float, new Vector3(value, 0f, 0f)));
        }
    }

    /// <summary>
    /// Sets every float parameter a material has set on this shader back to 0, so that a material
    /// without one does not draw with the value the one before it left behind.
    /// </summary>
    public void ClearFloats()
    {
        float zero = 0f;
        foreach (int location in floatLocations)
        {
            Raylib.SetShaderValue(Shader, location, &zero, ShaderUniformDataType.Float);
            RecordTo?.Add(new(Shader, location, ShaderUniformDataType.Float, Vector3.Zero));
        }
    }

    public void SetVector(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec2);
            RecordTo?.Add(new(Shader, location, ShaderUniformDataType.Vec2, new Vector3(value, 0f)));
        }
    }

    public void SetVector(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
            RecordTo?.Add(new(Shader, location, ShaderUniformDataType.Vec3, value));
        }
    }

    /// <summary>Binds the light's depth picture as texture1 for every draw, if the shader takes shadows.</summary>
    public void AttachShadow(Texture2D depthPicture)
    {
        if (ShadowMatrixLocation >= 0)
        {
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = depthPicture;
        }
    }

    public void SetMatrix(int location, Matrix4x4 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValueMatrix(Shader, location, value);
            RecordTo?.Add(new(Shader, location, ShaderUniformDataType.Float, Vector3.Zero, value));
        }
    }

    /// <summary>Draws a mesh in a colour with this shader.</summary>
    public void Draw(Mesh mesh, Color color, Matrix4x4 model)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, material, model);
    }

    public void Dispose()
    {
        // The maps belong to the material; the shader is unloaded on its own.
        Raylib.MemFree(material.Maps);
        material.Maps = null;
        Raylib.UnloadShader(Shader);
    }
}
