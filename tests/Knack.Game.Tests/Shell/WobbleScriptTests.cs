/*
 * Steps a WobbleScript through frames of chosen length and checks the amplitudes it keeps and the
 * two values it writes to the renderer's material. The constructor builds a new one-object scene
 * for each test, with the liquid unmoved at the origin. Tests move or rotate it before a frame,
 * and that frame counts the change as motion. The expected values follow one order per frame:
 * decay the amplitude, write the material, then add the new kick.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Knack.Shell;

namespace Knack.Game.Tests.Shell;

public sealed class WobbleScriptTests
{
    private const float Dt = 1f / 60f;
    private const float TwoPi = 6.2831855f;

    /// <summary>The default limit of the amplitude added in one frame, per axis.</summary>
    private const float MaxWobble = 0.03f;
    private const string WobbleX = "_WobbleX";
    private const string WobbleZ = "_WobbleZ";

    private readonly HeadlessHost host;
    private readonly SceneObject liquid;
    private readonly WobbleScript wobble;
    private readonly Material shared;

    public WobbleScriptTests()
    {
        shared = new Material("Liquid", Palette.Water, "Liquid");
        var list = new BuildList().Add("Wobble", scene =>
        {
            var obj = new SceneObject("Liquid");
            obj.AddComponent<MeshRenderer>().SharedMaterial = shared;
            obj.AddComponent<WobbleScript>();
        });
        host = new HeadlessHost(list).Boot();
        liquid = host.Find("Liquid")!;
        wobble = liquid.GetComponent<WobbleScript>()!;
    }

    /// <summary>
    /// Material gives the renderer's own copy, which the script writes to; the shared material does
    /// not receive the floats.
    /// </summary>
    private Material Own => liquid.GetComponent<MeshRenderer>()!.Material!;

    [Fact]
    public void AtRestAtTheOrigin_WritesZeroEveryFrame()
    {
        for (int i = 0; i < 30; i++)
        {
            host.Frame(Dt);
            Assert.Equal(0f, Own.GetFloat(WobbleX));
            Assert.Equal(0f, Own.GetFloat(WobbleZ));
        }

        Assert.Equal(0f, wobble.AmplitudeX);
        Assert.Equal(0f, wobble.AmplitudeZ);
    }

    [Fact]
    public void Parameters_GoToTheRenderersOwnCopy_NotTheSharedMaterial()
    {
        liquid.Transform.Position = new Vector3(1f, 0f, 1f);
        host.Frames(2, Dt);

        Assert.Equal("Liquid (Instance)", Own.Name);
        Assert.NotEqual(0f, Own.GetFloat(WobbleX));
        Assert.False(shared.HasFloat(WobbleX));
    }

    [Fact]
    public void FirstFrameAwayFromTheOrigin_AddsAtMostMaxWobblePerAxis_ThenShowsItOneFrameLater()
    {
        // Moved far: the start-up slosh is clamped; the sign is previous minus current position.
        liquid.Transform.Position = new Vector3(4f, 2f, -3f);

        host.Frame(Dt);
        // X goes from 0 to 4, so previous minus current is -4 and the kick is clamped to -0.03; z
        // goes from 0 to -3 and gives +0.03.
        Assert.Equal(-MaxWobble, wobble.AmplitudeX);
        Assert.Equal(MaxWobble, wobble.AmplitudeZ);
        Assert.Equal(0f, Own.GetFloat(WobbleX)); // the motion shows a frame later

        host.Frame(Dt);
        // By the second frame the phase time is 0.5 + 2/60 and the kick has decayed once: -0.03 *
        // 59/60 * sin(2π * 0.5333) is about +0.0061.
        float expected = -MaxWobble * (1f - Dt) * MathF.Sin(TwoPi * (0.5f + (2 * Dt)));
        Assert.Equal(expected, Own.GetFloat(WobbleX), 1e-7f);
    }

    [Fact]
    public void FirstFrameRotated_AddsAFifthOfTheAngleTimesMaxWobble()
    {
        liquid.Transform.Rotation = Rotations.FromEuler(0f, 0f, 2f);

        host.Frame(Dt);

        Assert.Equal(0f, wobble.AmplitudeX);
        // Two degrees give 0.03 * 0.2 * 2 = 0.012, below the 0.03 limit, so the clamp cannot hide
        // the factor.
        Assert.Equal(MaxWobble * 0.2f * 2f, wobble.AmplitudeZ, 1e-6f);
    }

    [Theory]
    [InlineData(1f, 1f, 1f / 60f)]
    [InlineData(0.5f, 2f, 1f / 30f)]
    [InlineData(2f, 1.5f, 0.1f)]
    public void HeldStill_AmplitudeDecaysByOneMinusDtTimesRecovery_AndOscillatesAtWobbleSpeed(float recovery, float speed, float dt)
    {
        wobble.Recovery = recovery;
        wobble.WobbleSpeed = speed;
        liquid.Transform.Position = new Vector3(5f, 0f, 5f);
        host.Frame(dt);
        float amplitude = wobble.AmplitudeX;
        float time = 0.5f + dt;

        for (int i = 0; i < 5; i++)
        {
            host.Frame(dt);
            // In the third case 1 - 0.1 * 2 keeps 0.8 of the amplitude each frame, so 0.03 becomes
            // 0.024, then 0.0192.
            amplitude *= 1f - (dt * recovery);
            time += dt;
            Assert.Equal(amplitude, wobble.AmplitudeX, 1e-7f);
            Assert.Equal(amplitude * MathF.Sin(TwoPi * speed * time), Own.GetFloat(WobbleX), 1e-6f);
        }
    }

    [Fact]
    public void AngleWrappingPast360_GivesOneClampedKick()
    {
        liquid.Transform.Rotation = Rotations.FromEuler(0f, 0f, 1f);
        host.Frame(Dt);
        host.Frame(Dt);
        float before = wobble.AmplitudeZ;

        liquid.Transform.Rotation = Rotations.FromEuler(0f, 0f, -1f); // read back as 359
        host.Frame(Dt);
        // The raw change from 1 to 359 is +358 degrees, far over the limit, so the kick is +0.03.
        // The short way round, -2 degrees, would give -0.012.
        Assert.Equal((before * (1f - Dt)) + MaxWobble, wobble.AmplitudeZ, 1e-6f);

        float afterKick = wobble.AmplitudeZ;
        host.Frame(Dt); // held at 359: no further kick
        Assert.Equal(afterKick * (1f - Dt), wobble.AmplitudeZ, 1e-6f);
    }

    /// <summary>
    /// The products are 1 and 10. Without a floor at zero, the second would multiply the amplitude
    /// by -9 instead of clearing it.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(600f)]
    public void DtTimesRecoveryOfOneOrMore_DropsTheOldAmplitude(float recovery)
    {
        liquid.Transform.Position = new Vector3(5f, 0f, 5f);
        host.Frame(Dt);
        Assert.NotEqual(0f, wobble.AmplitudeX);

        wobble.Recovery = recovery;
        host.Frame(Dt);

        Assert.Equal(0f, wobble.AmplitudeX);
        Assert.Equal(0f, Own.GetFloat(WobbleX));
    }

    [Fact]
    public void ZeroLengthFrame_WritesFiniteValues()
    {
        host.Frame(Dt);
        liquid.Transform.Position = new Vector3(3f, 1f, 2f);
        liquid.Transform.Rotation = Rotations.FromEuler(10f, 20f, 30f);

        // The first zero frame has movement over no time, the second has neither: dividing by the
        // frame length would give infinity, then NaN. The normal frame after them shows whether
        // either stayed in the amplitude.
        host.Frame(0);
        host.Frame(0);
        host.Frame(Dt);

        Assert.True(float.IsFinite(wobble.AmplitudeX) && float.IsFinite(wobble.AmplitudeZ));
        Assert.True(float.IsFinite(Own.GetFloat(WobbleX)));
        Assert.True(float.IsFinite(Own.GetFloat(WobbleZ)));
    }
}
