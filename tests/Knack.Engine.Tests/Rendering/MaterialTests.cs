/*
 * Pins down when a renderer copies its materials and when it hands back the ones it was given.
 * Reading Material or Materials swaps a slot's foreign material for a copy named with "
 * (Instance)", while SharedMaterials and SharedMaterial show what the slot holds at that moment.
 * Because a read changes the slots, the order of reads and asserts in these tests matters.
 * MakeMaterial and MakeRenderer supply the usual setup; the shared-array tests build their
 * renderers inside the boot callback.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a change to these two materials
    /// cannot leak into the next test.
    /// </summary>
    private readonly Material outside = MakeMaterial("CupOutside_GHOST", "Liquid");
    private readonly Material white = MakeMaterial("CupWhite", null);

    [Fact]
    public void Materials_ReadTwice_GivesTheSameCopiesOnceSuffixed_AndLeavesTheSharedOnesAlone()
    {
        var renderer = MakeRenderer(outside, white);

        var first = renderer.Materials;
        var second = renderer.Materials;

        Assert.Equal(["CupOutside_GHOST (Instance)", "CupWhite (Instance)"], first.Select(m => m.Name));
        Assert.Same(first[0], second[0]);
        Assert.Same(first[1], second[1]);
        Assert.NotSame(outside, first[0]);
        Assert.Equal("CupOutside_GHOST", outside.Name);
        // The read has put the copy into the slot, so even the shared view now returns it.
        Assert.Same(first[0], renderer.SharedMaterials[0]);
    }

    [Fact]
    public void Materials_WrittenThenRead_CopiesOnlyTheEntriesThisRendererDidNotMake()
    {
        var renderer = MakeRenderer(outside, white);
        // This first read fills both slots with the renderer's own copies, which leaves green as
        // the only foreign entry after the assignment below.
        var own = renderer.Materials;
        var green = MakeMaterial("CupGreen_GHOST", null);

        // The highlight step of level 4: copy the list, replace slot 0, assign it back.
        var list = renderer.Materials;
        list[0] = green;
        renderer.Materials = list;

        Assert.Same(green, renderer.SharedMaterials[0]);
        var read = renderer.Materials;
        Assert.Equal("CupGreen_GHOST (Instance)", read[0].Name);
        Assert.NotSame(green, read[0]);
        // Slot 1 came back unchanged in the assigned list, so it is recognised as this renderer's
        // copy and gets no second suffix.
        Assert.Same(own[1], read[1]);
        Assert.Equal("CupGreen_GHOST", green.Name);
    }

    [Fact]
    public void Material_IsSlotZero_AndItsCopyCarriesColourFloatsAndShader()
    {
        var renderer = MakeRenderer(outside, white);

        var copy = renderer.Material!;

        Assert.Same(renderer.Materials[0], copy);
        Assert.Equal(outside.Color, copy.Color);
        Assert.Equal("Liquid", copy.Shader);
        Assert.Equal(0.25f, copy.GetFloat("_WobbleX"));
        copy.SetFloat("_WobbleX", 0.5f);
        // The write to the copy must not show in the source, so the float values themselves have
        // to be copied, not a shared table.
        Assert.Equal(0.25f, outside.GetFloat("_WobbleX"));
    }

    [Fact]
    public void Material_OfTwoRenderersSharingOneMaterial_AreSeparateCopies()
    {
        var a = MakeRenderer(outside);
        var b = MakeRenderer(outside);

        a.Material!.SetFloat("_WobbleZ", 1f);
        b.Material!.SetFloat("_WobbleZ", -1f);

        // Reading Material again has to return the copy written to above; a fresh copy per read
        // would have lost the value.
        Assert.Equal(1f, a.Material!.GetFloat("_WobbleZ"));
        Assert.Equal(-1f, b.Material!.GetFloat("_WobbleZ"));
        Assert.False(outside.HasFloat("_WobbleZ"));
    }

    [Fact]
    public void Material_ACopyPutIntoAnotherRenderer_IsCopiedAgainByThatRenderer()
    {
        var a = MakeRenderer(outside);
        var b = MakeRenderer(white);

        b.SharedMaterials = [a.Material!];

        // What counts is which renderer made the copy, not whether the material is a copy already:
        // b did not make this one, so it adds a second suffix.
        Assert.Equal("CupOutside_GHOST (Instance) (Instance)", b.Material!.Name);
        Assert.Equal("CupOutside_GHOST (Instance)", a.Material!.Name);
    }

    [Fact]
    public void Materials_OfRenderersBuiltWithOneSharedSlotArray_StayApart()
    {
        Material[] slots = [outside, white];
        var host = TestGame.Boot(_ =>
        {
            // Both components receive the same array object, so a renderer that wrote its copies
            // into it would change the other one's slots.
            new SceneObject("Cup1").AddComponent<MeshRenderer>().Set("sharedMaterials", slots);
            new SceneObject("Cup2").AddComponent<MeshRenderer>().Set("sharedMaterials", slots);
        });
        var cups = host.FindAll<MeshRenderer>();

        var first = cups[0].Materials;
        var second = cups[1].Materials;

        // A single suffix proves the point: had the first read written into the shared array, this
        // renderer would have copied a copy and the name would end in two.
        Assert.Equal("CupOutside_GHOST (Instance)", second[0].Name);
        Assert.NotSame(first[0], second[0]);
        Assert.Same(outside, slots[0]);
        Assert.Same(first[0], cups[0].Material);
    }

    [Fact]
    public void SetSharedMaterial_OfRenderersBuiltWithOneSharedSlotArray_ChangesOnlyItsOwnSlot_AsGiven()
    {
        Material[] slots = [outside, white];
        var green = MakeMaterial("CupGreen_GHOST", null);
        var host = TestGame.Boot(_ =>
        {
            new SceneObject("Cup1").AddComponent<MeshRenderer>().Set("sharedMaterials", slots);
            new SceneObject("Cup2").AddComponent<MeshRenderer>().Set("sharedMaterials", slots);
        });
        var cups = host.FindAll<MeshRenderer>();

        cups[0].SetSharedMaterial(0, green);

        // This has to be checked before Material is read, since that read replaces green in the
        // slot with a copy.
        Assert.Same(green, cups[0].SharedMaterial);
        Assert.Equal("CupGreen_GHOST (Instance)", cups[0].Material!.Name);
        Assert.Same(outside, cups[1].SharedMaterial);
        Assert.Same(outside, slots[0]);
        // With two slots the valid indices are 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => cups[0].SetSharedMaterial(2, green));
        Assert.Throws<ArgumentNullException>(() => cups[0].SetSharedMaterial(1, null!));
    }

    [Fact]
    public void Renderer_WithoutSlots_HasNoMaterial_AndWritingOneMakesSlotZero()
    {
        var renderer = MakeRenderer();
        Assert.Null(renderer.Material);
        // An empty slot list gives an empty array here but null from Material, so callers must
        // handle both forms.
        Assert.Empty(renderer.Materials);

        renderer.Material = white;

        Assert.Equal(1, renderer.SlotCount);
        Assert.Same(white, renderer.SharedMaterial);
        Assert.Throws<ArgumentNullException>(() => renderer.SharedMaterials = [null!]);
    }

    [Fact]
    public void Parts_TakeTheirOwnSlot_AndPartsBeyondTheSlotsTakeTheLast()
    {
        var renderer = MakeRenderer(outside, white);
        var (cupOutside, rim) = Meshes.CupParts(0.04f, 0.05f, 0.12f, 0.004f, 0.015f);

        renderer.SetParts(cupOutside, rim, Meshes.Torus(0.05f, 0.003f));

        Assert.Equal(3, renderer.PartCount);
        Assert.Same(cupOutside, renderer.Mesh);
        // Three parts meet two slots: parts 0 and 1 take slots 0 and 1, and part 2 falls back to
        // slot 1, the last.
        Assert.Equal([outside, white, white], Enumerable.Range(0, 3).Select(renderer.GetPartMaterial));
        renderer.SharedMaterials = [];
        // Without slots there is no last one to fall back to, so the result is null even for an
        // existing part.
        Assert.Null(renderer.GetPartMaterial(1));
    }

    private static Material MakeMaterial(string name, string? shader)
    {
        var material = new Material(name, new Vector4(0.2f, 0.4f, 0.6f, 0.5f), shader);
        material.SetFloat("_WobbleX", 0.25f);
        return material;
    }

    /// <summary>
    /// Called without arguments, materials is an empty array and the renderer ends up with no
    /// slots.
    /// </summary>
    private static MeshRenderer MakeRenderer(params Material[] materials)
    {
        TestGame.Boot(TestGame.Empty);
        var renderer = new SceneObject("Cup").AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Cup(0.04f, 0.05f, 0.12f, 0.004f);
        renderer.SharedMaterials = materials;
        return renderer;
    }
}
