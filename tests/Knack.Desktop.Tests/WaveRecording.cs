
namespace Knack.Desktop.Tests;

/// <summary>A recorded WAV file of 16-bit samples, mixed down to mono, -1 to 1.</summary>
internal sealed class WaveRecording
{
    private WaveRecording(float[] samples, int rate)
    {
        Samples = samples;
        Rate = rate;
    }

    public float[] Samples { get; }

    public int Rate { get; }

    public double Seconds => (double)Samples.Length / Rate;

    /// <summary>Reads <paramref name="path"/>; the data chunk is read to the end of the file, as a recorder that streams may leave its length unset.</summary>
    public static WaveRecording Load(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int channels = 0, rate = 0, bits = 0, at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                bits = BitConverter.ToInt16(bytes, at + 22);
            }
            else if (id == "data")
            {
                if (bits != 16 || channels < 1)
                {
                    throw new InvalidDataException($"{path}: {bits}-bit, {channels} channels; 16-bit samples expected.");
                }

                int start = at + 8;
                int frames = (bytes.Length - start) / (2 * channels);
                var mono = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float sum = 0f;
                    for (int c = 0; c < channels; c++)
                    {
                        sum += BitConverter.ToInt16(bytes, start + (2 * ((i * channels) + c))) / 32768f;
                    }

                    mono[i] = sum / channels;
                }

                return new WaveRecording(mono, rate);
            }

            at += 8 + Math.Max(0, size);
        }

        throw new InvalidDataException($"{path} holds no samples.");
    }

    /// <summary>The first sample index at which the sound rises above <paramref name="level"/>, or -1.</summary>
    public int FirstAbove(float level, int from = 0)
    {
        for (int i = Math.Max(0, from); i < Samples.Length; i++)
        {
            if (Math.Abs(Samples[i]) > level)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The loudest sample from <paramref name="from"/> up to, not including, <paramref name="to"/>.</summary>
    public float Peak(int from, int to)
    {
        float peak = 0f;
        for (int i = Math.Max(0, from); i < Math.Min(to, Samples.Length); i++)
        {
            peak = Math.Max(peak, Math.Abs(Samples[i]));
        }

        return peak;
    }

    /// <summary>
    /// The loudest sample from <paramref name="from"/> to <paramref name="to"/> of the sound below about
    /// <paramref name="hz"/> (two one-pole low-passes, run from the start so the filter is settled).
    /// </summary>
    public float LowPeak(int from, int to, float hz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * hz / Rate);
        float one = 0f, two = 0f, peak = 0f;
        for (int i = 0; i < Math.Min(to, Samples.Length); i++)
        {
            one += a * (Samples[i] - one);
            two += a * (one - two);
            if (i >= from)
            {
                peak = Math.Max(peak, Math.Abs(two));
            }
        }

        return peak;
    }
}
