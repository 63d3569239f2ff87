using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Menu;

/// <summary>
/// The settings panel: three quality buttons whose marker shows the stored choice, applied to the
/// engine every frame, and three sliders driving the mixers' exposed volumes in decibels. The
/// choice and the volumes are kept in the store and put back when the program starts.
/// </summary>
public class Graphics_Audio : Behaviour
{
    public AudioMixer Music = null!;
    public AudioMixer Gorilla = null!;
    /// <summary>Markers of the Low, Medium and High buttons; the active one is the current choice.</summary>
    public GameObject[] Options = new GameObject[3];

    /// <summary>What a slider at 0 sets: the mixer's silence, not minus infinity.</summary>
    public const float SilenceDb = -80f;

    /// <summary>The quality a player who never chose one gets.</summary>
    public const int DefaultQuality = 1;

    /// <summary>A slider that has rested this long (real seconds) is written to the store: a drag is not a write a frame.</summary>
    public const float KeepAfter = 0.4f;

    /// <summary>The volumes waiting to be written, in store units, or -1.</summary>
    private readonly int[] _pending = [-1, -1, -1];
    private float _changedAt;

    private static readonly string[] VolumeKeys = [StoreKeys.MusicVolume, StoreKeys.EffectsVolume, StoreKeys.GorillaVolume];

    protected override void Update()
    {
        Graphics();
        if (Time.unscaledTime - _changedAt >= KeepAfter) KeepVolumes();
    }

    // closing the panel or leaving the scene keeps what a slider was last set to
    protected override void OnDisable() => KeepVolumes();

    public void Graphics()
    {
        int level = ProgressStore.Instance.ReadInt(StoreKeys.Gfx, DefaultQuality);
        if (level is < 0 or > 2) return;
        QualitySettings.SetQualityLevel(level, true);
        Options[level].SetActive(true);
    }

    public void SetLow() => Choose(0);
    public void SetMedium() => Choose(1);
    public void SetHigh() => Choose(2);

    private void Choose(int level)
    {
        for (int k = 0; k < Options.Length; k++) Options[k].SetActive(false);
        ProgressStore.Instance.WriteInt(StoreKeys.Gfx, level);
    }

    public void SetVolume(float volume)
    {
        Music.SetFloat("Music", Decibels(volume));
        Pend(0, volume);
    }

    public void SetVolume_G(float volume)
    {
        Music.SetFloat("Music_G", Decibels(volume));
        Pend(1, volume);
    }

    public void SetVolume_RCC(float volume)
    {
        Gorilla.SetFloat("Music_Gorilla", Decibels(volume));
        Pend(2, volume);
    }

    private void Pend(int which, float volume)
    {
        _pending[which] = ToStore(volume);
        _changedAt = Time.unscaledTime;
    }

    private void KeepVolumes()
    {
        var store = ProgressStore.Instance;
        for (int k = 0; k < _pending.Length; k++)
        {
            if (_pending[k] < 0) continue;
            if (store.ReadInt(VolumeKeys[k], -1) != _pending[k]) store.WriteInt(VolumeKeys[k], _pending[k]);
            _pending[k] = -1;
        }
    }

    /// <summary>20 log10 of a slider's linear value; 0 (or less) is silence.</summary>
    public static float Decibels(float volume) =>
        volume > 0f && !float.IsNaN(volume) ? MathF.Max(SilenceDb, 20f * MathF.Log10(volume)) : SilenceDb;

    /// <summary>A slider's value as the store keeps it: whole thousandths, 0 to 1000.</summary>
    public static int ToStore(float volume) => float.IsNaN(volume) ? 0 : (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 1000f);

    /// <summary>
    /// At the start of a program run: the kept volumes onto the mixers. A key never written
    /// leaves full volume; a value out of range counts as never written.
    /// </summary>
    public static void ApplyKeptVolumes(ProgressStore store, AudioMixer music, AudioMixer gorilla)
    {
        Apply(store, StoreKeys.MusicVolume, music, "Music");
        Apply(store, StoreKeys.EffectsVolume, music, "Music_G");
        Apply(store, StoreKeys.GorillaVolume, gorilla, "Music_Gorilla");
    }

    private static void Apply(ProgressStore store, string key, AudioMixer mixer, string parameter)
    {
        int kept = store.ReadInt(key, -1);
        if (kept is < 0 or > 1000) return;
        mixer.SetFloat(parameter, Decibels(kept / 1000f));
    }

    /// <summary>The kept quality level, Medium when none (or a value the game never writes) is kept.</summary>
    public static int KeptQuality(ProgressStore store)
    {
        int level = store.ReadInt(StoreKeys.Gfx, DefaultQuality);
        return level is < 0 or > 2 ? DefaultQuality : level;
    }
}
