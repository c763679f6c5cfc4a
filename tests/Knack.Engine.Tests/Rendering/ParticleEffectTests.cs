/*
 * Runs a confetti effect in a headless host and checks its burst, steady emission, motion and
 * clearing. Boot leaves the effect's object inactive, so a test chooses the moment of activation;
 * the burst then appears in the next frame. A frame of 0 seconds brings out the burst alone,
 * without emission or movement. The seed fixes the random values, and particles are followed by
 * their lifetime, as their index may change when others die.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;

namespace Knack.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    [Fact]
    public void Activation_BurstsInTheNextUpdate_ThenEmitsAtItsRateForItsDuration()
    {
        var (host, confetti) = Boot(seed: 1);
        Assert.Equal(0, confetti.ParticleCount);
        confetti.EmitDuration = 1.5f;

        confetti.SceneObject.SetActive(true);
        Assert.Equal(0, confetti.ParticleCount);
        host.Frame(0.0);
        Assert.Equal(60, confetti.ParticleCount);

        host.RunFor(1.0);
        // The burst of 60 plus 40 a second for one second makes 100, or 99 if the last one is not
        // due yet. No particle has died, as the shortest life is 1.2 s.
        Assert.InRange(confetti.ParticleCount, 99, 100);

        // Emission stops at 1.5 s; the longest life is 2 s.
        host.RunFor(2.6);
        Assert.Equal(0, confetti.ParticleCount);
    }

    [Fact]
    public void Emission_ByDefault_GoesOnWhileTheObjectIsActive()
    {
        var (host, confetti) = Boot(seed: 4);
        confetti.SceneObject.SetActive(true);

        // Five seconds outlast the burst, so only emitted particles are left to count: 40 x 1.2 =
        // 48 up to 40 x 2 = 80.
        host.RunFor(5.0);

        // 40 a second living 1.2 to 2 s each.
        Assert.InRange(confetti.ParticleCount, 48, 80);
    }

    [Fact]
    public void Particles_FallAndTumble_InTheEffectsColours()
    {
        var (host, confetti) = Boot(seed: 2);
        confetti.SceneObject.SetActive(true);
        host.Frame(0.0);
        var start = confetti.Particles[0];

        host.RunFor(1.0);

        var later = FindByLifetime(confetti, start.Lifetime);
        Assert.True(later.Position.Y < start.Position.Y + 3f);
        Assert.True(later.Velocity.Y < 0f, "a particle a second old is falling");
        Assert.True(later.Velocity.Y < start.Velocity.Y - 1f, $"gravity pulled the particle from {start.Velocity} to only {later.Velocity}");
        Assert.True(Rotations.Angle(start.Rotation, later.Rotation) > 1f);
        // Alpha is set to 1 before the lookup, so only red, green and blue are held against the
        // choices.
        Assert.Contains(later.Color with { W = 1f }, confetti.ColorChoices);
    }

    [Fact]
    public void Simulation_IsTheSameAtAnyFrameRate()
    {
        var (slowHost, slow) = Boot(seed: 7);
        var (fastHost, fast) = Boot(seed: 7);
        // Two games are alive at once, so the matching runtime is made current before its object
        // is activated.
        slowHost.Runtime.MakeCurrent();
        slow.SceneObject.SetActive(true);
        fastHost.Runtime.MakeCurrent();
        fast.SceneObject.SetActive(true);
        slowHost.Frame(0.0);
        fastHost.Frame(0.0);
        float[] burst = [.. slow.Particles.ToArray().Select(p => p.Lifetime)];

        slowHost.RunFor(1.0, 1.0 / 20.0);
        fastHost.RunFor(1.0, 1.0 / 120.0);

        // The burst particles are the same ones in both runs; they must be in the same places.
        for (int i = 0; i < burst.Length; i++)
        {
            var a = FindByLifetime(slow, burst[i]);
            // Equal seeds give both bursts the same lifetimes, so one value finds the same
            // particle in either run.
            var b = FindByLifetime(fast, a.Lifetime);
            Assert.True(Vector3.Distance(a.Position, b.Position) < 2e-3f, $"particle {i}: {a.Position} vs {b.Position}");
        }

        // At the end of the second one run may have emitted a particle that the other has not,
        // hence the margin of one.
        Assert.InRange(fast.ParticleCount - slow.ParticleCount, -1, 1);
    }

    [Fact]
    public void Deactivation_ClearsTheParticles_AndASecondActivationBurstsAgain()
    {
        var (host, confetti) = Boot(seed: 3);
        confetti.SceneObject.SetActive(true);
        host.Frames(10);

        confetti.SceneObject.SetActive(false);
        // No frame runs in between: deactivation itself must empty the list.
        Assert.Equal(0, confetti.ParticleCount);
        confetti.SceneObject.SetActive(true);
        host.Frame(0.0);
        Assert.Equal(60, confetti.ParticleCount);
    }

    private static Particle FindByLifetime(ParticleEffect effect, float lifetime)
    {
        foreach (var p in effect.Particles)
        {
            // Exact comparison works because a lifetime stays as it was drawn; a particle that has
            // died leads to the exception below.
            if (p.Lifetime == lifetime)
            {
                return p;
            }
        }

        throw new InvalidOperationException($"No particle lives {lifetime} s.");
    }

    private static (HeadlessHost Host, ParticleEffect Effect) Boot(int seed)
    {
        var list = new BuildList().Add("Confetti", _ =>
        {
            var obj = new SceneObject("ConfettiEffect");
            obj.Transform.Position = new Vector3(0, 1, 0);
            obj.AddComponent<ParticleEffect>();
            obj.SetActive(false);
        });
        var host = new HeadlessHost(list, seed).Boot();
        return (host, host.FindFirst<ParticleEffect>()!);
    }
}
