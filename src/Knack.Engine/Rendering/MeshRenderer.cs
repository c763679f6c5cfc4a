using Knack.Engine.Core;

namespace Knack.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its object's world pose with one material per slot.
/// <see cref="SharedMaterials"/> are the materials as the scene stores them, shared with other
/// renderers; <see cref="Materials"/> gives this renderer its own copies, made once per slot.
/// </summary>
[OnePerObject]
public sealed class MeshRenderer : Component
{
    [SceneField]
    private Mesh? mesh;

    [SceneField]
    private Material[] sharedMaterials = [];

    [SceneField]
    private bool enabled = true;

    /// <summary>The geometry drawn; null draws nothing.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>Whether the host draws this renderer while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Number of material slots.</summary>
    public int SlotCount => sharedMaterials.Length;

    /// <summary>
    /// The slots as they are, copies included. Reading returns a new array; writing stores a copy of
    /// the list as given, with no copying of materials.
    /// </summary>
    /// <exception cref="ArgumentNullException">The list or one of its entries is null.</exception>
    public Material[] SharedMaterials
    {
        get => (Material[])sharedMaterials.Clone();
        set => sharedMaterials = CheckedCopy(value);
    }

    /// <summary>
    /// This renderer's own materials. Reading makes, for each slot that does not yet hold a copy this
    /// renderer made, a copy named "&lt;name&gt; (Instance)" and stores it in the slot; slots that
    /// already hold this renderer's copy are returned as they are. Reading returns a new array.
    /// Writing assigns the list as given, like <see cref="SharedMaterials"/>.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < sharedMaterials.Length; i++)
            {
                OwnSlot(i);
            }

            return (Material[])sharedMaterials.Clone();
        }

        set => sharedMaterials = CheckedCopy(value);
    }

    /// <summary>Slot 0 as stored, or null without slots. Writing sets slot 0, adding it if missing.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => SetSlotZero(value);
    }

    /// <summary>
    /// This renderer's own copy of slot 0 (made on first read, see <see cref="Materials"/>), or null
    /// without slots. Writing sets slot 0 as given. Reading allocates only the first time.
    /// </summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? OwnSlot(0) : null;
        set => SetSlotZero(value);
    }

    /// <summary>The material of a slot as stored, without copying; for the host's drawing.</summary>
    public Material GetSharedMaterial(int slot) => sharedMaterials[slot];

    internal override void EngineActivate()
    {
        if (RenderingModule.IsDrawn(this))
        {
            RenderingModule.Current?.Add(this);
        }
    }

    internal override void EngineDeactivate() => RenderingModule.Current?.Remove(this);

    internal override void EngineSceneChanged(Scene from, Scene to)
    {
        if (to.IsRuntimeScene)
        {
            RenderingModule.Current?.Remove(this);
        }
        else
        {
            RenderingModule.Current?.Add(this);
        }
    }

    private static Material[] CheckedCopy(Material[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        foreach (var material in value)
        {
            ArgumentNullException.ThrowIfNull(material, nameof(value));
        }

        return (Material[])value.Clone();
    }

    private Material OwnSlot(int slot)
    {
        var material = sharedMaterials[slot];
        if (!ReferenceEquals(material.CopiedBy, this))
        {
            material = material.CopyFor(this);
            sharedMaterials[slot] = material;
        }

        return material;
    }

    private void SetSlotZero(Material? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (sharedMaterials.Length == 0)
        {
            sharedMaterials = [value];
            return;
        }

        sharedMaterials[0] = value;
    }
}
