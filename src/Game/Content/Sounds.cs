using Silverback.Platform.Audio;
using static Silverback.Platform.Audio.SoundScore;

namespace Silverback.Game.Content;

/// <summary>
/// The game's sound, all synthesised: three loops of music, the jingles, and the effects.
/// Rendered the first time each is played. The music sits well under the effects and the
/// jingles (see <see cref="MusicGain"/>).
/// </summary>
public static class Sounds
{
    private const int Rate = 22050;

    // instruments
    private static readonly SoundRecipe Marimba = new() { Wave = Waveform.Sine, Attack = 0.004f, Decay = 0.25f, Sustain = 0.15f, Release = 0.15f, Volume = 0.32f };
    private static readonly SoundRecipe Pad = new() { Wave = Waveform.Triangle, Attack = 0.5f, Decay = 0.3f, Sustain = 0.8f, Release = 0.6f, Volume = 0.12f, VibratoRate = 4f, VibratoDepth = 0.06f };
    private static readonly SoundRecipe Bass = new() { Wave = Waveform.Saw, Attack = 0.01f, Decay = 0.15f, Sustain = 0.6f, Release = 0.1f, Volume = 0.2f, LowPass = 420f };
    private static readonly SoundRecipe Lead = new() { Wave = Waveform.Square, Attack = 0.02f, Decay = 0.1f, Sustain = 0.6f, Release = 0.12f, Volume = 0.09f, LowPass = 2400f, VibratoRate = 5f, VibratoDepth = 0.1f };
    private static readonly SoundRecipe Tom = new() { Wave = Waveform.Sine, Frequency = 140f, EndFrequency = 60f, Attack = 0.002f, Decay = 0.18f, Sustain = 0f, Release = 0.05f, Volume = 0.42f };
    private static readonly SoundRecipe Shaker = new() { Wave = Waveform.Noise, Noise = 1f, Attack = 0.002f, Decay = 0.04f, Sustain = 0f, Release = 0.02f, Volume = 0.1f, Seed = 7 };
    private static readonly SoundRecipe Bell = new() { Wave = Waveform.Triangle, Attack = 0.003f, Decay = 0.4f, Sustain = 0.2f, Release = 0.3f, Volume = 0.4f };

    /// <summary>Notes from a list of (beat, semitones from A4, beats long) at a beat length.</summary>
    private static ScoreNote[] Line(float beat, params (float At, float Pitch, float Len)[] notes)
    {
        var r = new ScoreNote[notes.Length];
        for (int i = 0; i < notes.Length; i++) r[i] = new ScoreNote(notes[i].At * beat, SoundScore.Pitch(notes[i].Pitch), notes[i].Len * beat);
        return r;
    }

    /// <summary>A drum pattern repeated over a number of bars: hits at the given beats of each bar.</summary>
    private static ScoreNote[] Beat(float beat, int bars, float freq, params float[] hits)
    {
        var r = new List<ScoreNote>();
        for (int b = 0; b < bars; b++)
            foreach (float h in hits) r.Add(new ScoreNote((b * 4 + h) * beat, freq, beat * 0.5f, h % 1f == 0f ? 1f : 0.6f));
        return r.ToArray();
    }

    private static AudioClip Piece(string name, float length, params ScoreVoice[] voices) =>
        AudioClip.Deferred(name, length, Rate, () => Render(length, Rate, voices));

    /// <summary>
    /// How much the loops of music are turned down from their score: measured with
    /// --audio-out over played levels, this puts the music about 7 dB under the effects and
    /// leaves room for a blow, a roar and a jingle at once without clipping.
    /// </summary>
    private const float MusicGain = 0.42f;

    private static AudioClip Loop(string name, float length, params ScoreVoice[] voices) =>
        AudioClip.Deferred(name, length, Rate, () =>
        {
            var mix = Render(length, Rate, voices);
            for (int i = 0; i < mix.Length; i++) mix[i] *= MusicGain;
            return mix;
        });

    // a minor pentatonic round A: A C D E G (0 3 5 7 10)
    private const float Beat100 = 0.6f, Beat124 = 60f / 124f, Beat140 = 60f / 140f;

    /// <summary>The menu: an easy marimba tune over a warm pad, 100 beats a minute, eight bars.</summary>
    public static readonly AudioClip MenuMusic = Loop("music-menu", 32 * Beat100,
        new ScoreVoice(Marimba, Line(Beat100,
            (0, 0, 1), (1, 3, 1), (2, 7, 1), (3, 5, 1), (4, 3, 1.5f), (5.5f, 0, 0.5f), (6, -2, 2),
            (8, 0, 1), (9, 3, 1), (10, 7, 1), (11, 10, 1), (12, 12, 2), (14, 10, 1), (15, 7, 1),
            (16, 5, 1), (17, 7, 1), (18, 3, 1), (19, 0, 1), (20, 3, 1.5f), (21.5f, 5, 0.5f), (22, 7, 2),
            (24, 10, 1), (25, 7, 1), (26, 5, 1), (27, 3, 1), (28, 0, 3))),
        new ScoreVoice(Pad, Line(Beat100, (0, -12, 8), (8, -9, 8), (16, -14, 8), (24, -12, 8))),
        new ScoreVoice(Pad, Line(Beat100, (0, -5, 8), (8, -2, 8), (16, -7, 8), (24, -5, 8))),
        new ScoreVoice(Bass with { Volume = 0.14f }, Line(Beat100, (0, -24, 2), (4, -24, 2), (8, -21, 2), (12, -21, 2), (16, -26, 2), (20, -26, 2), (24, -24, 2), (28, -19, 2))),
        new ScoreVoice(Shaker, Beat(Beat100, 8, 4000f, 1f, 3f)));

    /// <summary>The boss fights: tribal toms, a driving bass and a horn-like lead, 124 beats a minute.</summary>
    public static readonly AudioClip Music = Loop("music-level", 32 * Beat124,
        new ScoreVoice(Tom, Beat(Beat124, 8, 140f, 0f, 1.5f, 2f, 3f, 3.5f)),
        new ScoreVoice(Tom with { Frequency = 220f, EndFrequency = 110f, Volume = 0.25f }, Beat(Beat124, 8, 220f, 1f, 2.5f)),
        new ScoreVoice(Shaker, Beat(Beat124, 8, 5000f, 0.5f, 1.5f, 2.5f, 3.5f)),
        new ScoreVoice(Bass, Line(Beat124,
            (0, -24, 0.5f), (0.5f, -24, 0.5f), (1, -12, 0.5f), (2, -24, 0.5f), (3, -21, 1),
            (4, -24, 0.5f), (4.5f, -24, 0.5f), (5, -12, 0.5f), (6, -19, 0.5f), (7, -17, 1),
            (8, -26, 0.5f), (8.5f, -26, 0.5f), (9, -14, 0.5f), (10, -26, 0.5f), (11, -24, 1),
            (12, -19, 0.5f), (12.5f, -19, 0.5f), (13, -7, 0.5f), (14, -21, 0.5f), (15, -17, 1),
            (16, -24, 0.5f), (16.5f, -24, 0.5f), (17, -12, 0.5f), (18, -24, 0.5f), (19, -21, 1),
            (20, -24, 0.5f), (20.5f, -24, 0.5f), (21, -12, 0.5f), (22, -19, 0.5f), (23, -17, 1),
            (24, -26, 0.5f), (24.5f, -26, 0.5f), (25, -14, 0.5f), (26, -26, 0.5f), (27, -24, 1),
            (28, -19, 1), (29, -17, 1), (30, -14, 1), (31, -12, 1))),
        new ScoreVoice(Lead, Line(Beat124,
            (8, 0, 1.5f), (9.5f, 3, 0.5f), (10, 5, 1), (11, 7, 1), (12, 5, 2), (14, 3, 2),
            (24, 7, 1.5f), (25.5f, 10, 0.5f), (26, 12, 1), (27, 10, 1), (28, 7, 2), (30, 5, 1), (31, 3, 1))));

    /// <summary>The hunts: quicker, lighter, with a skipping marimba, 140 beats a minute.</summary>
    public static readonly AudioClip HuntMusic = Loop("music-hunt", 32 * Beat140,
        new ScoreVoice(Tom with { Volume = 0.3f }, Beat(Beat140, 8, 140f, 0f, 2f, 2.5f)),
        new ScoreVoice(Shaker, Beat(Beat140, 8, 5000f, 0.5f, 1f, 1.5f, 2.5f, 3f, 3.5f)),
        new ScoreVoice(Marimba with { Volume = 0.26f }, Line(Beat140,
            (0, 7, 0.5f), (0.5f, 10, 0.5f), (1, 12, 0.5f), (2, 10, 0.5f), (3, 7, 0.5f), (3.5f, 5, 0.5f),
            (4, 3, 0.5f), (4.5f, 5, 0.5f), (5, 7, 1), (6, 3, 0.5f), (7, 0, 1),
            (8, 7, 0.5f), (8.5f, 10, 0.5f), (9, 12, 0.5f), (10, 15, 1), (11, 12, 0.5f), (12, 10, 1), (14, 7, 2),
            (16, 5, 0.5f), (16.5f, 7, 0.5f), (17, 10, 0.5f), (18, 7, 0.5f), (19, 5, 0.5f), (20, 3, 1), (22, 0, 2),
            (24, 3, 0.5f), (25, 5, 0.5f), (26, 7, 0.5f), (27, 10, 0.5f), (28, 12, 2), (30, 7, 2))),
        new ScoreVoice(Bass with { Volume = 0.16f }, Line(Beat140,
            (0, -24, 1), (2, -17, 1), (4, -21, 1), (6, -19, 1), (8, -24, 1), (10, -17, 1), (12, -14, 1), (14, -12, 1),
            (16, -26, 1), (18, -19, 1), (20, -21, 1), (22, -24, 1), (24, -26, 1), (26, -19, 1), (28, -24, 2))));

    /// <summary>Victory: a rising arpeggio into a held major chord.</summary>
    public static readonly AudioClip Win = Piece("win", 2.4f,
        new ScoreVoice(Bell with { Volume = 0.3f }, [new(0f, Pitch(3), 0.3f), new(0.15f, Pitch(7), 0.3f), new(0.3f, Pitch(10), 0.3f), new(0.45f, Pitch(15), 1.8f)]),
        new ScoreVoice(Lead with { Volume = 0.1f }, [new(0.45f, Pitch(3), 1.8f), new(0.45f, Pitch(7), 1.8f)]),
        new ScoreVoice(Tom with { Volume = 0.3f }, [new(0f, 140f, 0.3f), new(0.45f, 140f, 0.4f)]));

    /// <summary>Defeat: a slow slide down in a minor key.</summary>
    public static readonly AudioClip Fail = Piece("fail", 2.2f,
        new ScoreVoice(Bass with { Volume = 0.35f, LowPass = 900f, VibratoRate = 5f, VibratoDepth = 0.25f },
            [new(0f, Pitch(-5), 0.45f), new(0.45f, Pitch(-6), 0.45f), new(0.9f, Pitch(-7), 0.45f), new(1.35f, Pitch(-8), 0.85f)]),
        new ScoreVoice(Pad with { Volume = 0.2f, Attack = 0.05f }, [new(1.35f, Pitch(-20), 0.85f)]));

    /// <summary>Party poppers and a sparkle of bells.</summary>
    public static readonly AudioClip Confetti = Piece("confetti", 1.6f,
        new ScoreVoice(Shaker with { Volume = 0.5f, Decay = 0.12f }, [new(0f, 3000f, 0.2f), new(0.12f, 3000f, 0.2f)]),
        new ScoreVoice(Bell with { Volume = 0.28f }, [
            new(0.1f, Pitch(27), 0.5f), new(0.3f, Pitch(31), 0.5f), new(0.5f, Pitch(34), 0.5f),
            new(0.7f, Pitch(39), 0.5f), new(0.9f, Pitch(34), 0.5f), new(1.1f, Pitch(31), 0.5f)]));

    /// <summary>Keys of a typewriter, one every 60 ms (loops while the objective types).</summary>
    public static readonly AudioClip Typing = Piece("typing", 0.06f,
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Square, Noise = 0.5f, Attack = 0.001f, Decay = 0.012f, Sustain = 0f, Release = 0.005f, Volume = 0.7f, LowPass = 5000f }, [new(0f, 1800f, 0.025f)]));

    /// <summary>A button: a short soft blip.</summary>
    public static readonly AudioClip Click = AudioClip.Synthesize("click", new SoundRecipe { Wave = Waveform.Sine, Frequency = 1250f, EndFrequency = 880f, Attack = 0.002f, Decay = 0.03f, Sustain = 0.2f, Release = 0.02f, Duration = 0.07f, Volume = 0.35f });

    /// <summary>A blow landing: a low thump with a slap on top (two at once with a step stay under full scale).</summary>
    public static readonly AudioClip Hit = Piece("hit", 0.28f,
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Sine, EndFrequency = 45f, Frequency = 160f, Attack = 0.002f, Decay = 0.12f, Sustain = 0.1f, Release = 0.08f, Volume = 0.36f }, [new(0f, 160f, 0.26f)]),
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Attack = 0.001f, Decay = 0.04f, Sustain = 0f, Release = 0.02f, Volume = 0.2f, LowPass = 3000f, Seed = 3 }, [new(0f, 1000f, 0.08f)]));

    /// <summary>The gorilla's roar: a growl with a rasp, a fifth above it, shaking (room left for a smash and a blow with it).</summary>
    public static readonly AudioClip Roar = Piece("roar", 1.5f,
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Saw, Frequency = 95f, EndFrequency = 62f, VibratoRate = 14f, VibratoDepth = 0.35f, Attack = 0.12f, Decay = 0.3f, Sustain = 0.75f, Release = 0.45f, Volume = 0.45f, LowPass = 700f }, [new(0f, 95f, 1.5f)]),
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Saw, Frequency = 142f, EndFrequency = 93f, VibratoRate = 11f, VibratoDepth = 0.4f, Attack = 0.15f, Decay = 0.3f, Sustain = 0.6f, Release = 0.45f, Volume = 0.22f, LowPass = 900f }, [new(0.02f, 142f, 1.45f)]),
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Attack = 0.1f, Decay = 0.4f, Sustain = 0.5f, Release = 0.5f, Volume = 0.26f, LowPass = 1400f, Seed = 11 }, [new(0f, 500f, 1.5f)]));

    public static readonly AudioClip LockOn = AudioClip.Synthesize("lockon", new SoundRecipe { Wave = Waveform.Square, Frequency = 660f, EndFrequency = 1320f, Duration = 0.25f, Volume = 0.3f, LowPass = 3000f });

    /// <summary>The smash: a deep boom under a crash of rubble.</summary>
    public static readonly AudioClip Smash = Piece("smash", 1.0f,
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Sine, Frequency = 90f, EndFrequency = 28f, Attack = 0.003f, Decay = 0.4f, Sustain = 0.3f, Release = 0.4f, Volume = 0.42f }, [new(0f, 90f, 1.0f)]),
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Attack = 0.002f, Decay = 0.25f, Sustain = 0.2f, Release = 0.3f, Volume = 0.25f, LowPass = 1800f, Seed = 5 }, [new(0f, 500f, 0.7f)]));

    /// <summary>Walking: one heavy padded step per 0.42 s loop.</summary>
    public static readonly AudioClip Footsteps = Piece("footsteps", 0.42f,
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Sine, Frequency = 110f, EndFrequency = 55f, Attack = 0.003f, Decay = 0.06f, Sustain = 0f, Release = 0.03f, Volume = 0.4f }, [new(0f, 110f, 0.1f)]),
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Attack = 0.002f, Decay = 0.05f, Sustain = 0f, Release = 0.02f, Volume = 0.18f, LowPass = 900f, Seed = 9 }, [new(0f, 300f, 0.08f)]));

    /// <summary>Sprinting: two quick pounding steps per 0.52 s loop, and a breath of dust.</summary>
    public static readonly AudioClip FootstepsSprint = Piece("footsteps-sprint", 0.52f,
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Sine, Frequency = 130f, EndFrequency = 55f, Attack = 0.002f, Decay = 0.05f, Sustain = 0f, Release = 0.03f, Volume = 0.4f }, [new(0f, 130f, 0.09f), new(0.26f, 125f, 0.09f)]),
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Attack = 0.01f, Decay = 0.1f, Sustain = 0f, Release = 0.05f, Volume = 0.2f, LowPass = 1500f, Seed = 13 }, [new(0f, 300f, 0.18f), new(0.26f, 300f, 0.18f)]));

    /// <summary>A boss winds up: a low rising growl, so the blow is heard coming.</summary>
    public static readonly AudioClip WindUp = Piece("windup", 0.6f,
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Saw, Frequency = 70f, EndFrequency = 120f, VibratoRate = 9f, VibratoDepth = 0.3f, Attack = 0.08f, Decay = 0.2f, Sustain = 0.7f, Release = 0.2f, Volume = 0.5f, LowPass = 650f }, [new(0f, 70f, 0.58f)]));

    /// <summary>The dodge: a quick swish of air.</summary>
    public static readonly AudioClip Whoosh = Piece("whoosh", 0.25f,
        new ScoreVoice(new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Attack = 0.03f, Decay = 0.12f, Sustain = 0.1f, Release = 0.08f, Volume = 0.35f, LowPass = 2200f, Seed = 17 }, [new(0f, 600f, 0.22f)]));
}
