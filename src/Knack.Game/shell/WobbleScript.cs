using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Knack.Shell;

/// <summary>
/// Makes a liquid surface slosh when its object moves or turns: every frame it measures the object's
/// motion since the previous frame, turns it into two decaying amplitudes (sloshing along world x and
/// world z) and writes a sine oscillation of them to "_WobbleX" and "_WobbleZ" of the renderer's own
/// material, which the liquid shader reads to tilt the surface. The component moves nothing.
/// </summary>
public sealed class WobbleScript : Behaviour
{
    private const float TwoPi = 6.2831855f;

    /// <summary>The renderer on this object, fetched before the first frame.</summary>
    public MeshRenderer? rend;

    /// <summary>Limit of the amplitude added in one frame, per axis.</summary>
    [SceneField]
    public float MaxWobble = 0.03f;

    /// <summary>Oscillation frequency, in cycles per second.</summary>
    [SceneField]
    public float WobbleSpeed = 1f;

    /// <summary>Decay rate of the amplitudes, per second.</summary>
    [SceneField]
    public float Recovery = 1f;

    private Vector3 lastPos;
    private Vector3 velocity;
    private Vector3 lastRot;
    private Vector3 angularVelocity;
    private float wobbleAmountX;
    private float wobbleAmountZ;
    private float wobbleAmountToAddX;
    private float wobbleAmountToAddZ;
    private float pulse;
    private float time = 0.5f;

    /// <summary>Value last written to "_WobbleX".</summary>
    internal float WobbleAmountX => wobbleAmountX;

    /// <summary>Value last written to "_WobbleZ".</summary>
    internal float WobbleAmountZ => wobbleAmountZ;

    /// <summary>Current amplitude of the slosh along world x.</summary>
    internal float AmplitudeX => wobbleAmountToAddX;

    /// <summary>Current amplitude of the slosh along world z.</summary>
    internal float AmplitudeZ => wobbleAmountToAddZ;

    protected override void OnStart() => rend = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        time += dt;

        float decay = 1f - Easing.Clamp01(dt * Recovery);
        wobbleAmountToAddX *= decay;
        wobbleAmountToAddZ *= decay;

        pulse = TwoPi * WobbleSpeed;
        float s = MathF.Sin(pulse * time);
        wobbleAmountX = wobbleAmountToAddX * s;
        wobbleAmountZ = wobbleAmountToAddZ * s;

        if (rend?.Material is { } material)
        {
            material.SetFloat(ShaderNames.WobbleX, wobbleAmountX);
            material.SetFloat(ShaderNames.WobbleZ, wobbleAmountZ);
        }

        var position = Transform.Position;
        var euler = Transform.EulerAngles;

        // A frame of no duration measures no speed: dividing by it would poison the amplitudes with
        // infinities and NaN for good.
        velocity = dt > 0f ? (lastPos - position) / dt : Vector3.Zero;
        angularVelocity = euler - lastRot;

        wobbleAmountToAddX += Kick(velocity.X + (0.2f * angularVelocity.X));
        wobbleAmountToAddZ += Kick(velocity.Z + (0.2f * angularVelocity.Z));

        lastPos = position;
        lastRot = euler;
    }

    /// <summary>The excitation of one frame, limited to ±<see cref="MaxWobble"/>.</summary>
    private float Kick(float motion) => MathF.Min(MathF.Max(MaxWobble * motion, -MaxWobble), MaxWobble);
}
