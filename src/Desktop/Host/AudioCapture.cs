using System.Globalization;
using Silverback.Game.Content;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Desktop.Host;

/// <summary>
/// --audio-out: the mix the speakers would play, rendered frame by frame into a WAV file,
/// whether or not there is a sound device; and at the end the figures of each group and
/// whether the mix is sound (nothing clips, the music under the effects, each group at its setting).
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private readonly WavWriter? _wav;
    private readonly TextWriter _err;
    private bool _writeFailed;

    public AudioMixdown Mix { get; }
    /// <summary>Also list each clip's level under its group.</summary>
    public bool Detail { get; set; } = true;
    public string Path { get; }

    private AudioCapture(string path, WavWriter wav, TextWriter err)
    {
        Path = path;
        _wav = wav;
        _err = err;
        Mix = new AudioMixdown(new GuardedSink(this), AudioMixdown.DefaultRate);
    }

    /// <summary>Opens the file; an IOException says why it cannot be written.</summary>
    public static AudioCapture Open(string path, TextWriter err)
    {
        var full = System.IO.Path.GetFullPath(path);
        try
        {
            return new AudioCapture(full, new WavWriter(full, AudioMixdown.DefaultRate), err);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write the sound file '{path}': {e.Message}", e);
        }
    }

    /// <summary>After each tick: the sound of the frame just run.</summary>
    public void AfterTick(Runtime rt)
    {
        var audio = rt.FindSystem<AudioSystem>();
        if (audio == null) return;
        bool suspended = rt.Application.IsSuspended;
        // a suspended frame did not run, so no time passed for the sound either
        Mix.Mix(audio, suspended, suspended ? 0f : rt.Time.unscaledDeltaTime);
    }

    private sealed class GuardedSink(AudioCapture owner) : ISampleSink
    {
        public void Write(ReadOnlySpan<float> samples)
        {
            if (owner._writeFailed || owner._wav == null) return;
            try
            {
                owner._wav.Write(samples);
            }
            catch (IOException e)
            {
                // a full disk ends the file, not the game
                owner._writeFailed = true;
                owner._err.WriteLine($"silverback: stopped writing the sound file '{owner.Path}': {e.Message}");
            }
        }
    }

    /// <summary>
    /// What the player set the three sliders to: the given volumes (--volumes), else the ones the
    /// store keeps, else full. Read from there, not from the mixers, so the check sees whether
    /// the settings reach the sound.
    /// </summary>
    public static GroupSetting[] Settings(Mixers mixers, float[]? given)
    {
        static float Kept(string key, float? given)
        {
            if (given is float g) return g;
            int kept = ProgressStore.Instance.ReadInt(key, -1);
            return kept is >= 0 and <= 1000 ? kept / 1000f : 1f;
        }
        return
        [
            new(mixers.MusicGroup, Kept(StoreKeys.MusicVolume, given?[0])),
            new(mixers.EffectsGroup, Kept(StoreKeys.EffectsVolume, given?[1])),
            new(mixers.GorillaGroup, Kept(StoreKeys.GorillaVolume, given?[2])),
        ];
    }

    /// <summary>Closes the file and prints the figures and the verdict; false when the mix has a fault.</summary>
    public bool Report(TextWriter output, IReadOnlyList<GroupSetting> settings, Mixers mixers)
    {
        Close();
        var c = CultureInfo.InvariantCulture;
        var m = Mix;
        output.WriteLine(string.Create(c, $"sound: {Path}: {m.Seconds:0.0} s, {m.SampleRate} Hz mono"));
        output.WriteLine("sound: group      heard s  level dBFS  before settings  peak dBFS  setting dB  measured dB");
        for (int i = 0; i < m.Groups.Count; i++)
        {
            var g = m.Groups[i];
            float setting = float.NaN;
            for (int k = 0; k < settings.Count; k++)
                if (settings[k].Group == g.Group) setting = settings[k].Db;
            output.WriteLine(string.Create(c,
                $"sound: {g.Name,-10} {g.SecondsSounding,7:0.0}  {Fig(g.WetDb),10}  {Fig(g.DryDb),15}  {Fig(MixCheck.Db(g.Peak)),9}  {Fig(setting),10}  {Fig(g.GainDb),11}"));
            if (Detail)
                for (int k = 0; k < g.Clips.Count; k++)
                {
                    var clip = g.Clips[k];
                    output.WriteLine(string.Create(c, $"sound:   {clip.Clip.name,-18} level {Fig(clip.LevelDb)} dBFS, peak {Fig(MixCheck.Db(clip.Peak))} dBFS"));
                }
        }
        output.WriteLine(string.Create(c, $"sound: the whole mix: peak {Fig(MixCheck.Db(m.Peak))} dBFS, {m.ClippedSamples} samples clipped"));
        var faults = MixCheck.Faults(m, mixers.MusicGroup, settings, mixers.GroupFor);
        if (faults.Count == 0)
            output.WriteLine(string.Create(c, $"sound: check passed: nothing clips, the music sits at least {MixCheck.MusicMarginDb:0} dB under the effects, every group at its setting"));
        for (int i = 0; i < faults.Count; i++) output.WriteLine("sound: check failed: " + faults[i]);
        return faults.Count == 0;
    }

    private static string Fig(float db) =>
        float.IsNaN(db) ? "-" : float.IsNegativeInfinity(db) ? "silent" : db.ToString("0.0", CultureInfo.InvariantCulture);

    private void Close()
    {
        try
        {
            _wav?.Dispose();
        }
        catch (IOException e)
        {
            if (!_writeFailed) _err.WriteLine($"silverback: could not finish the sound file '{Path}': {e.Message}");
            _writeFailed = true;
        }
    }

    public void Dispose() => Close();
}
