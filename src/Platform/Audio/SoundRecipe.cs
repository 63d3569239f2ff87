namespace Silverback.Platform.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// How to make a sound: a tone (waveform, frequency sliding to an end frequency, vibrato)
/// mixed with noise, an optional low-pass, shaped by an ADSR envelope. Content describes its
/// sounds this way; <see cref="SoundSynth"/> renders them to samples.
/// </summary>
public sealed record SoundRecipe
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// <summary>Frequency at the end of the sound (an exponential sweep); 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency { get; init; }
    /// <summary>0 pure tone .. 1 pure noise.</summary>
    public float Noise { get; init; }
    public float VibratoRate { get; init; }
    /// <summary>Vibrato swing in semitones.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>One-pole low-pass cut-off in Hz; 0 leaves the sound unfiltered.</summary>
    public float LowPass { get; init; }

    public float Attack { get; init; } = 0.01f;
    public float Decay { get; init; } = 0.08f;
    /// <summary>Level held after the decay, 0..1 of the peak.</summary>
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.1f;
    /// <summary>Whole length in seconds, release included.</summary>
    public float Duration { get; init; } = 0.4f;
    /// <summary>Peak amplitude, 0..1.</summary>
    public float Volume { get; init; } = 0.8f;

    public int SampleRate { get; init; } = 22050;
    /// <summary>Seeds the noise, so a recipe always renders the same samples.</summary>
    public int Seed { get; init; } = 1;
}
