/*
 * Covers sound in two halves. The synthesis tests render recipes to sample arrays and measure them
 * by counting rising zero crossings, one per cycle for a plain tone, or by sampling the envelope
 * at chosen times. The playback tests put sources into a headless host, advance its time and look
 * at isPlaying and at the AudioSystem's voices, whose volumes are worked out as frames run.
 */
using System.Numerics;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Tests.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Counts the steps from below zero to zero or above in from..to, with to left out. It starts
    /// at 1 at the earliest because each step looks at the sample before it.
    /// </summary>
    private static int ZeroCrossingsUp(float[] s, int from, int to)
    {
        int n = 0;
        for (int i = Math.Max(1, from); i < to; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Tone_has_its_frequency_length_and_peak(Waveform wave)
    {
        // With no attack, decay or release the tone keeps full level, so a second of 220 Hz gives
        // about 220 crossings and a peak near the volume of 0.5. The length fixes the rate at
        // 22050 samples a second.
        var r = new SoundRecipe { Wave = wave, Frequency = 220f, Duration = 1f, Attack = 0f, Decay = 0f, Sustain = 1f, Release = 0f, Volume = 0.5f };
        var s = SoundSynth.Render(r);
        Assert.Equal(22050, s.Length);
        Assert.InRange(ZeroCrossingsUp(s, 0, s.Length), 218, 222);
        Assert.InRange(s.Max(), 0.45f, 0.5001f);
    }

    [Fact]
    public void Sweep_ends_at_the_end_frequency()
    {
        var r = new SoundRecipe { Frequency = 800f, EndFrequency = 100f, Duration = 2f, Sustain = 1f, Release = 0f };
        var s = SoundSynth.Render(r);
        // 2205 samples are a tenth of a second, so a steady 800 Hz would give 80 crossings and 100
        // Hz would give 10.
        int first = ZeroCrossingsUp(s, 0, 2205);
        int last = ZeroCrossingsUp(s, s.Length - 2205, s.Length);
        Assert.InRange(first, 70, 82);   // ~800 Hz over 0.1 s, a little lower as it starts falling
        Assert.InRange(last, 9, 12);     // ~100 Hz
    }

    [Fact]
    public void Envelope_rises_holds_and_falls_to_silence()
    {
        var r = new SoundRecipe { Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f, Duration = 1f };
        Assert.Equal(0f, SoundSynth.Envelope(r, 0f, 1f), 4);
        Assert.Equal(1f, SoundSynth.Envelope(r, 0.1f, 1f), 4);
        Assert.Equal(0.5f, SoundSynth.Envelope(r, 0.5f, 1f), 4);
        // The release takes the last 0.2 seconds, from 0.8 to 1. At 0.9 it is half done, so half
        // of the sustain level 0.5 is left.
        Assert.Equal(0.25f, SoundSynth.Envelope(r, 0.9f, 1f), 4);
        Assert.Equal(0f, SoundSynth.Envelope(r, 1f, 1f), 4);
        // a sound shorter than its attack releases from where it got to, without a jump
        var shortOne = r with { Duration = 0.15f, Attack = 0.1f, Release = 0.1f };
        // The release starts at 0.15 - 0.1 = 0.05, when the attack of 0.1 is only half done, so
        // the fall begins at 0.5 and not at the sustain level.
        Assert.Equal(0.5f, SoundSynth.Envelope(shortOne, 0.05f, 0.15f), 3);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var r = new SoundRecipe { Noise = 1f, Duration = 0.1f };
        Assert.Equal(SoundSynth.Render(r), SoundSynth.Render(r));
        Assert.NotEqual(SoundSynth.Render(r), SoundSynth.Render(r with { Seed = 2 }));
        // Crossings stand in for high-frequency content: the same noise behind a 200 Hz low-pass
        // must cross less than a third as often.
        var lowPassed = SoundSynth.Render(r with { LowPass = 200f });
        Assert.True(ZeroCrossingsUp(lowPassed, 0, lowPassed.Length) < ZeroCrossingsUp(SoundSynth.Render(r), 0, lowPassed.Length) / 3);
    }
}

public sealed class AudioPlaybackTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts an active speaker at the origin. Play on awake is off unless asked for, so the test
    /// decides when the sound starts.
    /// </summary>
    private AudioSource Source(AudioClip clip, bool playOnAwake = false)
    {
        var go = new GameObject(_host.Runtime, "Speaker");
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = playOnAwake;
        src.clip = clip;
        return src;
    }

    private static AudioClip Clip(float seconds) => AudioClip.Synthesize("beep", new SoundRecipe { Duration = seconds });

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_even_when_the_game_is_paused()
    {
        var src = Source(Clip(0.5f));
        src.Play();
        _host.Runtime.Time.timeScale = 0f;
        // The clip lasts 0.5 seconds: at 0.4 it still plays and at 0.55 it has ended, although a
        // time scale of zero has stopped game time.
        _host.Advance(0.4f);
        Assert.True(src.isPlaying);
        _host.Advance(0.15f);
        Assert.False(src.isPlaying);
        Assert.Empty(_host.Runtime.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void Looping_plays_on_and_stop_or_deactivation_ends_it()
    {
        var src = Source(Clip(0.2f));
        src.loop = true;
        src.Play();
        // Five times the clip's length, so without looping it would have ended long before.
        _host.Advance(1f);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);

        src.Play();
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Empty(_host.Runtime.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active()
    {
        var go = new GameObject(_host.Runtime, "Ambience");
        // Switched off before the source is added, so that the clip can be assigned before the
        // object first wakes.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip(1f);
        Assert.False(src.isPlaying);
        go.SetActive(true);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Loudness_multiplies_source_one_shot_mixer_chain_and_listener()
    {
        var mixer = new AudioMixer("Main");
        var master = mixer.CreateGroup("Master", volumeParameter: "MasterVolume");
        var sfx = mixer.CreateGroup("SFX", master, "SFXVolume");
        var src = Source(Clip(1f));
        src.outputAudioMixerGroup = sfx;
        src.volume = 0.5f;
        Assert.True(mixer.SetFloat("SFXVolume", -6.0206f));     // one half
        Assert.True(mixer.SetFloat("MasterVolume", -12.0412f)); // one quarter
        Assert.False(mixer.SetFloat("NoSuchParam", 0f));
        AudioListener.volume = 0.5f;

        src.PlayOneShot(Clip(1f), 0.5f);
        _host.RunFrames(1);
        var v = Assert.Single(_host.Runtime.GetSystem<AudioSystem>().Voices);
        // In order: source volume, one-shot scale, SFX group, Master group, listener. The product
        // is 1/64, about 0.0156.
        Assert.Equal(0.5f * 0.5f * 0.5f * 0.25f * 0.5f, v.EffectiveVolume, 4);

        // As plain decibels -80 would still leave a gain of 0.0001. The exact zero expected below
        // means it is treated as silence.
        mixer.SetFloat("MasterVolume", -80f);
        _host.RunFrames(1);
        Assert.Equal(0f, v.EffectiveVolume);
        Assert.True(mixer.GetFloat("MasterVolume", out var db) && db == -80f);
    }

    [Fact]
    public void Spatial_sound_is_heard_from_the_listener_and_from_the_camera_once_it_is_gone()
    {
        var cam = new GameObject(_host.Runtime, "cam");
        cam.AddComponent<Camera>();
        // 100 units from the source, twice its maxDistance of 50, while the listener and the
        // source both stand at the origin.
        cam.transform.position = new Vector3(100f, 0f, 0f);
        var ear = new GameObject(_host.Runtime, "ear");
        ear.AddComponent<AudioListener>();
        var src = Source(Clip(10f));
        src.spatialBlend = 1f;
        src.minDistance = 1f;
        src.maxDistance = 50f;
        src.loop = true;
        src.Play();
        _host.RunFrames(1);
        var v = Assert.Single(_host.Runtime.GetSystem<AudioSystem>().Voices);
        Assert.Equal(1f, v.DryVolume, 4); // the listener stands on the source
        // The source loops, so the voice is still alive after the listener is gone and the same
        // object can be measured again.
        EngineObject.Destroy(ear);
        _host.RunFrames(2);
        Assert.Equal(0f, v.DryVolume, 4); // the camera is out of hearing
    }
}
