namespace Knack.Engine.Audio;

/// <summary>
/// How a voice of <see cref="Synth"/> swells and dies away: a straight rise over <see cref="Attack"/>
/// seconds, then an exponential fall that loses about two thirds every <see cref="Decay"/> seconds. The
/// last few milliseconds of every voice fade to silence, so no voice ends in a click.
/// </summary>
/// <param name="Attack">Seconds from silence to full loudness; at least one millisecond is used.</param>
/// <param name="Decay">Seconds of the fall's time constant; 0 or less holds full loudness to the end.</param>
public readonly record struct Envelope(float Attack, float Decay)
{
    /// <summary>Loudness, 0 to 1, at <paramref name="t"/> seconds into a voice of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        const float MinRamp = 0.001f;
        const float Tail = 0.004f;
        if (t < 0f || t >= length)
        {
            return 0f;
        }

        float attack = Math.Max(MinRamp, Attack);
        float level = t < attack ? t / attack : 1f;
        if (Decay > 0f && t > attack)
        {
            level *= MathF.Exp(-(t - attack) / Decay);
        }

        float left = length - t;
        float tail = Math.Min(Tail, length / 4f);
        return left < tail ? level * (left / tail) : level;
    }
}
