/*
 * Plays square tones through a mixer with two groups, mixes the run in software and compares
 * meters, faults and the written WAV file with levels worked out by hand. Play starts a looping
 * voice on the headless host, then Run advances the host and feeds each frame to a fresh
 * AudioMixdown. MixCheck.Faults then judges that mix against the slider fractions built by
 * Settings. Voices and mixer values must be set before Run, as the mix covers only the frames Run
 * steps.
 */
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Tests.Audio;

/// <summary>The software mix of a run and the check over it, on a scene of steady tones.</summary>
public sealed class MixdownTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioMixer _mixer = new("Main");
    private readonly AudioMixerGroup _music;
    private readonly AudioMixerGroup _effects;

    public MixdownTests()
    {
        _music = _mixer.CreateGroup("Music", volumeParameter: "Music");
        _effects = _mixer.CreateGroup("Effects", volumeParameter: "Effects");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A steady square tone: its RMS is its amplitude.</summary>
    private static AudioClip Tone(string name, float amplitude)
    {
        var s = new float[22050];
        for (int i = 0; i < s.Length; i++) s[i] = (i / 50 % 2 == 0 ? 1f : -1f) * amplitude;
        return AudioClip.FromSamples(name, s, 22050);
    }

    private void Play(AudioClip clip, AudioMixerGroup? group)
    {
        var src = new GameObject(_host.Runtime, clip.name).AddComponent<AudioSource>();
        src.playOnAwake = false;
        // The clip is one second long, so without looping a two-second run would be half silence
        // and its measured level would drop.
        src.loop = true;
        src.clip = clip;
        src.outputAudioMixerGroup = group;
        src.Play();
    }

    private AudioMixdown Run(float seconds, ISampleSink? sink = null)
    {
        var mix = new AudioMixdown(sink);
        var audio = _host.Runtime.GetSystem<AudioSystem>();
        // Rounding keeps a quotient such as 39.9999 from losing a frame: 2 s gives 40 frames. The
        // host steps first, then the same 0.05 s is mixed, so both clocks stay equal.
        for (int f = (int)MathF.Round(seconds / 0.05f); f > 0; f--)
        {
            _host.Frame(0.05f);
            mix.Mix(audio, false, 0.05f);
        }
        return mix;
    }

    /// <summary>
    /// The values are linear slider fractions, not decibels: 0.5 stands for about -6.02 dB and 1
    /// for 0 dB.
    /// </summary>
    private GroupSetting[] Settings(float music, float effects) => [new(_music, music), new(_effects, effects)];

    [Fact]
    public void A_sound_mix_passes_and_its_figures_are_the_tones_levels_and_the_settings()
    {
        _mixer.SetFloat("Music", -6f);
        Play(Tone("music", 0.2f), _music);
        Play(Tone("blow", 0.5f), _effects);
        var mix = Run(2f);

        Assert.Equal(2.0, mix.Seconds, 3);
        var music = mix.MeterOf(_music)!;
        Assert.Equal(20f * MathF.Log10(0.2f), music.DryDb, 1);
        Assert.Equal(-6f, music.GainDb, 1);
        Assert.Equal(20f * MathF.Log10(0.1f), music.WetDb, 1);
        Assert.Equal(0f, mix.MeterOf(_effects)!.GainDb, 1);
        // Music at 0.2 less 6 dB is about 0.1, and the effects add 0.5 in the same phase.
        Assert.Equal(0.6f, mix.Peak, 2);
        Assert.Equal(0, mix.ClippedSamples);
        Assert.Empty(MixCheck.Faults(mix, _music, Settings(0.5f, 1f)));
    }

    /// <summary>
    /// Each row leaves the other faults' levels alone: 0.6 + 0.7 = 1.3 clips with the music still
    /// the quieter, while the stray row sums to just 0.55.
    /// </summary>
    public static TheoryData<string, float, float, bool, string> Faulty => new()
    {
        // what is wrong; music and effects amplitudes; a voice with no group; the fault said
        { "too loud together", 0.6f, 0.7f, false, "the mix clips" },
        { "music over the effects", 0.5f, 0.3f, false, "the music" },
        { "a sound outside the mixers", 0.1f, 0.4f, true, "play into no group" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_mix_is_named(string what, float music, float effects, bool loose, string fault)
    {
        Play(Tone("music", music), _music);
        Play(Tone("blow", effects), _effects);
        if (loose) Play(Tone("stray", 0.05f), null);
        var faults = MixCheck.Faults(Run(1f), _music, Settings(1f, 1f));
        Assert.True(faults.Exists(f => f.Contains(fault, StringComparison.Ordinal)), what + ": " + string.Join("; ", faults));
    }

    [Fact]
    public void A_group_that_does_not_come_out_at_its_setting_is_named_and_a_silenced_one_passes()
    {
        Play(Tone("music", 0.1f), _music);
        Play(Tone("blow", 0.4f), _effects);
        // At -80 dB the group counts as silent: its gain reads minus infinity, which agrees with a
        // setting of 0.
        _mixer.SetFloat("Effects", -80f);
        var mix = Run(1f);
        // the slider says half, the mixer was left at full
        var faults = MixCheck.Faults(mix, _music, Settings(0.5f, 0f));
        Assert.Equal("Music comes out at 0.0 dB, its setting is -6.0 dB", Assert.Single(faults));
        Assert.True(float.IsNegativeInfinity(mix.MeterOf(_effects)!.GainDb));
    }

    [Fact]
    public void The_wav_file_holds_the_mix_and_a_run_cut_short_still_plays()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mixdown-{Guid.NewGuid():N}.wav");
        try
        {
            Play(Tone("blow", 0.5f), _effects);
            using (var wav = new WavWriter(path, AudioMixdown.DefaultRate))
            {
                Run(1.5f, wav);
                // after the first second the header already counts what is on disk
                var early = File.ReadAllBytes(path);
                Assert.True(BitConverter.ToInt32(early, 40) >= 22050 * 2);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
            int data = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(bytes.Length - 44, data);
            // 1.5 s at 22050 Hz is 33075 samples of two bytes. A frame is 1102.5 samples, so the
            // half must carry over; dropping it would give 33060.
            Assert.Equal(33075, data / 2);
            Assert.Equal(BitConverter.ToInt32(bytes, 4), bytes.Length - 8);
            Assert.Equal((short)MathF.Round(0.5f * 32767f), Math.Abs(BitConverter.ToInt16(bytes, 44 + 2 * 1000)));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
