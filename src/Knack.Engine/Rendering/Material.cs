using System.Numerics;

namespace Knack.Engine.Rendering;

/// <summary>
/// The look of a mesh or a line: a name, a colour, named float parameters (shader uniforms such as
/// "_WobbleX") and an optional shader name ("Liquid"); no shader means the host's lit default.
/// Materials are shared by reference between renderers; <see cref="MeshRenderer.Materials"/> makes a
/// renderer's own copies.
/// </summary>
public sealed class Material
{
    /// <summary>What a renderer's own copy appends to the name of the material it copied.</summary>
    public const string InstanceSuffix = " (Instance)";

    private readonly List<string> floatNames = [];
    private readonly List<float> floatValues = [];

    /// <summary>
    /// A material named <paramref name="name"/> of colour <paramref name="color"/>, with no float parameters.
    /// </summary>
    /// <param name="name">The material's name.</param>
    /// <param name="color">RGBA, each channel 0..1.</param>
    /// <param name="shader">One of the project's shader names, or null for the host's lit default.</param>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public Material(string name, Vector4 color, string? shader = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Color = color;
        Shader = shader;
    }

    /// <summary>A white material named <paramref name="name"/> with the host's lit default shader.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public Material(string name)
        : this(name, Vector4.One)
    {
    }

    /// <summary>The material's name; a renderer's own copy ends in <see cref="InstanceSuffix"/>.</summary>
    public string Name { get; set; }

    /// <summary>RGBA, each channel 0..1 (the sRGB value divided by 255); alpha below 1 is see-through.</summary>
    public Vector4 Color { get; set; }

    /// <summary>Name of one of the project's shaders ("Liquid"), or null for the host's lit default.</summary>
    public string? Shader { get; set; }

    /// <summary>Number of named float parameters; with <see cref="FloatNameAt"/> and
    /// <see cref="FloatValueAt"/> a host walks them without allocating.</summary>
    public int FloatCount => floatNames.Count;

    /// <summary>The renderer whose <see cref="MeshRenderer.Materials"/> made this copy, or null.</summary>
    internal MeshRenderer? CopiedBy { get; private set; }

    /// <summary>
    /// The name of the float parameter at <paramref name="index"/>, 0 to <see cref="FloatCount"/> - 1.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is out of range.</exception>
    public string FloatNameAt(int index) => floatNames[index];

    /// <summary>
    /// The value of the float parameter at <paramref name="index"/>, 0 to <see cref="FloatCount"/> - 1.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is out of range.</exception>
    public float FloatValueAt(int index) => floatValues[index];

    /// <summary>Sets a named float parameter, adding it when the material has none of that name.</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        int index = IndexOf(name);
        if (index >= 0)
        {
            floatValues[index] = value;
            return;
        }

        floatNames.Add(name);
        floatValues.Add(value);
    }

    /// <summary>The named float parameter, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name)
    {
        int index = IndexOf(name);
        return index >= 0 ? floatValues[index] : 0f;
    }

    /// <summary>Whether the material has a float parameter of exactly this name.</summary>
    public bool HasFloat(string name) => IndexOf(name) >= 0;

    /// <summary>The material's name.</summary>
    public override string ToString() => Name;

    /// <summary>A copy with the same colour, floats and shader, named with <see cref="InstanceSuffix"/>.</summary>
    internal Material CopyFor(MeshRenderer renderer)
    {
        var copy = new Material(Name + InstanceSuffix, Color, Shader) { CopiedBy = renderer };
        copy.floatNames.AddRange(floatNames);
        copy.floatValues.AddRange(floatValues);
        return copy;
    }

    private int IndexOf(string name)
    {
        // A material holds a handful of parameters: a linear search beats hashing here.
        for (int i = 0; i < floatNames.Count; i++)
        {
            if (string.Equals(floatNames[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
