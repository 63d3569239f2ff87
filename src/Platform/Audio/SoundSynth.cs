/*
 * Turns a recipe into mono float samples, one at a time. For each sample Render advances a wave
 * phase and a noise generator, blends the two, smooths the result with a low-pass filter and
 * scales it by the level from Envelope. Phase, noise and filter state are locals of one call, so
 * renders do not affect each other. ToPcm16 is a separate last step for callers that need
 * integers.
 */
namespace Silverback.Platform.Audio;

/// <summary>Renders recipes to mono PCM. Pure and deterministic: the same recipe gives the same samples.</summary>
public static class SoundSynth
{
    public static float[] Render(SoundRecipe r)
    {
        int rate = Math.Clamp(r.SampleRate, 8000, 96000);
        float duration = Math.Clamp(r.Duration, 0f, 30f);
        // Half a second at 44100 Hz gives 22050 samples; a zero length returns an empty array.
        int n = (int)MathF.Round(duration * rate);
        var samples = new float[n];
        if (n == 0) return samples;

        double phase = 0;
        float f0 = MathF.Max(1f, r.Frequency);
        float f1 = r.EndFrequency > 0f ? r.EndFrequency : f0;
        float noise = Math.Clamp(r.Noise, 0f, 1f);
        float volume = Math.Clamp(r.Volume, 0f, 1f);
        // The lowest bit is forced on because the xorshift steps below would stay at zero forever
        // from a zero state.
        uint rng = (uint)r.Seed * 2654435761u | 1u;
        float lp = 0f;
        // Without a cutoff alpha is 1, so the filter passes each value through unchanged.
        float alpha = r.LowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * r.LowPass / rate) : 1f;

        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float u = duration > 0f ? t / duration : 0f;
            // The glide is even in pitch, not in Hz: from 220 to 880 it passes 440 halfway.
            float f = f0 * MathF.Pow(f1 / f0, u);
            if (r.VibratoDepth != 0f && r.VibratoRate > 0f)
                f *= MathF.Pow(2f, r.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * r.VibratoRate * t));
            // Adding up phase keeps the wave continuous while the frequency changes; only the
            // fraction of a cycle is kept.
            phase += f / rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;

            rng ^= rng << 13;
            rng ^= rng >> 17;
            rng ^= rng << 5;
            float white = (rng / (float)uint.MaxValue) * 2f - 1f;

            float tone = r.Wave switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f,
                Waveform.Noise => white,
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            float v = tone * (1f - noise) + white * noise;
            lp += alpha * (v - lp);
            samples[i] = Math.Clamp(lp * Envelope(r, t, duration) * volume, -1f, 1f);
        }
        return samples;
    }

    /// <summary>ADSR level at time t of a sound lasting <paramref name="duration"/> seconds.</summary>
    public static float Envelope(SoundRecipe r, float t, float duration)
    {
        float a = MathF.Max(0f, r.Attack), d = MathF.Max(0f, r.Decay), rel = MathF.Max(0f, r.Release);
        float s = Math.Clamp(r.Sustain, 0f, 1f);
        // a sound shorter than attack plus release keeps at least half its length (or the attack) before releasing
        float releaseStart = MathF.Max(duration - rel, MathF.Min(a, duration * 0.5f));
        // The release is refitted to the time left. With duration 0.1, attack 0.08 and release 0.2
        // it starts at 0.05 and lasts 0.05.
        rel = duration - releaseStart;
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - s) * ((t - a) / d);
        else level = s;
        if (t >= releaseStart)
        {
            // release from wherever the envelope was when it began
            float atRelease = releaseStart < a ? releaseStart / MathF.Max(a, 1e-6f)
                : releaseStart < a + d ? 1f - (1f - s) * ((releaseStart - a) / MathF.Max(d, 1e-6f))
                : s;
            // Falls in a straight line to zero at the sound's end.
            level = rel <= 0f ? atRelease : atRelease * MathF.Max(0f, 1f - (t - releaseStart) / rel);
        }
        return level;
    }

    /// <summary>Converts to signed 16-bit PCM, the format audio devices take.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        // Scaling by 32767 keeps both ends within a short.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }
}
