namespace Knack.Engine.Audio;

/// <summary>The shape of an oscillator's wave in <see cref="Synth.Tone"/>.</summary>
public enum Waveform
{
    /// <summary>Pure and soft.</summary>
    Sine,

    /// <summary>A little brighter than a sine, still soft: for bells and jingles.</summary>
    Triangle,

    /// <summary>Hollow and buzzy; keep it quiet.</summary>
    Square,
}
