using Knack.Engine.Core;

namespace Knack.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its object's world pose with one material per slot.
/// <see cref="SharedMaterials"/> are the materials as the scene stores them, shared with other
/// renderers; <see cref="Materials"/> gives this renderer its own copies, made once per slot.
/// A renderer may draw several parts (a cup's red outside and white rim): part i takes the material
/// of slot i, and parts beyond the last slot take the last slot's (see <see cref="GetPartMaterial"/>).
/// </summary>
[OnePerObject]
public sealed class MeshRenderer : Component
{
    [SceneField]
    private Mesh? mesh;

    [SceneField]
    private Mesh[] moreParts = [];

    [SceneField]
    private Material[] sharedMaterials = [];

    [SceneField]
    private bool enabled = true;

    [SceneField]
    private bool castShadows = true;

    // The slot array this renderer made itself. A builder may hand the same array to several
    // renderers through their scene fields; slots are only written into an array of one's own.
    private Material[]? ownSlots;

    /// <summary>The geometry drawn first (the first of the parts); null draws nothing. Setting it keeps the further parts.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>Number of parts drawn: 0 without a mesh, else 1 plus the further parts.</summary>
    public int PartCount => mesh is null ? 0 : 1 + moreParts.Length;

    /// <summary>Whether the host draws this renderer while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>
    /// Whether the host draws this renderer's shadow onto the surfaces under it (on by default). The
    /// ground and the far backdrop only take shadows: they have nothing under them to darken.
    /// See-through materials never cast, whatever this says.
    /// </summary>
    public bool CastShadows
    {
        get => castShadows;
        set => castShadows = value;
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
        set => sharedMaterials = ownSlots = CheckedCopy(value);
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

        set => sharedMaterials = ownSlots = CheckedCopy(value);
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
    /// <exception cref="ArgumentOutOfRangeException">There is no such slot.</exception>
    public Material GetSharedMaterial(int slot) =>
        (uint)slot < (uint)sharedMaterials.Length ? sharedMaterials[slot] : throw new ArgumentOutOfRangeException(nameof(slot), slot, $"The renderer has {sharedMaterials.Length} slots.");

    /// <summary>
    /// Puts <paramref name="material"/> into one slot as given (no copy is made), like writing
    /// <see cref="Materials"/> with that one slot changed, but without building arrays: a look that
    /// changes in play allocates nothing after the first change.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no such slot.</exception>
    /// <exception cref="ArgumentNullException">The material is null.</exception>
    public void SetSharedMaterial(int slot, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)slot >= (uint)sharedMaterials.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"The renderer has {sharedMaterials.Length} slots.");
        }

        WritableSlots()[slot] = material;
    }

    /// <summary>Sets every part at once: <paramref name="parts"/>[0] becomes <see cref="Mesh"/>.</summary>
    /// <exception cref="ArgumentException">No parts, or a null part.</exception>
    public void SetParts(params Mesh[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0 || Array.IndexOf(parts, null) >= 0)
        {
            throw new ArgumentException("A renderer's parts are one or more meshes.", nameof(parts));
        }

        mesh = parts[0];
        moreParts = parts[1..];
    }

    /// <summary>The part at <paramref name="index"/> of what is drawn; the first is <see cref="Mesh"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PartCount"/>.</exception>
    public Mesh GetPart(int index)
    {
        if ((uint)index >= (uint)PartCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The renderer has {PartCount} parts.");
        }

        return index == 0 ? mesh! : moreParts[index - 1];
    }

    /// <summary>The stored material that part <paramref name="index"/> is drawn with: slot i for part
    /// i, the last slot for parts beyond it, null without slots (the host's default look).</summary>
    public Material? GetPartMaterial(int index) =>
        sharedMaterials.Length == 0 ? null : sharedMaterials[Math.Min(Math.Max(index, 0), sharedMaterials.Length - 1)];

    internal override void EngineActivate() => EngineDrawnChanged();

    internal override void EngineDeactivate() => RenderingModule.Current?.Remove(this);

    internal override void EngineSceneChanged(Scene from, Scene to) => EngineDrawnChanged();

    internal override void EngineDrawnChanged()
    {
        if (IsInDrawnScene)
        {
            RenderingModule.Current?.Add(this);
        }
        else
        {
            RenderingModule.Current?.Remove(this);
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
            WritableSlots()[slot] = material;
        }

        return material;
    }

    private void SetSlotZero(Material? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (sharedMaterials.Length == 0)
        {
            sharedMaterials = ownSlots = [value];
            return;
        }

        WritableSlots()[0] = value;
    }

    private Material[] WritableSlots()
    {
        if (!ReferenceEquals(sharedMaterials, ownSlots))
        {
            sharedMaterials = ownSlots = (Material[])sharedMaterials.Clone();
        }

        return sharedMaterials;
    }
}
