using Raylib_cs;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;

namespace Silverback.Desktop.Host;

/// <summary>
/// Mirrors the runtime's voices onto Raylib's audio device: each clip is loaded into one sound
/// once; each voice plays through an alias of it. With no device it does nothing at all.
/// </summary>
internal sealed unsafe class AudioOut : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<long, Playing> _playing = new();
    private readonly List<long> _gone = new();
    private int _frame;

    private struct Playing
    {
        public Sound Alias;
        public float Volume;
        public float Pitch;
        public bool Paused;
        public int SeenFrame;
    }

    public bool Ready { get; private set; }

    public void Open(TextWriter diagnostics)
    {
        try
        {
            AlsaQuiet.Install();
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Ready = false;
        }
        if (!Ready) diagnostics.WriteLine("silverback: no sound device; the game plays silent");
    }

    public int VoiceCount => _playing.Count;

    public void Sync(Runtime rt)
    {
        if (!Ready) return;
        var audio = rt.FindSystem<AudioSystem>();
        _frame++;
        if (audio != null)
        {
            // in the background the game stands still, and so does its sound
            bool allPaused = audio.Paused || rt.Application.IsSuspended;
            var voices = audio.Voices;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                if (!_playing.TryGetValue(v.Id, out var p))
                {
                    p.Alias = Raylib.LoadSoundAlias(SoundOf(v.Clip));
                    p.Volume = -1f;
                    p.Pitch = -1f;
                    Raylib.PlaySound(p.Alias);
                }
                float vol = Math.Clamp(v.EffectiveVolume, 0f, 1f);
                if (vol != p.Volume) Raylib.SetSoundVolume(p.Alias, p.Volume = vol);
                float pitch = Math.Clamp(v.EffectivePitch, 0.05f, 8f);
                if (pitch != p.Pitch) Raylib.SetSoundPitch(p.Alias, p.Pitch = pitch);
                bool paused = allPaused || v.Paused;
                if (paused != p.Paused)
                {
                    if (paused) Raylib.PauseSound(p.Alias);
                    else Raylib.ResumeSound(p.Alias);
                    p.Paused = paused;
                }
                // Raylib sounds do not loop by themselves
                if (v.Loop && !paused && !Raylib.IsSoundPlaying(p.Alias)) Raylib.PlaySound(p.Alias);
                p.SeenFrame = _frame;
                _playing[v.Id] = p;
            }
        }

        _gone.Clear();
        foreach (var (id, p) in _playing)
            if (p.SeenFrame != _frame) _gone.Add(id);
        for (int i = 0; i < _gone.Count; i++)
        {
            var alias = _playing[_gone[i]].Alias;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            _playing.Remove(_gone[i]);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var pcm = SoundSynth.ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // the device copies the samples, so the managed buffer can go after this
            s = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var (_, p) in _playing)
        {
            Raylib.StopSound(p.Alias);
            Raylib.UnloadSoundAlias(p.Alias);
        }
        _playing.Clear();
        foreach (var (_, s) in _sounds) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}

/// <summary>
/// ALSA writes its own complaints to stderr while the device is searched for (a machine
/// without a sound card gets dozens of lines); we say it once ourselves instead.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [System.Runtime.InteropServices.LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no ALSA: nothing will complain either
        }
    }
}
