using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Audio;

/// <summary>
/// Plays clips. Playback runs on real time (it goes on while the game is paused), as in the
/// common engine; disabling the source or its object stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private AudioVoice? _main;

    public AudioClip? clip;
    public bool loop;
    public float pitch = 1f;
    public bool playOnAwake = true;
    public bool mute;
    public AudioMixerGroup? outputAudioMixerGroup;
    /// <summary>0 plays the same everywhere; 1 fades with distance from the listener.</summary>
    public float spatialBlend;
    public float minDistance = 2f;
    public float maxDistance = 60f;

    public float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    private AudioSystem Audio => Runtime.GetSystem<AudioSystem>();

    public bool isPlaying => _main is { Active: true } v && v.Source == this && !v.Paused;

    /// <summary>Seconds into the current clip.</summary>
    public float time => _main is { Active: true } v ? v.Position : 0f;

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Audio.StopAll(this);
    protected internal override void OnDestroy() => Audio.StopAll(this);

    public void Play()
    {
        if (_main is { Active: true }) Audio.Stop(_main);
        _main = null;
        if (clip == null || !isActiveAndEnabled) return;
        _main = Audio.Start(this, clip, 1f, loop);
    }

    public void Stop()
    {
        if (_main is { Active: true }) Audio.Stop(_main);
        _main = null;
    }

    public void Pause()
    {
        if (_main is { Active: true }) _main.Paused = true;
    }

    public void UnPause()
    {
        if (_main is { Active: true }) _main.Paused = false;
    }

    /// <summary>Plays a clip over whatever is playing, once, without touching <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        Audio.Start(this, oneShot, Math.Clamp(volumeScale, 0f, 1f), false);
    }

    /// <summary>A one-shot at a point in the world with no source object of its own.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var rt = Runtime.Current;
        var go = new GameObject(rt, "One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.spatialBlend = 1f;
        src.clip = clip;
        src.volume = volume;
        src.Play();
        Destroy(go, clip.length + 0.05f);
    }
}

/// <summary>The ear of the scene; its position is where spatial sounds are heard from.</summary>
public sealed class AudioListener : Behaviour
{
    // the sound system looks for a listener only while one may exist: the look walks every
    // object, each frame, and most scenes have none
    public AudioListener() => Runtime.GetSystem<AudioSystem>().ListenerMade();

    protected internal override void OnDestroy() => Runtime.GetSystem<AudioSystem>().ListenerGone();

    /// <summary>Global volume of this run, 0..1.</summary>
    public static float volume
    {
        get => Runtime.Current.GetSystem<AudioSystem>().ListenerVolume;
        set => Runtime.Current.GetSystem<AudioSystem>().ListenerVolume = value;
    }

    /// <summary>Pauses every voice (the pause menu's silence).</summary>
    public static bool pause
    {
        get => Runtime.Current.GetSystem<AudioSystem>().Paused;
        set => Runtime.Current.GetSystem<AudioSystem>().Paused = value;
    }
}
