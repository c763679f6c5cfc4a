/*
 * Checks what SceneObject.Instantiate carries into a copy, when the copy's callbacks run, and that
 * a copy moved to another scene leaves the live one unchanged. The tests boot a host with a small
 * scene, copy an object or component from it or from a template, and compare the result with its
 * source. Holder supplies scene fields of several kinds, FlagReader records state seen in
 * OnCreate, and EventLog collects callbacks as text. Booting makes the new runtime current, and
 * the static calls on SceneObject and SceneManager then act on it.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Core;

public class CopyingTests
{
    [Fact]
    public void CopyMovedIntoARunTimeScene_LeavesTheLiveSceneAsItWas()
    {
        // Twin hosts with one seed: one copies a confetti crate and moves the copy away, the other not.
        (HeadlessHost Host, SceneObject Crate, SceneObject Faller) Start()
        {
            SceneObject crate = null!, faller = null!;
            var host = new HeadlessHost(new BuildList().Add("Live", _ =>
            {
                crate = new SceneObject("Crate");
                crate.AddComponent<BoxCollider>();
                crate.AddComponent<RigidBody>();
                crate.AddComponent<MeshRenderer>();
                crate.AddComponent<ParticleEffect>();
                faller = new SceneObject("Faller");
                faller.Transform.Position = new Vector3(3f, 2f, 0f);
                faller.AddComponent<BoxCollider>();
                faller.AddComponent<RigidBody>();
                var floor = new SceneObject("Floor");
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            }), seed: 5).Boot();
            return (host, crate, faller);
        }

        var (plain, _, plainFaller) = Start();
        // Booted second, so this runtime is the current one and the static calls below copy and
        // move within it.
        var (copying, crate, faller) = Start();
        var rendering = copying.Runtime.GetModule<RenderingModule>()!;
        var world = copying.Runtime.GetModule<PhysicsModule>()!.DefaultWorld;
        copying.Frame();
        // Snapshots from before the copy; comparing them afterwards shows any entry added, dropped
        // or reordered.
        var renderers = rendering.Renderers.ToArray();
        var effects = rendering.ParticleEffects.ToArray();
        var counts = (world.BodyCount, world.ColliderCount);
        var hidden = SceneManager.CreateScene("Hidden", ScenePhysicsMode.Physics3D);

        // Copied with its callbacks, moved away and stripped of what a hidden copy does not need.
        var copy = SceneObject.Instantiate(crate);
        // The move takes the copy's body and collider out of the default world, which the
        // unchanged counts below confirm.
        SceneManager.MoveObjectToScene(copy, hidden);
        // DestroyImmediate acts at once. A deferred Destroy would wait for the end of a frame, and
        // the checks below come before one.
        SceneObject.DestroyImmediate(copy.GetComponent<ParticleEffect>()!);
        SceneObject.DestroyImmediate(copy.GetComponent<MeshRenderer>()!);

        Assert.Equal(renderers, rendering.Renderers.ToArray());
        Assert.Equal(effects, rendering.ParticleEffects.ToArray());
        Assert.Equal(counts, (world.BodyCount, world.ColliderCount));
        // Makes up for the frame the other host ran before copying. Both end at 1 + 60 = 61
        // frames, without which the positions could not be compared exactly.
        plain.Frame();
        for (int i = 0; i < 60; i++)
        {
            plain.Frame();
            copying.Frame();
        }

        Assert.Equal(plainFaller.Transform.Position, faller.Transform.Position);
        // Rng draws for the current runtime, so both hosts are made current in turn. Equal numbers
        // show that copying left the seeded sequence at the same point.
        plain.Runtime.MakeCurrent();
        int expected = Rng.Range(0, int.MaxValue);
        copying.Runtime.MakeCurrent();
        Assert.Equal(expected, Rng.Range(0, int.MaxValue));
    }

    [Fact]
    public void Copy_PointsInsideReferencesIntoTheCopy_KeepsOutsideOnes_AndStartsOtherFieldsFresh()
    {
        SceneObject root = null!, child = null!, outside = null!;
        TestGame.Boot(_ =>
        {
            outside = new SceneObject("Outside");
            root = new SceneObject("Root") { Tag = "Player", Layer = 5 };
            root.Transform.LocalPosition = new Vector3(1, 2, 3);
            child = new SceneObject("Child", root.Transform);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            child.SetActive(false);
            var holder = root.AddComponent<Holder>();
            // The values cover different places a reference can sit: directly in a field, in an
            // array, in a list, inside a data object and as the target of a delegate.
            holder.Set("self", root)
                .Set("childTransform", child.Transform)
                .Set("outside", outside)
                .Set("many", new[] { root, outside })
                .Set("list", new List<SceneObject> { child })
                .Set("data", new Settings { Speed = 3, Target = child })
                .Set("action", (Action)holder.Poke);
            // Scratch carries no SceneField mark, so the copy must show 0, not 42.
            holder.Scratch = 42;
        });

        var copy = SceneObject.Instantiate(root);
        var held = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject;

        // The suffix goes to the root of the copy, while the child below it keeps its name.
        Assert.Equal("Root (Clone)", copy.Name);
        Assert.Equal("Child", copiedChild.Name);
        Assert.Equal(("Player", 5), (copy.Tag, copy.Layer));
        Assert.False(copiedChild.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), copiedChild.Transform.LocalPosition);
        Assert.Same(copy, held.Self);
        Assert.Same(copiedChild.Transform, held.ChildTransform);
        Assert.Same(outside, held.Outside);
        // Elements are mapped one by one: root lies inside the copied tree and becomes copy,
        // outside does not and stays, so [root, outside] turns into [copy, outside].
        Assert.Equal([copy, outside], held.Many);
        Assert.Equal([copiedChild], held.List);
        Assert.NotSame(root.GetComponent<Holder>()!.Data, held.Data);
        Assert.Same(copiedChild, held.Data!.Target);
        Assert.Equal(3, held.Data.Speed);
        Assert.Equal(0, held.Scratch);

        // The delegate was bound to the original holder's Poke. In the copy it must be bound to
        // the copied holder, so one call raises held.Pokes to 1 and leaves the original at 0.
        held.Action!();
        Assert.Equal(1, held.Pokes);
        Assert.Equal(0, root.GetComponent<Holder>()!.Pokes);
    }

    [Fact]
    public void CopyOfAnActiveObject_GetsCreateDuringTheCopy_SeeingStateSetJustBefore()
    {
        SceneObject original = null!;
        TestGame.Boot(_ =>
        {
            original = new SceneObject("Original");
            original.AddComponent<FlagReader>();
        });

        // True just for the length of the Instantiate call. The copy can see it if OnCreate runs
        // inside that call, but not if OnCreate comes later.
        FlagReader.Flag = true;
        var copy = SceneObject.Instantiate(original);
        FlagReader.Flag = false;

        Assert.True(copy.GetComponent<FlagReader>()!.SeenAtCreate);
        Assert.False(original.GetComponent<FlagReader>()!.SeenAtCreate);
    }

    [Fact]
    public void Copy_InactivePartsGetTheirCallbacksAtFirstActivation_AndStartFollowsNextFrame()
    {
        var log = EventLog.Start();
        SceneObject original = null!;
        var host = TestGame.Boot(_ =>
        {
            original = new SceneObject("O");
            original.AddComponent<Recorder>();
            var hidden = new SceneObject("Hidden", original.Transform);
            hidden.AddComponent<Recorder>();
            hidden.SetActive(false);
        });
        log.Take();

        var copy = SceneObject.Instantiate(original);
        // A copy logs no Reset, and its inactive child stays silent until it is switched on.
        Assert.Equal(["O (Clone):Create", "O (Clone):Enable"], log.Take());

        copy.Transform.GetChild(0).SceneObject.SetActive(true);
        Assert.Equal(["Hidden:Create", "Hidden:Enable"], log.Take());

        host.Frame();
        // Contains rather than Equal, because the original and the activated child also reach
        // their first frame here and log their own Start.
        Assert.Contains("O (Clone):Start", log.Take());
    }

    [Fact]
    public void CopyOfATemplate_IsLive_WhileTheTemplateStaysOutOfEveryScene()
    {
        var log = EventLog.Start();
        var host = TestGame.Boot(TestGame.Empty);
        var template = SceneObject.CreateTemplate("Hand");
        template.Transform.LocalPosition = new Vector3(0, 5, 0);
        new SceneObject("Finger", template.Transform).AddComponent<Recorder>();
        log.Take();

        // The given position replaces the template's (0, 5, 0) and is not added to it, so the copy
        // lands at (1, 0, 0), not (1, 5, 0).
        var copy = SceneObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        // Given a component, Instantiate copies its object and returns the matching component.
        // Finger is the root of this copy and gains the suffix; in the copy of Hand it is a child
        // and keeps its plain name.
        var recorder = SceneObject.Instantiate(template.Transform.GetChild(0).GetComponent<Recorder>()!);

        Assert.Same(host.ActiveScene, copy.Scene);
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.Position);
        Assert.Null(template.Scene);
        Assert.Equal("Finger (Clone)", recorder.SceneObject.Name);
        Assert.Equal(["Finger:Create", "Finger:Enable", "Finger (Clone):Create", "Finger (Clone):Enable"], log.Take());
    }

    [Fact]
    public void Copy_UnderAParent_KeepsTheOriginalsLocalPose()
    {
        TestGame.Boot(TestGame.Empty);
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var original = new SceneObject("O");
        original.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The local (1, 0, 0) is kept under a parent at (10, 0, 0), giving x = 11 in the world.
        // Keeping the world pose would give 1.
        var copy = SceneObject.Instantiate(original, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Position);
    }

    /// <summary>
    /// A copied component gets its own instance of this data, with Speed kept and Target mapped
    /// into the copy.
    /// </summary>
    [SceneData]
    public sealed class Settings
    {
        public float Speed { get; set; }

        public SceneObject? Target { get; set; }
    }

    private sealed class Holder : Behaviour
    {
        // Private scene fields, written only through the by-name scene field API, as these tests mean.
#pragma warning disable CS0649, IDE0044
        [SceneField]
        private SceneObject? self;

        [SceneField]
        private Transform? childTransform;

        [SceneField]
        private SceneObject? outside;

        [SceneField]
        private SceneObject[] many = [];

        [SceneField]
        private List<SceneObject> list = [];

        [SceneField]
        private Settings? data;

        [SceneField]
        private Action? action;
#pragma warning restore CS0649, IDE0044

        public SceneObject? Self => self;

        public Transform? ChildTransform => childTransform;

        public SceneObject? Outside => outside;

        public SceneObject[] Many => many;

        public List<SceneObject> List => list;

        public Settings? Data => data;

        public Action? Action => action;

        public int Scratch { get; set; }

        /// <summary>
        /// Counts per instance, which tells whose Poke a copied action reaches.
        /// </summary>
        public int Pokes { get; private set; }

        public void Poke() => Pokes++;
    }

    private sealed class FlagReader : Behaviour
    {
        /// <summary>
        /// Kept per thread, so a test on another thread cannot change what OnCreate reads. The flag
        /// must be set on the thread that makes the copy.
        /// </summary>
        [ThreadStatic]
        private static bool flag;

        public static bool Flag
        {
            get => flag;
            set => flag = value;
        }

        public bool SeenAtCreate { get; private set; }

        protected internal override void OnCreate() => SeenAtCreate = flag;
    }
}
