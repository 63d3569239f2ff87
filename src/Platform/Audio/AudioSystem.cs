using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Audio;

/// <summary>
/// One playing instance of a clip. The host keys its device sound on <see cref="Id"/>, sets
/// volume and pitch from the effective values each frame, and drops it when it leaves the list.
/// </summary>
public sealed class AudioVoice
{
    public long Id { get; internal set; }
    public AudioSource Source { get; internal set; } = null!;
    public AudioClip Clip { get; internal set; } = null!;
    public bool Loop { get; internal set; }
    public float VolumeScale { get; internal set; } = 1f;
    public bool Active { get; internal set; }
    public bool Paused { get; set; }
    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }
    /// <summary>Source volume x one-shot scale x mixer groups x listener volume x distance fade.</summary>
    public float EffectiveVolume { get; internal set; }
    /// <summary>The same before the mixer groups: what the groups' settings are measured against.</summary>
    public float DryVolume { get; internal set; }
    public float EffectivePitch { get; internal set; } = 1f;
}

/// <summary>The voices of one run, their time and their loudness; the host only mirrors them to a device.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioVoice> _voices = new();
    private float _listenerVolume = 1f;
    private long _nextId = 1;

    public override int Order => 50;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool Paused { get; set; }

    /// <summary>How many voices were ever started (tests count plays with it).</summary>
    public long StartedCount => _nextId - 1;

    internal AudioVoice Start(AudioSource src, AudioClip clip, float scale, bool loop)
    {
        // a fresh voice per play: a source may still hold its old one and read Active from it
        var v = new AudioVoice();
        v.Id = _nextId++;
        v.Source = src;
        v.Clip = clip;
        v.Loop = loop;
        v.VolumeScale = scale;
        v.Position = 0f;
        v.Paused = false;
        v.Active = true;
        _voices.Add(v);
        Refresh(v, ListenerPosition());
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (!v.Active) return;
        v.Active = false;
        _voices.Remove(v);
    }

    internal void StopAll(AudioSource src)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source != src) continue;
            v.Active = false;
            _voices.RemoveAt(i);
        }
    }

    public override void OnSceneUnload()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!_voices[i].Source.IsAlive) { _voices[i].Active = false; _voices.RemoveAt(i); }
    }

    public override void OnUpdate(float dt)
    {
        float real = Runtime.Time.unscaledDeltaTime;
        var ear = ListenerPosition();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!Paused && !v.Paused) v.Position += real * MathF.Abs(v.EffectivePitch);
            float len = v.Clip.length;
            if (v.Position >= len)
            {
                if (v.Loop && len > 0f)
                {
                    v.Position %= len;
                }
                else
                {
                    v.Active = false;
                    _voices.RemoveAt(i);
                    continue;
                }
            }
            Refresh(v, ear);
        }
    }

    private void Refresh(AudioVoice v, Vector3? ear)
    {
        var s = v.Source;
        float vol = s.mute ? 0f : s.volume * v.VolumeScale * _listenerVolume;
        if (s.spatialBlend > 0f && ear is Vector3 e)
        {
            float d = Vector3.Distance(e, s.transform.position);
            float fade = d <= s.minDistance ? 1f : d >= s.maxDistance ? 0f : 1f - (d - s.minDistance) / MathF.Max(1e-3f, s.maxDistance - s.minDistance);
            vol *= 1f - Math.Clamp(s.spatialBlend, 0f, 1f) * (1f - fade);
        }
        v.DryVolume = vol;
        v.EffectiveVolume = s.outputAudioMixerGroup != null ? vol * s.outputAudioMixerGroup.Gain : vol;
        v.EffectivePitch = s.pitch;
    }

    // listeners made and not yet destroyed (one never awoken stays counted: the count may be
    // too high, which costs a look, never too low)
    private int _listeners;

    internal void ListenerMade() => _listeners++;
    internal void ListenerGone() => _listeners = Math.Max(0, _listeners - 1);

    private Vector3? ListenerPosition()
    {
        var l = _listeners > 0 ? Runtime.FindObjectOfType<AudioListener>() : null;
        if (l is { enabled: true }) return l.transform.position;
        var cam = Camera.Rendering(Runtime);
        return cam?.transform.position;
    }
}
