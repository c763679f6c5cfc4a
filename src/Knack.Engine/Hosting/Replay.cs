using System.Globalization;
using System.Runtime.InteropServices;
using Knack.Engine.Core;

namespace Knack.Engine.Hosting;

/// <summary>
/// A recorded session: the seed, the start scene and the window size it booted with, then for every
/// frame its duration and the raw input events that give the input the game saw in it. Fed into a
/// runtime booted the same way, frame by frame, it plays the same game. Kept as a small versioned text
/// file:
/// <code>
/// knack-replay 1
/// seed 42
/// scene 1
/// window 1280 720
/// f 0.016666666666666666 move 640 360 down 323
/// f 0.016666666666666666 up 323 size 800 600
/// f 0.016666666666666666 focus 0
/// end 3
/// </code>
/// </summary>
public sealed class Replay
{
    /// <summary>The format version this build writes and reads.</summary>
    public const int FormatVersion = 1;

    private const string Magic = "knack-replay";
    private const int MaxSide = 16384;

    /// <summary>The longest line the reader takes: a frame with every key pressed and released fits many times over.</summary>
    private const int MaxLineLength = 65536;

    private readonly List<double> durations = [];
    private readonly List<int> firstEvents = [];
    private readonly List<ReplayEvent> events = [];

    /// <exception cref="ArgumentOutOfRangeException">The scene index is negative or a side is out of 1..16384.</exception>
    public Replay(int seed, int scene, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(scene);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxSide);
        Seed = seed;
        Scene = scene;
        Width = width;
        Height = height;
    }

    /// <summary>The seed of the engine's random numbers that the session booted with.</summary>
    public int Seed { get; }

    /// <summary>Build-list index of the scene the session booted into.</summary>
    public int Scene { get; }

    /// <summary>The window width in pixels at boot, 1 to 16384.</summary>
    public int Width { get; }

    /// <summary>The window height in pixels at boot, 1 to 16384.</summary>
    public int Height { get; }

    /// <summary>How many frames are recorded.</summary>
    public int FrameCount => durations.Count;

    /// <summary>The duration in seconds that frame <paramref name="frame"/> (from 0) ran with.</summary>
    public double Duration(int frame) => durations[frame];

    /// <summary>The events fed before frame <paramref name="frame"/>, in order.</summary>
    public ReadOnlySpan<ReplayEvent> EventsOf(int frame)
    {
        int start = firstEvents[frame];
        int end = frame + 1 < firstEvents.Count ? firstEvents[frame + 1] : events.Count;
        return CollectionsMarshal.AsSpan(events)[start..end];
    }

    /// <summary>Appends a frame of <paramref name="duration"/> seconds preceded by <paramref name="frameEvents"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The duration is negative, infinite or NaN.</exception>
    public void AddFrame(double duration, ReadOnlySpan<ReplayEvent> frameEvents)
    {
        if (!double.IsFinite(duration) || duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A frame lasts a finite, non-negative number of seconds.");
        }

        durations.Add(duration);
        firstEvents.Add(events.Count);
        events.AddRange(frameEvents);
    }

    /// <summary>Feeds frame <paramref name="frame"/>'s events into <paramref name="runtime"/>; call it right before that frame runs.</summary>
    public void Feed(int frame, EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.Input;
        foreach (var e in EventsOf(frame))
        {
            switch (e.Kind)
            {
                case ReplayEventKind.Move:
                    input.PointerMove(new(e.X, e.Y));
                    break;
                case ReplayEventKind.Down:
                    input.KeyDown(e.Code);
                    break;
                case ReplayEventKind.Up:
                    input.KeyUp(e.Code);
                    break;
                case ReplayEventKind.Size:
                    runtime.Resize((int)e.X, (int)e.Y);
                    break;
                case ReplayEventKind.Focus:
                    input.FocusChanged(e.Code != 0);
                    break;
            }
        }
    }

    /// <summary>Writes the replay in its text format (invariant culture, durations to the last bit).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="writer"/> is null.</exception>
    public void Write(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var c = CultureInfo.InvariantCulture;
        writer.WriteLine(string.Create(c, $"{Magic} {FormatVersion}"));
        writer.WriteLine(string.Create(c, $"seed {Seed}"));
        writer.WriteLine(string.Create(c, $"scene {Scene}"));
        writer.WriteLine(string.Create(c, $"window {Width} {Height}"));
        var line = new System.Text.StringBuilder();
        for (int frame = 0; frame < FrameCount; frame++)
        {
            line.Clear().Append("f ").Append(durations[frame].ToString("R", c));
            foreach (var e in EventsOf(frame))
            {
                _ = e.Kind switch
                {
                    ReplayEventKind.Move => line.Append(" move ").Append(e.X.ToString("R", c)).Append(' ').Append(e.Y.ToString("R", c)),
                    ReplayEventKind.Down => line.Append(" down ").Append(e.Code.ToString(c)),
                    ReplayEventKind.Up => line.Append(" up ").Append(e.Code.ToString(c)),
                    ReplayEventKind.Focus => line.Append(" focus ").Append(e.Code.ToString(c)),
                    _ => line.Append(" size ").Append(((int)e.X).ToString(c)).Append(' ').Append(((int)e.Y).ToString(c)),
                };
            }

            writer.WriteLine(line);
        }

        writer.WriteLine(string.Create(c, $"end {FrameCount}"));
    }

    /// <summary>Reads a replay written by <see cref="Write"/>.</summary>
    /// <exception cref="ReplayFormatException">
    /// The text is not a replay, is of another format version, is malformed (the message names the
    /// line) or is cut short.
    /// </exception>
    public static Replay Read(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var lines = new LineReader(reader);
        var replay = ReadHeader(lines);
        var frameEvents = new List<ReplayEvent>();
        while (lines.Next() is { } words)
        {
            if (words[0] == "end")
            {
                ReadEnd(lines, words, replay.FrameCount);
                return replay;
            }

            if (words[0] != "f" || words.Length < 2)
            {
                throw lines.Error($"expected a frame line 'f DURATION EVENTS...' or 'end COUNT', not {Quote(words[0])}");
            }

            double duration = lines.Seconds(words[1]);
            ReadEvents(lines, words, frameEvents);
            replay.AddFrame(duration, CollectionsMarshal.AsSpan(frameEvents));
        }

        throw new ReplayFormatException($"the replay is cut short: it ends after {replay.FrameCount} frames without its end line");
    }

    /// <summary>Reads the first line and the header lines, and returns a replay of no frames yet.</summary>
    private static Replay ReadHeader(LineReader lines)
    {
        string[] first = lines.Next() ?? throw new ReplayFormatException("the file is empty, not a replay");
        if (first.Length != 2 || first[0] != Magic)
        {
            throw new ReplayFormatException("not a replay file (the first line is not 'knack-replay VERSION')");
        }

        if (!int.TryParse(first[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
        {
            throw lines.Error($"{Quote(first[1])} is not a format version");
        }

        if (version != FormatVersion)
        {
            throw new ReplayFormatException($"the replay is of format version {version}; this build plays version {FormatVersion}");
        }

        int seed = lines.Header("seed", 1, int.MinValue)[0];
        int scene = lines.Header("scene", 1, 0)[0];
        int[] window = lines.Header("window", 2, 1, MaxSide);
        return new Replay(seed, scene, window[0], window[1]);
    }

    /// <summary>Checks the end line against the frames read, and that nothing follows it.</summary>
    private static void ReadEnd(LineReader lines, string[] words, int frameCount)
    {
        int count = lines.Int(words, 1, 0);
        if (words.Length != 2 || count != frameCount)
        {
            throw lines.Error($"the end line says {Clip(words[^1])} frames, the file holds {frameCount}");
        }

        if (lines.Next() is not null)
        {
            throw lines.Error("text after the end line");
        }
    }

    /// <summary>Reads the events of a frame line into <paramref name="frameEvents"/>.</summary>
    private static void ReadEvents(LineReader lines, string[] words, List<ReplayEvent> frameEvents)
    {
        frameEvents.Clear();
        for (int i = 2; i < words.Length;)
        {
            frameEvents.Add(words[i] switch
            {
                "move" => ReplayEvent.Move(lines.Coordinate(words, i + 1), lines.Coordinate(words, i + 2)),
                "down" => ReplayEvent.Down(lines.Int(words, i + 1, 0, KeyCode.Max)),
                "up" => ReplayEvent.Up(lines.Int(words, i + 1, 0, KeyCode.Max)),
                "size" => ReplayEvent.Size(lines.Int(words, i + 1, 1, MaxSide), lines.Int(words, i + 2, 1, MaxSide)),
                "focus" => ReplayEvent.Focus(lines.Int(words, i + 1, 0, 1) == 1),
                _ => throw lines.Error($"unknown event {Quote(words[i])}"),
            });
            i += words[i] is "move" or "size" ? 3 : 2;
        }
    }

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayFormatException">As <see cref="Read"/>.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Replay Load(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader);
    }

    /// <summary>Writes the replay to a file, replacing what it held.</summary>
    public void Save(string path)
    {
        using var writer = new StreamWriter(path);
        Write(writer);
    }

    /// <summary>A word of the file as an error message shows it, quoted (see <see cref="Clip"/>).</summary>
    private static string Quote(string word) => "'" + Clip(word) + "'";

    /// <summary>
    /// A word of the file cut to a few dozen characters, with control characters shown as '?', so that
    /// an error message stays one short line whatever the file holds.
    /// </summary>
    private static string Clip(string word)
    {
        const int Longest = 40;
        var shown = new System.Text.StringBuilder(Math.Min(word.Length, Longest) + 3);
        for (int i = 0; i < word.Length && i < Longest; i++)
        {
            shown.Append(char.IsControl(word[i]) ? '?' : word[i]);
        }

        return word.Length > Longest ? shown.Append("...").ToString() : shown.ToString();
    }

    /// <summary>Splits lines into words and words into values, with errors that name the line.</summary>
    private sealed class LineReader(TextReader reader)
    {
        private readonly System.Text.StringBuilder line = new();
        private int number;

        public string[]? Next()
        {
            if (!ReadLine())
            {
                return null;
            }

            string[] words = line.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return words.Length > 0 ? words : throw Error("an empty line");
        }

        /// <summary>
        /// Reads the next line (ended by a line feed, a carriage return or both) into
        /// <see cref="line"/>; false at the end of the text. A line longer than any frame can need is
        /// refused as soon as it is seen, so that a file with no line ends (a device, a binary) is
        /// never read whole.
        /// </summary>
        private bool ReadLine()
        {
            line.Clear();
            int c = reader.Read();
            if (c < 0)
            {
                return false;
            }

            number++;
            while (c >= 0 && c != '\n' && c != '\r')
            {
                if (line.Length == MaxLineLength)
                {
                    throw Error($"longer than {MaxLineLength} characters");
                }

                line.Append((char)c);
                c = reader.Read();
            }

            if (c == '\r' && reader.Peek() == '\n')
            {
                reader.Read();
            }

            return true;
        }

        public ReplayFormatException Error(string what) => new($"line {number}: {what}");

        public int[] Header(string name, int count, int min, int max = int.MaxValue)
        {
            string[] words = Next() ?? throw new ReplayFormatException($"the replay is cut short before its '{name}' line");
            if (words[0] != name || words.Length != count + 1)
            {
                throw Error($"expected '{name}' with {count} whole number(s)");
            }

            int[] values = new int[count];
            for (int i = 0; i < count; i++)
            {
                values[i] = Int(words, i + 1, min, max);
            }

            return values;
        }

        public int Int(string[] words, int index, int min, int max = int.MaxValue)
        {
            if (index >= words.Length
                || !int.TryParse(words[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                || value < min || value > max)
            {
                throw Error($"expected a whole number from {min} to {max} after {Quote(words[Math.Min(index, words.Length) - 1])}");
            }

            return value;
        }

        public float Coordinate(string[] words, int index)
        {
            if (index >= words.Length
                || !float.TryParse(words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
                || !float.IsFinite(value))
            {
                throw Error("a move needs two finite window coordinates");
            }

            return value;
        }

        public double Seconds(string word) =>
            double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) && value >= 0
                ? value
                : throw Error($"{Quote(word)} is not a frame duration in seconds");
    }
}
