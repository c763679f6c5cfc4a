/*
 * Checks when sequences resume and what ends them. A sequence is an iterator handed to a
 * behaviour's StartSequence, which runs it to its first yield at once; later parts run as the host
 * steps frames. Most iterators come from the Steps helper, and each writes text into a shared list
 * whose order is the result under test.
 */
using System.Collections;
using Knack.Engine.Core;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Core;

public class SequenceTests
{
    [Theory]
    [InlineData(1.0 / 60.0, 30)]
    [InlineData(1.0 / 30.0, 15)]
    [InlineData(0.02, 25)] // 25 frames of 0.02 s add up to a hair under 0.5 s: the wait tolerance takes it
    [InlineData(0.1, 5)]
    public void HalfSecondWait_ResumesInTheFrameThatReachesHalfASecond(double frame, int frames)
    {
        var (host, runner) = BootRunner();
        var steps = new List<string>();
        runner.StartSequence(Steps(steps, "a", 0.5, "b"));
        // The first step is logged inside StartSequence, before any frame has run.
        Assert.Equal(["a"], steps);

        // Stops one frame short: at 1/60 s, 29 frames make about 0.483 s, and the 30th reaches 0.5
        // s. At 0.1 s it is four frames and then the fifth.
        host.Frames(frames - 1, frame);
        Assert.Equal(["a"], steps);
        host.Frame(frame);
        Assert.Equal(["a", "b"], steps);
    }

    [Fact]
    public void YieldNull_ResumesNextFrame_NotInTheFrameThatStartedIt()
    {
        var (host, runner) = BootRunner();
        var steps = new List<string>();
        runner.StartSequence(Steps(steps, "a", null, "b"));

        host.Frame();

        Assert.Equal(["a", "b"], steps);
    }

    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("deactivate, then activate again", false)]
    [InlineData("destroy the object", false)]
    [InlineData("destroy the behaviour", false)]
    [InlineData("disable", true)]
    public void Sequence_StopsWithItsObjectOrBehaviour_ButNotWhenTheBehaviourIsOnlyDisabled(string action, bool resumes)
    {
        var (host, runner) = BootRunner();
        var steps = new List<string>();
        runner.StartSequence(Steps(steps, "a", 0.1, "b"));

        switch (action)
        {
            case "deactivate":
                runner.SceneObject.SetActive(false);
                break;
            case "deactivate, then activate again":
                // The frame in between lets the engine run while the object is inactive.
                // Activating it again must not bring the old sequence back.
                runner.SceneObject.SetActive(false);
                host.Frame();
                runner.SceneObject.SetActive(true);
                break;
            case "destroy the object":
                SceneObject.Destroy(runner.SceneObject);
                break;
            case "destroy the behaviour":
                SceneObject.Destroy(runner);
                break;
            default:
                runner.Enabled = false;
                break;
        }

        // Ten default frames outlast the 0.1 s wait, as the "disable" case proves by reaching "b".
        // A list without "b" therefore means that the sequence was ended and not that it is still
        // waiting.
        host.Frames(10);
        Assert.Equal(resumes ? ["a", "b"] : ["a"], steps);
    }

    [Fact]
    public void Sequence_OfAMethodOnAnotherClass_BelongsToTheBehaviourThatRunsIt()
    {
        var (host, runner) = BootRunner();
        var other = new SceneObject("Other").AddComponent<Runner>();
        var steps = new List<string>();
        // The iterator comes from the other behaviour, but the runner starts it and so owns it.
        // Deactivating the runner's object ends it although the other object stays active.
        runner.StartSequence(other.Routine(steps));

        runner.SceneObject.SetActive(false);
        host.Frames(10);

        Assert.Equal(["other:a"], steps);
    }

    [Fact]
    public void SequencesDueInTheSameFrame_ResumeInTheOrderTheirWaitsBegan()
    {
        var (host, runner) = BootRunner();
        var steps = new List<string>();
        // The outer sequence starts the inner one before it waits itself: the inner wait began first.
        runner.StartSequence(Outer(runner, steps));

        host.Frames(30);

        Assert.Equal(["outer:start", "inner:start", "inner:end", "outer:end"], steps);
    }

    [Fact]
    public void SequenceThatDeactivatesAnObject_DueLater_DoesNotCutOffOneDueEarlier()
    {
        var (host, runner) = BootRunner();
        var victim = new SceneObject("Victim").AddComponent<Runner>();
        var steps = new List<string>();
        victim.StartSequence(Steps(steps, "victim:a", 0.5, "victim:last"));
        // Both waits are 0.5 s and the victim's began first, so it resumes first. In the reverse
        // order its object would be inactive by then and "victim:last" would be lost.
        runner.StartSequence(Deactivating(victim.SceneObject, steps));

        host.Frames(30);

        Assert.Equal(["victim:a", "victim:last", "hide"], steps);
    }

    [Fact]
    public void WaitingForAnotherSequence_ResumesOnceItFinishes()
    {
        var (host, runner) = BootRunner();
        var steps = new List<string>();
        runner.StartSequence(WaitsFor(runner, steps));

        // The inner sequence has finished by the twelfth frame, but the one waiting for it is
        // resumed in the thirteenth and not at the same moment.
        host.Frames(12);
        Assert.Equal(["inner"], steps);
        host.Frame();
        Assert.Equal(["inner", "after"], steps);
    }

    [Fact]
    public void StartSequence_OnAnInactiveObject_Throws()
    {
        var (_, runner) = BootRunner();
        runner.SceneObject.SetActive(false);

        // Iterator bodies run only when advanced, so the exception comes from StartSequence itself
        // and not from the steps.
        Assert.Throws<InvalidOperationException>(() => runner.StartSequence(Steps([], "a")));
    }

    private static (Knack.Engine.Hosting.HeadlessHost Host, Runner Runner) BootRunner()
    {
        // Filled in by the scene builder, which Boot runs before it returns. The null is never
        // handed to a test.
        Runner runner = null!;
        var host = TestGame.Boot(_ => runner = new SceneObject("Runner").AddComponent<Runner>());
        return (host, runner);
    }

    /// <summary>Writes each string step; a number waits that many seconds, null waits a frame.</summary>
    private static IEnumerator Steps(List<string> log, params object?[] steps)
    {
        foreach (var step in steps)
        {
            switch (step)
            {
                case string text:
                    log.Add(text);
                    break;
                // Matches a boxed double only. An int such as 2 would fall to the default case and
                // wait one frame, so seconds must be written as 2.0.
                case double seconds:
                    yield return Wait.Seconds(seconds);
                    break;
                default:
                    yield return null;
                    break;
            }
        }
    }

    private static IEnumerator Outer(Runner runner, List<string> log)
    {
        log.Add("outer:start");
        // Runs the inner sequence as far as its own wait before returning, so the inner wait is
        // registered ahead of the one below.
        runner.StartSequence(Steps(log, "inner:start", 0.5, "inner:end"));
        yield return Wait.Seconds(0.5);
        log.Add("outer:end");
    }

    private static IEnumerator Deactivating(SceneObject victim, List<string> log)
    {
        yield return Wait.Seconds(0.5);
        // The victim is not the object that owns this sequence, so the sequence carries on and
        // logs "hide".
        victim.SetActive(false);
        log.Add("hide");
    }

    private static IEnumerator WaitsFor(Runner runner, List<string> log)
    {
        // Yielding what StartSequence returns makes this sequence wait for the inner one to
        // finish.
        yield return runner.StartSequence(Steps(log, 0.2, "inner"));
        log.Add("after");
    }

    private sealed class Runner : Behaviour
    {
        public IEnumerator Routine(List<string> log)
        {
            log.Add("other:a");
            yield return Wait.Seconds(0.1);
            // The test that uses this expects it to stay out of the log; it would show a sequence
            // that outlived its runner.
            log.Add("other:b");
        }
    }
}
