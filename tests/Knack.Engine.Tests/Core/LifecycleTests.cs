/*
 * Pins down when behaviours receive their callbacks, from Reset during a scene build to Destroy at
 * the end of a frame, along with the rules for components, lookup, scene fields and startup hooks.
 * Most tests start an EventLog, boot a small scene and drive it with Frame, while Recorder and
 * EarlyRecorder write entries such as "P:Create". Take returns the entries and empties the log, so
 * an assertion covers what happened since the last Take, and a bare Take discards what the test is
 * not about. The private behaviours at the end change the scene from inside a callback or carry a
 * component rule.
 */
using Knack.Engine.Core;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void SceneLoad_RunsResetDuringBuild_ThenCreateEnableByExecutionOrderThenHierarchyOrder_AndStartInTheFirstFrame()
    {
        var log = EventLog.Start();
        var host = TestGame.Boot(_ =>
        {
            var parent = new SceneObject("P");
            parent.AddComponent<Recorder>();
            var child = new SceneObject("C", parent.Transform);
            child.AddComponent<EarlyRecorder>();
            var hidden = new SceneObject("H");
            hidden.AddComponent<Recorder>();
            hidden.SetActive(false);
            new SceneObject("Q").AddComponent<Recorder>();
            new SceneObject("E").AddComponent<EarlyRecorder>();
        });

        // EarlyRecorder goes ahead of Recorder, and hierarchy order decides between equals: C and
        // E first, then P and Q, although C is a child of P. Create and Enable come as a pair for
        // one behaviour before the next is reached. H is inactive, so Reset is its sole entry.
        Assert.Equal(
            [
                "P:Reset", "C:Reset", "H:Reset", "Q:Reset", "E:Reset",
                "C:Create", "C:Enable", "E:Create", "E:Enable", "P:Create", "P:Enable", "Q:Create", "Q:Enable",
            ],
            log.Take());

        host.Frame();
        Assert.Equal(["C:Start", "E:Start", "P:Start", "Q:Start"], log.Take());
    }

    [Fact]
    public void Frame_CallsPhasesInOrder_EarlyExecutionOrderFirstInEachPhase()
    {
        var log = EventLog.Start();
        var host = TestGame.Boot(_ =>
        {
            new SceneObject("Late").AddComponent<Recorder>().LogFrames = true;
            new SceneObject("Early").AddComponent<EarlyRecorder>().LogFrames = true;
        });
        log.Take();

        // Long enough for one fixed step, so FixedUpdate appears once for both. The default
        // Frame() in the run-time AddComponent test logs none.
        host.Frame(0.02);

        Assert.Equal(
            [
                "Early:Start", "Late:Start",
                "Early:FixedUpdate", "Late:FixedUpdate",
                "Early:Update", "Late:Update",
                "Early:LateUpdate", "Late:LateUpdate",
            ],
            log.Take());
    }

    [Fact]
    public void Activation_Deactivation_AndDestroy_RaiseTheirCallbacksOnTheWholeSubtree()
    {
        var log = EventLog.Start();
        SceneObject root = null!;
        var host = TestGame.Boot(_ =>
        {
            root = new SceneObject("R");
            root.AddComponent<Recorder>();
            var child = new SceneObject("C", root.Transform);
            child.AddComponent<Recorder>();
            // Switched off while the scene is still being built, before Create could run, so the
            // first activation below brings Create as well as Enable.
            root.SetActive(false);
        });
        Assert.Equal(["R:Reset", "C:Reset"], log.Take());

        root.SetActive(true);
        Assert.Equal(["R:Create", "R:Enable", "C:Create", "C:Enable"], log.Take());

        root.SetActive(false);
        Assert.Equal(["R:Disable", "C:Disable"], log.Take());

        root.SetActive(true);
        Assert.Equal(["R:Enable", "C:Enable"], log.Take());

        // Destroy waits for the end of the frame: no callback has come yet and the object still
        // exists.
        SceneObject.Destroy(root);
        Assert.Empty(log.Take());
        Assert.True(root.Exists);

        host.Frame();
        // The objects have not lived through a frame, so their Start still comes, although they
        // are due to go. Then the parent gets both Disable and Destroy before the child gets
        // either.
        Assert.Equal(["R:Start", "C:Start", "R:Disable", "R:Destroy", "C:Disable", "C:Destroy"], log.Take());
        Assert.False(root.Exists);
        Assert.Throws<MissingObjectException>(() => root.SetActive(true));
    }

    [Fact]
    public void Destroy_OfANeverActivatedObject_RaisesNoDestroyCallback()
    {
        var log = EventLog.Start();
        SceneObject hidden = null!;
        TestGame.Boot(_ =>
        {
            hidden = new SceneObject("H");
            hidden.AddComponent<Recorder>();
            hidden.SetActive(false);
        });
        log.Take();

        SceneObject.DestroyImmediate(hidden);
        // Repeating the call on an object that is already gone must pass without an exception.
        SceneObject.DestroyImmediate(hidden);

        // The object never received Create or Enable, so no Disable or Destroy is owed to it.
        Assert.Empty(log.Take());
        Assert.False(hidden.Exists);
    }

    [Fact]
    public void Behaviour_DisabledAndReenabled_GetsDisableAndEnableButNoSecondCreate_AndNoFrameCallbacksWhileDisabled()
    {
        var log = EventLog.Start();
        Recorder recorder = null!;
        var host = TestGame.Boot(_ =>
        {
            recorder = new SceneObject("B").AddComponent<Recorder>();
            recorder.LogFrames = true;
        });
        // Uses up Start and the first frame's entries, leaving the log to show the effect of
        // Enabled alone.
        host.Frame();
        log.Take();

        recorder.Enabled = false;
        // LogFrames is on, so a frame callback that reached the disabled behaviour would show up
        // between Disable and Enable.
        host.Frame();
        recorder.Enabled = true;

        Assert.Equal(["B:Disable", "B:Enable"], log.Take());
    }

    [Fact]
    public void AddComponent_AtRunTime_OnAnActiveObject_CreatesAtOnce_AndStartsNextFrame()
    {
        var log = EventLog.Start();
        var host = TestGame.Boot(TestGame.Empty);
        var obj = new SceneObject("N");
        var recorder = obj.AddComponent<Recorder>();
        recorder.LogFrames = true;
        // No Reset here, unlike components added during a scene build.
        Assert.Equal(["N:Create", "N:Enable"], log.Take());

        host.Frame();
        Assert.Equal(["N:Start", "N:Update", "N:LateUpdate"], log.Take());
    }

    [Fact]
    public void BehaviourCreatedDuringAFrame_GetsNoFrameCallbackBeforeItsStartNextFrame()
    {
        var log = EventLog.Start();
        var host = TestGame.Boot(_ => new SceneObject("Spawner").AddComponent<Spawner>());
        // Spawner makes its object in this frame's Update. The next frame must then open with the
        // new object's Start, ahead of even the fixed step.
        host.Frame(0.02);
        log.Take();

        host.Frame(0.02);
        Assert.Equal(["Spawned:Start", "Spawned:FixedUpdate", "Spawned:Update", "Spawned:LateUpdate"], log.Take());
    }

    [Fact]
    public void Destroy_RequestedFromOnDestroy_IsCarriedOutInTheSameEndOfFrame()
    {
        var log = EventLog.Start();
        SceneObject first = null!;
        SceneObject second = null!;
        var host = TestGame.Boot(_ =>
        {
            first = new SceneObject("First");
            second = new SceneObject("Second");
            second.AddComponent<Recorder>();
            first.AddComponent<DestroysOnDestroy>().Target = second;
        });
        // Destroying first raises its OnDestroy, which asks for second to be destroyed while the
        // end-of-frame work is under way. That late request must be met too, or second would
        // outlive the single frame run here.
        SceneObject.Destroy(first);

        host.Frame();

        Assert.False(first.Exists);
        Assert.False(second.Exists);
        Assert.Contains("Second:Destroy", log.Take());
    }

    [Fact]
    public void ComponentRules_OnePerObjectReturnsTheExisting_RequiresAddsFirst()
    {
        TestGame.Boot(TestGame.Empty);
        var obj = new SceneObject("O");

        var first = obj.AddComponent<Single>();
        Assert.Same(first, obj.AddComponent<Single>());

        var needs = obj.AddComponent<NeedsRecorder>();
        // The missing Recorder stands before NeedsRecorder, which shows that a required component
        // is added first.
        Assert.Equal([typeof(Transform), typeof(Single), typeof(Recorder), typeof(NeedsRecorder)], obj.Components.Select(c => c.GetType()));
        // The requirement counts when adding: taking the Recorder away later leaves its dependant
        // in place.
        SceneObject.DestroyImmediate(obj.GetComponent<Recorder>()!);
        Assert.True(needs.Exists);
    }

    [Fact]
    public void GetComponentsInChildren_ListsTheObjectsOwnFirst_ThenEachChildDepthFirst_InactiveOnlyWhenAsked()
    {
        TestGame.Boot(TestGame.Empty);
        var root = new SceneObject("Root");
        var first = new SceneObject("First", root.Transform);
        var grandchild = new SceneObject("Grandchild", first.Transform);
        var hidden = new SceneObject("Hidden", root.Transform);
        hidden.SetActive(false);
        // Filled in the expected visiting order. The root's two recorders come before those of its
        // children, and Grandchild precedes Hidden because the subtree of First is finished first.
        Recorder[] expected =
        [
            root.AddComponent<Recorder>(), root.AddComponent<Recorder>(),
            first.AddComponent<Recorder>(), grandchild.AddComponent<Recorder>(),
            hidden.AddComponent<Recorder>(),
        ];

        // The first four entries leave out the recorder on the inactive Hidden.
        Assert.Equal(expected[..4], root.GetComponentsInChildren<Recorder>());
        Assert.Equal(expected, root.GetComponentsInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Templates_ReceiveNoCallbacks_AndFindSkipsThem()
    {
        var log = EventLog.Start();
        var host = TestGame.Boot(TestGame.Empty);
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Recorder>().LogFrames = true;
        host.Frame();

        // Adding a component to a template still logs Reset, but the frame adds nothing even with
        // LogFrames on.
        Assert.Equal(["T:Reset"], log.Take());
        Assert.Null(SceneObject.Find("T"));
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void Find_SeesOnlyActiveObjectsOfBuildListScenes()
    {
        var host = TestGame.Boot(scene =>
        {
            _ = new SceneObject("Visible");
            new SceneObject("Hidden").SetActive(false);
        });
        var runtimeScene = SceneManager.CreateScene("Extra");
        var moved = new SceneObject("Moved");
        // Leaves the object active but in a scene created at run time, which Find does not search.
        SceneManager.MoveObjectToScene(moved, runtimeScene);

        Assert.NotNull(host.Find("Visible"));
        Assert.Null(host.Find("Hidden"));
        Assert.Null(host.Find("Moved"));
        // Names are matched with regard to case.
        Assert.Null(host.Find("visible"));
    }

    [Fact]
    public void SceneFields_MisspeltNameOrWrongType_FailTheBuildWithTheNames()
    {
        // The scene is built inside Boot, so a failed Set surfaces from there as a
        // SceneBuildException.
        var misspelt = Assert.Throws<SceneBuildException>(() =>
            TestGame.Boot(_ => new SceneObject("O").AddComponent<Recorder>().Set("logFrame", true)));
        Assert.Contains("logFrame", misspelt.Message);
        Assert.Contains(nameof(Recorder), misspelt.Message);

        var wrongType = Assert.Throws<SceneBuildException>(() =>
            TestGame.Boot(_ => new SceneObject("O").AddComponent<Recorder>().Set("logFrames", "yes")));
        Assert.Contains("logFrames", wrongType.Message);
    }

    [Fact]
    public void SceneFields_SetPrivateFieldsByName()
    {
        Recorder recorder = null!;
        // Set returns the component it was called on, so the chain can end in this assignment.
        TestGame.Boot(_ => recorder = new SceneObject("O").AddComponent<Recorder>().Set("logFrames", true));

        Assert.True(recorder.LogFrames);
        Assert.Equal(true, SceneFields.Get(recorder, "logFrames"));
    }

    [Fact]
    public void StartupHooks_RunBeforeTheFirstSceneIsBuilt()
    {
        StartupProbe.Calls = 0;
        // Stays at -1 if the builder is not run, which keeps that case apart from a count of 0,
        // where the hook had not run yet.
        int seenWhileBuilding = -1;
        TestGame.Boot(_ => seenWhileBuilding = StartupProbe.Calls);

        Assert.Equal(1, seenWhileBuilding);
    }

    [Fact]
    public void Deactivation_WhoseOnDisableChangesTheObject_ReachesEveryBehaviour()
    {
        var log = EventLog.Start();
        SceneObject root = null!;
        var host = TestGame.Boot(_ =>
        {
            root = new SceneObject("R");
            // Added ahead of the Recorder, so R gains a component while its deactivation is still
            // in progress. The Recorder on R and those on both children must get their Disable all
            // the same.
            root.AddComponent<Tidier>();
            root.AddComponent<Recorder>();
            new SceneObject("C", root.Transform).AddComponent<Recorder>();
            new SceneObject("D", root.Transform).AddComponent<Recorder>();
        });
        log.Take();

        root.SetActive(false);

        Assert.Equal(["R:Disable", "C:Disable", "D:Disable"], log.Take());
    }

    [Fact]
    public void SceneLoad_AlsoDestroysWhatTheUnloadedObjectsMadeAsTheyWentAway()
    {
        var host = TestGame.Boot(_ => new SceneObject("Crate").AddComponent<LeavesDebris>(), TestGame.Empty);
        int alive = host.Runtime.BehaviourCount;

        // LoadScene requests the change and the next frame carries it out. Destroying Crate then
        // creates Debris in the middle of the unload.
        SceneManager.LoadScene(1);
        host.Frame();

        Assert.Empty(host.FindAll<Recorder>());
        // The one that is gone is LeavesDebris. Had the Recorder on the debris survived, the count
        // would have stayed level.
        Assert.Equal(alive - 1, host.Runtime.BehaviourCount);
    }

    /// <summary>Adds a component to its object as it is switched off.</summary>
    private sealed class Tidier : Behaviour
    {
        protected internal override void OnDisable() => SceneObject.AddComponent<Single>();
    }

    /// <summary>Leaves a new object behind when destroyed.</summary>
    private sealed class LeavesDebris : Behaviour
    {
        protected internal override void OnDestroy() => new SceneObject("Debris").AddComponent<Recorder>();
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Limits the spawning to one object, so later frames log a single Spawned.
        /// </summary>
        private bool spawned;

        protected internal override void OnUpdate()
        {
            if (!spawned)
            {
                spawned = true;
                new SceneObject("Spawned").AddComponent<Recorder>().LogFrames = true;
            }
        }
    }

    private sealed class DestroysOnDestroy : Behaviour
    {
        /// <summary>
        /// Must be set before the object is destroyed, since OnDestroy passes it on unchecked.
        /// </summary>
        public SceneObject? Target { get; set; }

        protected internal override void OnDestroy() => SceneObject.Destroy(Target!);
    }

    /// <summary>
    /// Logs nothing itself, so Tidier can add one without disturbing the expected entries.
    /// </summary>
    [OnePerObject]
    private sealed class Single : Behaviour;

    [RequiresComponent(typeof(Recorder))]
    private sealed class NeedsRecorder : Behaviour;
}
