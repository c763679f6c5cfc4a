/*
 * Checks when scenes are swapped, created and unloaded, and which callbacks objects get on the
 * way. Each test boots a headless host through TestGame.Boot, whose scenes are named A, B, C by
 * index, then gives orders through the static SceneManager. A requested load only takes effect
 * inside host.Frame(), so the tests assert both before and after that call. The small behaviours
 * at the end act from within a scene's own callbacks and report through a list, property or
 * delegate handed over by the scene builder.
 */
using System.Collections;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadAskedMidFrame_HappensAtTheEndOfTheFrame_AndTheAskingSequenceRunsOn()
    {
        var steps = new List<string>();
        // The list is assigned after AddComponent returns but before the first frame, which is
        // when OnStart runs and the sequence first writes to it.
        var host = TestGame.Boot(_ => new SceneObject("Loader").AddComponent<Loader>().Steps = steps, TestGame.Empty);
        var old = host.Find("Loader")!;

        host.Frame();

        // "after load" must be missing: the loader is destroyed with its scene, so its sequence
        // never resumes after the yield.
        Assert.Equal(["asked", "still running"], steps);
        Assert.Equal(1, host.ActiveScene.BuildIndex);
        Assert.Equal("B", host.ActiveScene.Name);
        Assert.False(old.Exists);
    }

    [Fact]
    public void TwoLoadsInOneFrame_TheLastWins()
    {
        var host = TestGame.Boot(TestGame.Empty, TestGame.Empty, TestGame.Empty);

        // "C" is build index 2. The later request for index 1 replaces it, and neither shows until
        // the frame has run.
        SceneManager.LoadScene("C");
        SceneManager.LoadScene(1);
        Assert.Equal(0, host.ActiveScene.BuildIndex);
        host.Frame();

        Assert.Equal(1, host.ActiveScene.BuildIndex);
    }

    [Fact]
    public void AsyncLoad_CompletesAtTheEndOfTheNextFrame()
    {
        var host = TestGame.Boot(_ => new SceneObject("Starter").AddComponent<AsyncStarter>(), TestGame.Empty);

        host.Frame();
        // OnStart asks for the load during the first frame, so that frame's end must not complete
        // it; the second one does. The handle is kept in a local because the starter belongs to
        // the scene being replaced.
        var load = host.FindFirst<AsyncStarter>()!.Load!;
        Assert.False(load.IsDone);
        Assert.Equal(0, host.ActiveScene.BuildIndex);
        host.Frame();

        Assert.True(load.IsDone);
        Assert.Equal(1, host.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Load_UnloadsEveryScene_RunTimeScenesIncluded_WithOneNotificationEach()
    {
        var host = TestGame.Boot(TestGame.Empty, TestGame.Empty);
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        var first = host.ActiveScene;
        var extra = SceneManager.CreateScene("Extra", ScenePhysicsMode.Physics3D);
        var moved = new SceneObject("Moved");
        // A new object starts in the active scene, so it has to be moved to prove that objects in
        // run-time scenes are destroyed too.
        SceneManager.MoveObjectToScene(moved, extra);

        SceneManager.LoadScene(1);
        host.Frame();

        // The order matters here: the run-time scene is reported before the build-list scene.
        Assert.Equal(["Extra", "A"], unloaded);
        Assert.False(first.IsLoaded);
        Assert.False(extra.IsLoaded);
        Assert.False(moved.Exists);
        Assert.Single(host.Runtime.LoadedScenes);
        // A handle to an unloaded scene still exists as an object, but stepping its physics must
        // throw.
        Assert.Throws<InvalidOperationException>(() => extra.Simulate(0.02f));
    }

    [Fact]
    public void UnloadScene_TakesOneRunTimeSceneAway_AndLeavesTheOthersAsTheyWere()
    {
        var host = TestGame.Boot(_ => new SceneObject("Live").AddComponent<Recorder>());
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        var gone = SceneManager.CreateScene("Gone", ScenePhysicsMode.Physics3D);
        var kept = SceneManager.CreateScene("Kept", ScenePhysicsMode.Physics3D);
        var inGone = new SceneObject("In gone");
        inGone.AddComponent<Recorder>();
        new SceneObject("Child", inGone.Transform).AddComponent<Recorder>();
        SceneManager.MoveObjectToScene(inGone, gone);
        var inKept = new SceneObject("In kept");
        inKept.AddComponent<Recorder>();
        SceneManager.MoveObjectToScene(inKept, kept);
        // The physics scene is fetched while its owner is still loaded, so that its validity can
        // be checked after the unload.
        var world = gone.GetPhysicsScene();
        // The log starts only after the setup, which keeps the callbacks raised while adding
        // components out of the expected entries.
        var log = EventLog.Start();

        SceneManager.UnloadScene(gone);

        // Unloading acts at once, without a frame. Each object is disabled and then destroyed, and
        // the parent is finished before its child.
        Assert.Equal(["In gone:Disable", "In gone:Destroy", "Child:Disable", "Child:Destroy"], log.Take());
        Assert.Equal(["Gone"], unloaded);
        Assert.False(gone.IsLoaded);
        Assert.False(inGone.Exists);
        Assert.False(world.IsValid());
        Assert.True(inKept.Exists);
        Assert.True(kept.IsLoaded);
        Assert.Equal(["A", "Kept"], host.Runtime.LoadedScenes.Select(s => s.Name));
        host.Frame();
        // No frame has run since boot, so both survivors still had their Start pending. The
        // objects of the unloaded scene must not appear.
        Assert.Equal(["Live:Start", "In kept:Start"], log.Take());
        Assert.Equal(["Gone"], unloaded);
    }

    [Fact]
    public void UnloadScene_RefusesBuildListScenes_AndScenesAlreadyGone()
    {
        var host = TestGame.Boot(TestGame.Empty);
        var extra = SceneManager.CreateScene("Extra");
        // The first unload is valid and only prepares the second one below, which must be refused.
        SceneManager.UnloadScene(extra);

        var buildList = Assert.Throws<ArgumentException>(() => SceneManager.UnloadScene(host.ActiveScene));
        Assert.Contains("build-list scene", buildList.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => SceneManager.UnloadScene(extra));
        Assert.Throws<ArgumentNullException>(() => SceneManager.UnloadScene(null!));
        Assert.True(host.ActiveScene.IsLoaded);
    }

    [Fact]
    public void NewScene_IsActiveBeforeItsObjectsAreCreated_AndARunTimeSceneLeavesTheActiveSceneAlone()
    {
        // -1 marks that the probe has not reported. The builder sets Seen after AddComponent, so
        // seeing 1 also requires OnCreate to wait until that assignment is done.
        int seenIndex = -1;
        var host = TestGame.Boot(TestGame.Empty, _ => new SceneObject("Probe").AddComponent<ActiveSceneProbe>().Seen = i => seenIndex = i);
        var before = host.ActiveScene;
        var runtimeScene = SceneManager.CreateScene("Runtime");

        Assert.Same(before, SceneManager.GetActiveScene());
        Assert.True(runtimeScene.IsRuntimeScene);
        Assert.Equal(-1, runtimeScene.BuildIndex);

        SceneManager.LoadScene(1);
        host.Frame();
        Assert.Equal(1, seenIndex);
    }

    [Fact]
    public void SceneHandles_AreNeverReused()
    {
        var host = TestGame.Boot(TestGame.Empty);
        var first = host.ActiveScene;
        // Loading the index that is already active still builds a new Scene object, and the old
        // handle stays unloaded instead of coming back to life.
        SceneManager.LoadScene(0);
        host.Frame();

        Assert.NotSame(first, host.ActiveScene);
        Assert.False(first.IsLoaded);
        Assert.True(host.ActiveScene.IsLoaded);
    }

    [Fact]
    public void BadLoadRequests_AreRefusedAtOnce()
    {
        TestGame.Boot(TestGame.Empty);

        // No frame is run: the exceptions must come from the calls themselves. The last name is
        // refused because the booted scene is already called "A".
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(5));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
        Assert.Throws<ArgumentException>(() => SceneManager.CreateScene("A"));
    }

    [Fact]
    public void MoveObjectToScene_RefusesChildrenAndTemplates()
    {
        TestGame.Boot(TestGame.Empty);
        var scene = SceneManager.CreateScene("Other");
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);

        // Only root objects can be moved. A child follows its parent, as the last assertion shows.
        Assert.Throws<ArgumentException>(() => SceneManager.MoveObjectToScene(child, scene));
        Assert.Throws<ArgumentException>(() => SceneManager.MoveObjectToScene(SceneObject.CreateTemplate("T"), scene));
        SceneManager.MoveObjectToScene(parent, scene);
        Assert.Same(scene, child.Scene);
    }

    [Fact]
    public void ObjectsMadeByCode_GoIntoTheActiveScene()
    {
        var host = TestGame.Boot(TestGame.Empty);
        // Creating a scene does not make it active, so the object below must still land in the
        // booted scene.
        SceneManager.CreateScene("Other");

        var made = new SceneObject("Made");

        Assert.Same(host.ActiveScene, made.Scene);
    }

    [Fact]
    public void PhaseLoop_ReadGivesACopy_AndAnInstalledChangeActsFromTheNextFrame()
    {
        var host = TestGame.Boot(TestGame.Empty);
        int calls = 0;
        var loop = EngineLoop.GetCurrent();
        Assert.Equal(typeof(FramePhases.Start), loop[0].Type);
        Assert.Equal(typeof(FramePhases.EndOfFrame), loop[^1].Type);

        var update = loop.Single(p => p.Type == typeof(FramePhases.Update));
        // This changes an entry of the copy only, so the next frame must leave the counter at 0
        // until the copy is installed with Set.
        update.Update += () => calls++;
        host.Frame();
        Assert.Equal(0, calls);

        EngineLoop.Set(loop);
        Assert.Equal(0, calls);
        host.Frame();
        host.Frame();
        // One call for each of the two frames after Set; installing the loop runs nothing by
        // itself.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Destroy_AskedForByTheNewScenesOnCreate_IsCarriedOutInTheSameEndOfFrame()
    {
        SceneObject spare = null!;
        var host = TestGame.Boot(TestGame.Empty, _ =>
        {
            spare = new SceneObject("Spare");
            spare.AddComponent<Recorder>();
            // Target is set after AddComponent, so OnCreate must run later than the builder's
            // assignment, or it would pass null to Destroy.
            new SceneObject("Tidy").AddComponent<DestroysOnCreate>().Target = spare;
        });
        var log = EventLog.Start();

        SceneManager.LoadScene(1);
        host.Frame();

        Assert.False(spare.Exists);
        // The whole life of the object fits into one frame. There is no Start entry because it is
        // destroyed before it could start.
        Assert.Equal(["Spare:Reset", "Spare:Create", "Spare:Enable", "Spare:Disable", "Spare:Destroy"], log.Take());
    }

    private sealed class DestroysOnCreate : Behaviour
    {
        public SceneObject? Target { get; set; }

        protected internal override void OnCreate() => SceneObject.Destroy(Target!);
    }

    private sealed class Loader : Behaviour
    {
        public List<string> Steps { get; set; } = [];

        protected internal override void OnStart() => StartSequence(Load());

        private IEnumerator Load()
        {
            SceneManager.LoadScene(1);
            Steps.Add("asked");
            // Reads the active scene straight after the request, so a load that took effect
            // immediately would leave a different entry in the list.
            Steps.Add(SceneManager.GetActiveScene().BuildIndex == 0 ? "still running" : "loaded too early");
            yield return null;
            Steps.Add("after load");
        }
    }

    private sealed class AsyncStarter : Behaviour
    {
        public AsyncLoad? Load { get; private set; }

        protected internal override void OnStart() => Load = SceneManager.LoadSceneAsync(1);
    }

    private sealed class ActiveSceneProbe : Behaviour
    {
        public Action<int>? Seen { get; set; }

        protected internal override void OnCreate() => Seen?.Invoke(SceneManager.GetActiveScene().BuildIndex);
    }
}
