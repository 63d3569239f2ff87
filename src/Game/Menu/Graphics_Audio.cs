using Silverback.Platform.Audio;
using Silverback.Platform.Engine;

namespace Silverback.Game.Menu;

/// <summary>
/// The settings panel: three quality buttons whose marker shows the stored choice, applied to the
/// engine every frame, and three sliders driving the mixers' exposed volumes in decibels.
/// </summary>
public class Graphics_Audio : Behaviour
{
    public AudioMixer Music = null!;
    public AudioMixer Gorilla = null!;
    /// <summary>Markers of the Low, Medium and High buttons; the active one is the current choice.</summary>
    public GameObject[] Options = new GameObject[3];

    /// <summary>What a slider at 0 sets: the mixer's silence, not minus infinity.</summary>
    public const float SilenceDb = -80f;

    protected override void Start() => ProgressStore.Instance.WriteInt(StoreKeys.Gfx, 1);

    protected override void Update() => Graphics();

    public void Graphics()
    {
        int level = ProgressStore.Instance.ReadInt(StoreKeys.Gfx);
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

    public void SetVolume(float volume) => Music.SetFloat("Music", Decibels(volume));
    public void SetVolume_G(float volume) => Music.SetFloat("Music_G", Decibels(volume));
    public void SetVolume_RCC(float volume) => Gorilla.SetFloat("Music_Gorilla", Decibels(volume));

    /// <summary>20 log10 of a slider's linear value; 0 (or less) is silence.</summary>
    public static float Decibels(float volume) =>
        volume > 0f && !float.IsNaN(volume) ? MathF.Max(SilenceDb, 20f * MathF.Log10(volume)) : SilenceDb;
}
