namespace Silverback.Platform.Audio;

/// <summary>One note of a voice: when it starts (seconds), its pitch in Hz, how long it lasts and how loud.</summary>
public readonly record struct ScoreNote(float Start, float Frequency, float Duration, float Volume = 1f);

/// <summary>A voice of a score: an instrument (a recipe whose pitch, length and loudness each note sets) and its notes.</summary>
public sealed record ScoreVoice(SoundRecipe Instrument, IReadOnlyList<ScoreNote> Notes);

/// <summary>
/// Music and jingles: several voices of notes, each note rendered from its voice's recipe and
/// mixed at its start time. Deterministic like the recipes it is made of.
/// </summary>
public static class SoundScore
{
    /// <summary>Mixes the voices into <paramref name="length"/> seconds of mono samples (clipped to -1..1).</summary>
    public static float[] Render(float length, int sampleRate, IReadOnlyList<ScoreVoice> voices)
    {
        int rate = Math.Clamp(sampleRate, 8000, 96000);
        var mix = new float[(int)MathF.Round(Math.Clamp(length, 0f, 120f) * rate)];
        for (int v = 0; v < voices.Count; v++)
        {
            var voice = voices[v];
            for (int n = 0; n < voice.Notes.Count; n++)
            {
                var note = voice.Notes[n];
                if (note.Frequency <= 0f || note.Duration <= 0f) continue; // a rest
                var recipe = voice.Instrument with
                {
                    Frequency = note.Frequency,
                    EndFrequency = voice.Instrument.EndFrequency > 0f ? note.Frequency * voice.Instrument.EndFrequency / MathF.Max(1f, voice.Instrument.Frequency) : 0f,
                    Duration = note.Duration,
                    Volume = Math.Clamp(voice.Instrument.Volume * note.Volume, 0f, 1f),
                    SampleRate = rate,
                    Seed = voice.Instrument.Seed + n,
                };
                var samples = SoundSynth.Render(recipe);
                int at = (int)MathF.Round(note.Start * rate);
                for (int i = 0; i < samples.Length; i++)
                {
                    // a loop wraps its tail round to the start, so the seam does not click
                    int k = (at + i) % mix.Length;
                    mix[k] += samples[i];
                }
            }
        }
        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return mix;
    }

    /// <summary>Hz of a note given in semitones from A4 (440 Hz): 0 is A4, 3 is C5, -12 is A3.</summary>
    public static float Pitch(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
