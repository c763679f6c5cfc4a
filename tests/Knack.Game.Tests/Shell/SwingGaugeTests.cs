using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Shell;

namespace Knack.Game.Tests.Shell;

public sealed class SwingGaugeTests
{
    private readonly HeadlessHost host;
    private readonly SwingGauge gauge;

    public SwingGaugeTests()
    {
        var list = new BuildList().Add("Gauge", scene =>
        {
            _ = new SceneObject("Panel");
            _ = new SceneObject("Needle");
        });
        host = new HeadlessHost(list).Boot();
        gauge = new SwingGauge(host.Find("Panel")!, host.Find("Needle")!) { doneTime = 1f, isArrowMoving = true };
    }

    [Theory]
    [InlineData(19.9f, true, true)]
    [InlineData(-19.9f, true, true)]
    [InlineData(0f, true, true)]
    [InlineData(20f, true, false)] // exactly on a bound: a 1/64 s frame lands on it to the bit
    [InlineData(-20f, true, false)]
    [InlineData(20.1f, true, false)]
    [InlineData(-80f, true, false)]
    [InlineData(0f, false, false)] // stopped: a failure even with the needle at rest in the centre
    [InlineData(5f, false, false)]
    public void Judge_AngleAndSwing_DecideTheOutcome(float angle, bool moving, bool success)
    {
        // Put the phase one frame before the angle, so the advance computes it as a press frame would.
        const float dt = 1f / 64f;
        gauge.timeM = ((angle + 80f) / 160f) - dt;
        gauge.Advance(dt);
        gauge.isArrowMoving = moving;

        Assert.Equal(angle, gauge.ArrowAngle, MathF.Abs(angle) == 20f ? 0f : 0.001f);
        Assert.Equal(success, gauge.Judge());
    }

    [Fact]
    public void Advance_FirstFrame_PhaseIsTheFrameDurationAndNeedleJustAboveTheStart()
    {
        gauge.Advance(1f / 60f);

        Assert.Equal(1f / 60f, gauge.timeM);
        Assert.Equal(-80f + (160f / 60f), gauge.ArrowAngle, 0.0001f);
        Assert.Equal(gauge.ArrowAngle, NeedleZ(), 0.01f);
    }

    [Fact]
    public void Advance_LongFramePastTheEnd_TurnsBackAndStaysTurnedWhileBeyond()
    {
        gauge.timeM = 0.9f;

        gauge.Advance(0.15f);
        Assert.Equal(88f, gauge.ArrowAngle, 0.001f);
        Assert.Equal(-1f, gauge.doneTime);

        gauge.Advance(0.02f); // still beyond the end: keeps heading back
        Assert.Equal(-1f, gauge.doneTime);
        Assert.Equal(84.8f, gauge.ArrowAngle, 0.001f);

        for (int i = 0; i < 100; i++)
        {
            gauge.Advance(0.3f);
            Assert.InRange(gauge.ArrowAngle, -80f - 48f, 80f + 48f);
        }
    }

    [Fact]
    public void Advance_Stopped_KeepsTheNeedleAndAngle()
    {
        gauge.Advance(0.5f);
        var rotation = host.Find("Needle")!.Transform.Rotation;
        gauge.isArrowMoving = false;

        gauge.Advance(0.25f);

        Assert.Equal(0f, gauge.ArrowAngle, 0.0001f);
        Assert.Equal(rotation, host.Find("Needle")!.Transform.Rotation);
    }

    [Fact]
    public void Advance_FullCycle_SweepsThereAndBackInTwoSeconds()
    {
        // Frames of 1/64 s add up exactly, so the ends fall on whole frames.
        var angles = new List<float>();
        for (int i = 0; i < 128; i++)
        {
            gauge.Advance(1f / 64f);
            angles.Add(gauge.ArrowAngle);
        }

        Assert.Equal(80f, angles[63]);
        Assert.Equal(77.5f, angles[64]);
        Assert.Equal(-80f, angles[127]);
        Assert.Equal(1f, gauge.doneTime);
    }

    private float NeedleZ()
    {
        float z = host.Find("Needle")!.Transform.EulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }
}
