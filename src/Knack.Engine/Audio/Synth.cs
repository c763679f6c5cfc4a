namespace Knack.Engine.Audio;

/// <summary>
/// A small synthesiser that renders a sound once into samples: oscillators with a gliding pitch and
/// filtered noise, each under an <see cref="Envelope"/>, mixed into one buffer, then scaled to a chosen
/// peak with short fades at both ends. Deterministic: the same calls give the same samples.
/// </summary>
public sealed class Synth
{
    /// <summary>Samples per second of everything the synthesiser renders: what the desktop device mixes at.</summary>
    public const int DefaultSampleRate = 48_000;

    private readonly float[] mix;
    private readonly int sampleRate;

    /// <summary>An empty sound of <paramref name="seconds"/>.</summary>
    /// <param name="seconds">Length of the sound, more than 0 and at most 10 s.</param>
    /// <param name="sampleRate">Samples per second.</param>
    /// <exception cref="ArgumentOutOfRangeException">The length or the rate is out of range.</exception>
    public Synth(float seconds, int sampleRate = DefaultSampleRate)
    {
        if (!(seconds > 0f && seconds <= 10f))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound lasts more than 0 and at most 10 s.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8_000);
        this.sampleRate = sampleRate;
        mix = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    /// <summary>
    /// Adds an oscillator from <paramref name="start"/> for <paramref name="length"/> seconds whose pitch
    /// glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.
    /// </summary>
    /// <param name="start">Seconds into the sound.</param>
    /// <param name="length">Seconds the voice lasts (cut at the sound's end).</param>
    /// <param name="fromHz">Pitch at the start, in hertz.</param>
    /// <param name="toHz">Pitch at the end, in hertz.</param>
    /// <param name="wave">The wave's shape.</param>
    /// <param name="gain">Loudness relative to the other voices.</param>
    /// <param name="envelope">How the voice swells and dies away.</param>
    /// <returns>This synthesiser.</returns>
    public Synth Tone(float start, float length, float fromHz, float toHz, Waveform wave, float gain, Envelope envelope)
    {
        int first = Math.Max(0, (int)(start * sampleRate));
        int count = Math.Min(mix.Length - first, (int)(length * sampleRate));
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            float hz = fromHz * MathF.Pow(toHz / fromHz, t / length);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            mix[first + i] += gain * envelope.At(t, length) * Shape(wave, (float)phase);
        }

        return this;
    }

    /// <summary>
    /// Adds noise from <paramref name="start"/> for <paramref name="length"/> seconds through a resonant
    /// filter whose centre glides from <paramref name="fromHz"/> to <paramref name="toHz"/>: low-passed
    /// for thuds and rumbles, band-passed for whooshes and clacks.
    /// </summary>
    /// <param name="start">Seconds into the sound.</param>
    /// <param name="length">Seconds the voice lasts (cut at the sound's end).</param>
    /// <param name="fromHz">Filter frequency at the start, in hertz.</param>
    /// <param name="toHz">Filter frequency at the end, in hertz.</param>
    /// <param name="bandPass">Band-pass around the frequency; otherwise low-pass below it.</param>
    /// <param name="gain">Loudness relative to the other voices.</param>
    /// <param name="envelope">How the voice swells and dies away.</param>
    /// <param name="seed">Seed of the noise, so each sound has its own and renders the same every time.</param>
    /// <returns>This synthesiser.</returns>
    public Synth Noise(float start, float length, float fromHz, float toHz, bool bandPass, float gain, Envelope envelope, int seed = 1)
    {
        int first = Math.Max(0, (int)(start * sampleRate));
        int count = Math.Min(mix.Length - first, (int)(length * sampleRate));
        var random = new Random(seed);
        float low = 0f, band = 0f;
        const float Damping = 0.7f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            float hz = fromHz * MathF.Pow(toHz / fromHz, t / length);
            float f = 2f * MathF.Sin(MathF.PI * Math.Min(hz, sampleRate / 6f) / sampleRate);
            float white = (float)((random.NextDouble() * 2.0) - 1.0);

            // A state-variable filter: cheap, stable at these frequencies, gives both outputs.
            low += f * band;
            float high = white - low - (Damping * band);
            band += f * high;
            float value = bandPass ? band : low;
            mix[first + i] += gain * envelope.At(t, length) * value;
        }

        return this;
    }

    /// <summary>
    /// The sound as a clip: scaled so its loudest sample is <paramref name="peak"/>, with 2 ms fades at
    /// both ends so it starts and stops without a click.
    /// </summary>
    /// <param name="name">The clip's name.</param>
    /// <param name="peak">Loudest sample, more than 0 and below 1 (full scale).</param>
    /// <param name="maxVoices">How many plays of the clip may sound at once.</param>
    /// <returns>The clip.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The peak is not below full scale.</exception>
    public AudioClip ToClip(string name, float peak = 0.5f, int maxVoices = 4)
    {
        if (!(peak > 0f && peak < 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(peak), peak, "The peak lies above 0 and below full scale (1).");
        }

        var samples = (float[])mix.Clone();
        int fade = Math.Min(samples.Length / 2, (int)(0.002f * sampleRate));
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            samples[i] *= g;
            samples[^(i + 1)] *= g;
        }

        samples[^1] = 0f;
        samples[0] = 0f;
        float loudest = 0f;
        foreach (float s in samples)
        {
            loudest = Math.Max(loudest, Math.Abs(s));
        }

        if (loudest > 0f)
        {
            float scale = peak / loudest;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }

        return new AudioClip(name, samples, sampleRate, maxVoices);
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Triangle => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };
}
