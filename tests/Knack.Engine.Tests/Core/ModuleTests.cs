/*
 * Checks that callbacks a module registers for frame phases run in the engine's phase order, and
 * in host order within a phase, and that a phase closed to modules is refused. Probe writes its
 * calls to a shared list.
 */
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Core;

public class ModuleTests
{
    [Fact]
    public void PhaseCallbacks_RunInTheirPhases_InTheOrderTheHostPassedTheModules()
    {
        var log = new List<string>();
        using var host = new HeadlessHost(new BuildList().Add("A", TestGame.Empty), modules: [new Probe("a", log), new Probe("b", log)]).Boot();

        // Long enough for one physics step, so the step entries appear once per module.
        host.Frame(0.02);

        Assert.Equal(["a step", "b step", "a pointer", "b pointer", "a buttons", "b buttons", "a tweens", "b tweens", "a animators", "b animators"], log);
    }

    [Fact]
    public void APhaseWhoseWorkIsNoModules_TakesNoCallback()
    {
        // The refusal comes from constructing the runtime, before a frame has run.
        var error = Assert.Throws<ArgumentException>(() => new EngineRuntime(new BuildList().Add("A", TestGame.Empty), [new UpdateProbe()]));

        Assert.Contains("Update", error.Message, StringComparison.Ordinal);
    }

    private sealed class Probe(string name, List<string> log) : EngineModule
    {
        protected internal override void AddPhaseCallbacks(PhaseCallbacks phases)
        {
            // Registered in the reverse of the order they run in, so the log cannot come out right
            // by following registration.
            phases.Add<FramePhases.Animators>(() => log.Add($"{name} animators"));
            phases.Add<FramePhases.Tweens>(() => log.Add($"{name} tweens"));
            phases.Add<FramePhases.UiButtons>(() => log.Add($"{name} buttons"));
            phases.Add<FramePhases.PointerColliders>(() => log.Add($"{name} pointer"));
            phases.Add<FramePhases.PhysicsStep>(() => log.Add($"{name} step"));
        }
    }

    private sealed class UpdateProbe : EngineModule
    {
        protected internal override void AddPhaseCallbacks(PhaseCallbacks phases) => phases.Add<FramePhases.Update>(() => { });
    }
}
