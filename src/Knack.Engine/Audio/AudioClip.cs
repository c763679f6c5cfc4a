namespace Knack.Engine.Audio;

/// <summary>
/// A sound as samples: mono, floating point, -1 to 1, at <see cref="SampleRate"/> samples per second.
/// A clip is immutable once made and shared by reference: every source and every copy of a scene object
/// that plays it plays the same samples, and a host loads it into its device once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <summary>A clip of <paramref name="samples"/> (copied) played at <paramref name="sampleRate"/>.</summary>
    /// <param name="name">What the clip is called in logs and tests.</param>
    /// <param name="samples">Mono samples, each from -1 to 1.</param>
    /// <param name="sampleRate">Samples per second, 8,000 to 192,000.</param>
    /// <param name="maxVoices">How many plays of this clip may sound at once, at least 1; a play beyond that is dropped.</param>
    /// <exception cref="ArgumentException">The name is empty, a sample is not finite, or there are no samples.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The sample rate or the voice count is out of range.</exception>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate, int maxVoices = 4)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8_000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192_000);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        if (samples.IsEmpty)
        {
            throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        }

        foreach (float s in samples)
        {
            if (!float.IsFinite(s))
            {
                throw new ArgumentException("Every sample must be a finite number.", nameof(samples));
            }
        }

        Name = name;
        SampleRate = sampleRate;
        MaxVoices = maxVoices;
        this.samples = samples.ToArray();
    }

    /// <summary>What the clip is called.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>How many plays of this clip may sound at once; a play beyond that is dropped.</summary>
    public int MaxVoices { get; }

    /// <summary>The samples, mono, -1 to 1.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Number of samples.</summary>
    public int SampleCount => samples.Length;

    /// <summary>Length of the clip at pitch 1, in seconds.</summary>
    public double Length => (double)samples.Length / SampleRate;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
