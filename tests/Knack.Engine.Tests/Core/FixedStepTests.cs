/*
 * Checks how the host turns frame lengths into fixed steps and clock time, by counting
 * OnFixedUpdate calls and reading the clock after each frame.
 */
using Knack.Engine.Core;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Core;

public class FixedStepTests
{
    [Theory]
    [InlineData(0.0, new[] { 0, 0, 0 })]
    [InlineData(1.0 / 60.0, new[] { 0, 1, 1, 1, 1, 1, 0 })]
    [InlineData(0.05, new[] { 2, 3, 2, 3 })]
    [InlineData(2.0, new[] { 16, 16 })]
    public void FramesOfAGivenLength_RunTheAccumulatedWholeSteps(double frame, int[] expected)
    {
        var host = TestGame.Boot(_ => new SceneObject("Counter").AddComponent<StepCounter>());
        var counter = host.FindFirst<StepCounter>()!;
        // A frame of no length gets the counter started without adding time to the accumulator.
        host.Frame(0.0);
        var counts = new List<int>();

        // The counts fit a step of 0.02 s: frames of 0.05 s hold 2.5 steps, so they alternate
        // between 2 and 3. A 2 s frame is cut to a third of a second, 16.67 steps, and runs 16.
        foreach (var _ in expected)
        {
            counter.Steps = 0;
            host.Frame(frame);
            counts.Add(counter.Steps);
        }

        Assert.Equal(expected, counts);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void ZeroOrBadFrameLengths_AdvanceNothing(double frame)
    {
        var host = TestGame.Boot(TestGame.Empty);

        host.Frame(frame);

        Assert.Equal(0f, host.Runtime.Clock.DeltaTime);
        Assert.Equal(0.0, host.GameTime);
    }

    [Fact]
    public void LongFrames_AreCutToAThirdOfASecond()
    {
        var host = TestGame.Boot(TestGame.Empty);

        host.Frame(5.0);

        Assert.Equal((float)(1.0 / 3.0), host.Runtime.Clock.DeltaTime);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps { get; set; }

        protected internal override void OnFixedUpdate() => Steps++;
    }
}
