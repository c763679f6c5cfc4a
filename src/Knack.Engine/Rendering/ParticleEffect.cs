using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Rendering;

/// <summary>
/// Confetti: small quads that burst out of the object's position along its up axis, tumble and fall.
/// It emits while its object is active: a burst in its first update after each activation, then
/// <see cref="Rate"/> per second for as long as it stays active (or only for <see cref="EmitDuration"/>
/// seconds when that is set). Simulated in <c>OnUpdate</c> (phase 5) with the frame's
/// <see cref="Time.DeltaTime"/>; its random numbers come from a generator seeded from <see cref="Rng"/>
/// when it first emits, so seeded runs repeat and a copy that never emits (one moved into a hidden
/// scene at once) draws nothing from the game's random numbers. Deactivation clears the live particles.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private const float FadeSeconds = 0.3f;

    [SceneField]
    private int burst = 60;

    [SceneField]
    private float rate = 40f;

    [SceneField]
    private float emitDuration;

    [SceneField]
    private int maxParticles = 400;

    [SceneField]
    private float minLifetime = 1.2f;

    [SceneField]
    private float maxLifetime = 2f;

    [SceneField]
    private float minSpeed = 3f;

    [SceneField]
    private float maxSpeed = 6f;

    [SceneField]
    private float spreadDegrees = 35f;

    [SceneField]
    private float gravity = 6f;

    [SceneField]
    private float drag = 1.5f;

    [SceneField]
    private float size = 0.08f;

    [SceneField]
    private Vector4[] colors = [Rendering.Colors.White];

    private Particle[] particles = [];
    private int count;
    private float emitDebt;
    private float activeTime;
    private Random? random;
    private bool burstDue;

    /// <summary>Particles emitted at once in the first update after each activation.</summary>
    public int Burst
    {
        get => burst;
        set => burst = Math.Max(0, value);
    }

    /// <summary>Particles per second after the burst.</summary>
    public float Rate
    {
        get => rate;
        set => rate = Math.Max(0f, value);
    }

    /// <summary>Seconds after activation during which <see cref="Rate"/> applies; 0 or less = always.</summary>
    public float EmitDuration
    {
        get => emitDuration;
        set => emitDuration = value;
    }

    /// <summary>Upper bound of live particles; emission pauses at it.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(0, value);
    }

    /// <summary>Downward acceleration in metres per second squared.</summary>
    public float Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>Edge length of a quad in metres.</summary>
    public float Size
    {
        get => size;
        set => size = value;
    }

    /// <summary>Shortest and longest life of a particle in seconds.</summary>
    public Vector2 Lifetime
    {
        get => new(minLifetime, maxLifetime);
        set => (minLifetime, maxLifetime) = (Math.Max(0.01f, value.X), Math.Max(value.X, value.Y));
    }

    /// <summary>Slowest and fastest launch speed in metres per second.</summary>
    public Vector2 Speed
    {
        get => new(minSpeed, maxSpeed);
        set => (minSpeed, maxSpeed) = (value.X, Math.Max(value.X, value.Y));
    }

    /// <summary>Half-angle in degrees of the cone around the up axis that particles leave in.</summary>
    public float SpreadDegrees
    {
        get => spreadDegrees;
        set => spreadDegrees = value;
    }

    /// <summary>Air drag per second: velocity decays by exp(-drag × t).</summary>
    public float Drag
    {
        get => drag;
        set => drag = Math.Max(0f, value);
    }

    /// <summary>The colours particles pick from (copied on write); white unless the game gives its own.</summary>
    public Vector4[] ColorChoices
    {
        get => (Vector4[])colors.Clone();
        set => colors = value is { Length: > 0 } ? (Vector4[])value.Clone() : throw new ArgumentException("Confetti needs at least one colour.", nameof(value));
    }

    /// <summary>The live particles, for drawing; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>How many particles are alive now.</summary>
    public int ParticleCount => count;

    internal override void EngineActivate() => EngineDrawnChanged();

    internal override void EngineDeactivate()
    {
        RenderingModule.Current?.Remove(this);
        count = 0;
    }

    internal override void EngineSceneChanged(Scene from, Scene to) => EngineDrawnChanged();

    internal override void EngineDrawnChanged()
    {
        if (IsInDrawnScene)
        {
            RenderingModule.Current?.Add(this);
        }
        else
        {
            RenderingModule.Current?.Remove(this);
        }
    }

    /// <summary>Starts the effect afresh at each enabling: no time played, the opening burst due.</summary>
    protected internal override void OnEnable()
    {
        if (particles.Length < maxParticles)
        {
            particles = new Particle[maxParticles];
        }

        activeTime = 0f;
        emitDebt = 0f;
        burstDue = true;
    }

    /// <summary>Advances the particles by the frame's <see cref="Time.DeltaTime"/> and emits new ones.</summary>
    protected internal override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds, then emits the new ones.</summary>
    internal void Step(float dt)
    {
        if (burstDue)
        {
            burstDue = false;
            for (int i = 0; i < burst; i++)
            {
                Emit(0f);
            }
        }

        if (dt <= 0f)
        {
            return;
        }

        float keep = MathF.Exp(-drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            Advance(ref p, dt, keep);
            i++;
        }

        float emitting = emitDuration > 0f ? Math.Clamp(emitDuration - activeTime, 0f, dt) : dt;
        activeTime += dt;
        emitDebt += rate * emitting;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;

            // Each particle is born at its own moment inside the frame and has lived the rest of it.
            Emit(emitDebt / Math.Max(rate, 1e-6f));
        }
    }

    private void Emit(float age)
    {
        if (count >= particles.Length || count >= maxParticles)
        {
            return;
        }

        var r = random ??= new Random(Rng.Range(0, int.MaxValue));
        float spread = Rotations.ToRadians(spreadDegrees) * MathF.Sqrt(Next(r, 0f, 1f));
        float around = Next(r, 0f, 2f * MathF.PI);
        var local = new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Cos(spread), MathF.Sin(spread) * MathF.Sin(around));
        var axis = Vector3.Normalize(new Vector3(Next(r, -1f, 1f), Next(r, -1f, 1f), Next(r, 0.1f, 1f)));
        var p = new Particle
        {
            Position = Transform.Position,
            Velocity = Transform.TransformDirection(local) * Next(r, minSpeed, maxSpeed),
            Rotation = Rotations.FromEuler(Next(r, 0f, 360f), Next(r, 0f, 360f), Next(r, 0f, 360f)),
            SpinAxis = axis,
            SpinSpeed = Next(r, 180f, 720f),
            Size = size * Next(r, 0.7f, 1.3f),
            Color = colors[r.Next(colors.Length)],
            Lifetime = Next(r, minLifetime, maxLifetime),
        };
        if (age > 0f)
        {
            p.Age = age;
            Advance(ref p, age, MathF.Exp(-drag * age));
        }

        particles[count++] = p;
    }

    /// <summary>Moves a particle by the exact solution of falling with linear drag, so that the path
    /// does not depend on how the time is cut into frames.</summary>
    private void Advance(ref Particle p, float dt, float keep)
    {
        var fall = new Vector3(0f, -gravity, 0f);
        if (drag > 1e-4f)
        {
            var terminal = fall / drag;
            p.Position += (terminal * dt) + ((p.Velocity - terminal) * ((1f - keep) / drag));
            p.Velocity = terminal + ((p.Velocity - terminal) * keep);
        }
        else
        {
            p.Position += (p.Velocity * dt) + (fall * (0.5f * dt * dt));
            p.Velocity += fall * dt;
        }

        p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.SpinAxis, Rotations.ToRadians(p.SpinSpeed * dt)) * p.Rotation);
        float left = p.Lifetime - p.Age;
        p.Color.W = left < FadeSeconds ? Math.Max(0f, left / FadeSeconds) : 1f;
    }

    private static float Next(Random r, float min, float max) => min + ((max - min) * (float)r.NextDouble());
}
