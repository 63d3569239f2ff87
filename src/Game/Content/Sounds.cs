using Silverback.Platform.Audio;

namespace Silverback.Game.Content;

/// <summary>The game's sound clips, synthesised from recipes once per program run.</summary>
public static class Sounds
{
    public static readonly AudioClip Win = AudioClip.Synthesize("win", new SoundRecipe { Wave = Waveform.Square, Frequency = 523f, EndFrequency = 1046f, Duration = 0.9f, Volume = 0.5f });
    public static readonly AudioClip Fail = AudioClip.Synthesize("fail", new SoundRecipe { Wave = Waveform.Saw, Frequency = 330f, EndFrequency = 110f, Duration = 1.0f, Volume = 0.5f });
    public static readonly AudioClip Confetti = AudioClip.Synthesize("confetti", new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Frequency = 2000f, Duration = 1.2f, Volume = 0.25f, LowPass = 0.3f });
    public static readonly AudioClip Music = AudioClip.Synthesize("music", new SoundRecipe { Wave = Waveform.Triangle, Frequency = 110f, VibratoRate = 0.5f, VibratoDepth = 0.08f, Duration = 4f, Attack = 0.5f, Release = 0.5f, Volume = 0.18f });
    public static readonly AudioClip Typing = AudioClip.Synthesize("typing", new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Duration = 0.05f, Attack = 0.001f, Decay = 0.02f, Sustain = 0.2f, Volume = 0.2f });
    public static readonly AudioClip Click = AudioClip.Synthesize("click", new SoundRecipe { Wave = Waveform.Sine, Frequency = 880f, EndFrequency = 660f, Duration = 0.08f, Volume = 0.4f });
    public static readonly AudioClip Hit = AudioClip.Synthesize("hit", new SoundRecipe { Wave = Waveform.Noise, Noise = 0.8f, Frequency = 120f, EndFrequency = 60f, Duration = 0.2f, Volume = 0.6f });
    public static readonly AudioClip Roar = AudioClip.Synthesize("roar", new SoundRecipe { Wave = Waveform.Saw, Noise = 0.5f, Frequency = 90f, EndFrequency = 60f, VibratoRate = 18f, VibratoDepth = 0.1f, Duration = 1.2f, Volume = 0.7f, LowPass = 0.4f });
    public static readonly AudioClip LockOn = AudioClip.Synthesize("lockon", new SoundRecipe { Wave = Waveform.Square, Frequency = 660f, EndFrequency = 1320f, Duration = 0.25f, Volume = 0.35f });
    public static readonly AudioClip Smash = AudioClip.Synthesize("smash", new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Frequency = 80f, EndFrequency = 30f, Duration = 0.5f, Volume = 0.8f, LowPass = 0.25f });
    public static readonly AudioClip Footsteps = AudioClip.Synthesize("footsteps", new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Frequency = 90f, Duration = 0.42f, Attack = 0.005f, Decay = 0.08f, Sustain = 0f, Volume = 0.3f, LowPass = 0.15f });
    public static readonly AudioClip FootstepsSprint = AudioClip.Synthesize("footsteps-sprint", new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, Frequency = 90f, Duration = 0.26f, Attack = 0.004f, Decay = 0.06f, Sustain = 0f, Volume = 0.35f, LowPass = 0.15f });
}
