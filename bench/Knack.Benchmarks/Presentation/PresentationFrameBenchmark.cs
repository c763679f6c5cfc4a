using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Benchmarks.Presentation;

/// <summary>
/// The presentation work of a steady frame in a busy level: 12 animators playing looping clips on
/// three transforms each, confetti at full emission, a move tween always running, four UI buttons
/// under a pointer held on them, and 60 mesh renderers in the draw lists. Should allocate nothing
/// apart from the tween remade every 0.5 s.
/// </summary>
[MemoryDiagnoser]
public class PresentationFrameBenchmark
{
    private HeadlessHost host = null!;
    private Transform mover = null!;
    private int frames;

    [GlobalSetup]
    public void Setup()
    {
        var clip = AnimationClip.Create("Wave")
            .Position(0f, Vector3.Zero).Position(0.5f, Vector3.UnitY).Position(1f, Vector3.Zero)
            .Path("Arm").Euler(0f, Vector3.Zero).Euler(1f, new Vector3(0f, 0f, 360f))
            .Path("Arm/Hand").Scale(0f, Vector3.One).Scale(1f, new Vector3(1.2f))
            .Looping()
            .Build();
        var controller = new AnimatorController("Wave").AddParameter("animInt");
        controller.AddState("Wave", clip);

        var list = new BuildList().Add("Busy", scene =>
        {
            for (int i = 0; i < 12; i++)
            {
                var body = new SceneObject($"Character {i}");
                var arm = new SceneObject("Arm", body.Transform);
                new SceneObject("Hand", arm.Transform).AddComponent<MeshRenderer>().Mesh = Meshes.Sphere;
                body.AddComponent<Animator>().Controller = controller;
            }

            for (int i = 0; i < 48; i++)
            {
                var prop = new SceneObject($"Prop {i}").AddComponent<MeshRenderer>();
                prop.Mesh = Meshes.Box;
                prop.SharedMaterials = [new Material("Wood", Palette.Wood)];
            }

            var confetti = new SceneObject("Confetti").AddComponent<ParticleEffect>();
            confetti.EmitDuration = 0f;
            confetti.Rate = 150f;

            for (int i = 0; i < 4; i++)
            {
                var button = new SceneObject($"Button {i}");
                button.AddComponent<UIElement>().Size = new Vector2(0.4f, 0.1f);
                button.AddComponent<UIButton>();
            }

            _ = new SceneObject("MatchBox");
        });
        host = new HeadlessHost(list, seed: 1).Boot();
        mover = host.Find("MatchBox")!.Transform;
        host.PointerDown(new Vector2(640, 360));
        host.Frames(180);
    }

    [Benchmark]
    public void Frame()
    {
        if (frames++ % 30 == 0)
        {
            mover.MoveTo(new Vector3(frames % 7, 1f, 0f), 0.5f);
        }

        host.Frame(1.0 / 60.0);
    }
}
