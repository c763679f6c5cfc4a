using BenchmarkDotNet.Attributes;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Knack.Levels.Level4;

namespace Knack.Benchmarks.Game;

/// <summary>
/// Level 4's change of a cup's look (highlighted under the hand, back when it leaves): through
/// <c>Level4Manager.SetLook</c>, beside the same change made by reading and writing the renderer's
/// material list, which copies the array both ways.
/// </summary>
[MemoryDiagnoser]
public class CupLookBenchmarks
{
    private readonly Material green = new("CupGreen_GHOST", Colors.White);
    private readonly Material red = new("CupOutside_GHOST", Colors.Black);
    private readonly Material white = new("CupWhite_GHOST", Colors.White);
    private MeshRenderer cup = null!;
    private bool highlighted;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(new BuildList().Add("Cups", _ => { })).Boot();
        cup = new SceneObject("Cup").AddComponent<MeshRenderer>();
        cup.SetParts(Level4Props.CupMesh, Level4Props.RimMesh);
        cup.SharedMaterials = [red, white];
        host.Frame(1.0 / 60.0);
    }

    [Benchmark(Baseline = true)]
    public void ThroughMaterialList()
    {
        var slots = cup.Materials;
        slots[0] = Next();
        slots[1] = white;
        cup.Materials = slots;
    }

    [Benchmark]
    public void SetLook() => Level4Manager.SetLook(cup, Next(), white);

    private Material Next() => (highlighted = !highlighted) ? green : red;
}
