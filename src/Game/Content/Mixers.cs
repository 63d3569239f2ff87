using Silverback.Platform.Audio;

namespace Silverback.Game.Content;

/// <summary>
/// The game's two mixers, alive for the whole program run so the settings made in the menu
/// carry into the levels. "Music" carries the music ("Music") and the effects ("Music_G");
/// "Gorilla" carries the gorilla's own sounds ("Music_Gorilla").
/// </summary>
public static class Mixers
{
    public static AudioMixer Music { get; private set; } = null!;
    public static AudioMixer Gorilla { get; private set; } = null!;
    public static AudioMixerGroup MusicGroup { get; private set; } = null!;
    public static AudioMixerGroup EffectsGroup { get; private set; } = null!;
    public static AudioMixerGroup GorillaGroup { get; private set; } = null!;

    static Mixers() => Reset();

    /// <summary>Fresh mixers at full volume (a new program run).</summary>
    public static void Reset()
    {
        Music = new AudioMixer("Music");
        MusicGroup = Music.CreateGroup("Music", volumeParameter: "Music");
        EffectsGroup = Music.CreateGroup("Effects", volumeParameter: "Music_G");
        Gorilla = new AudioMixer("Gorilla");
        GorillaGroup = Gorilla.CreateGroup("Gorilla", volumeParameter: "Music_Gorilla");
    }

    /// <summary>The group a clip plays through: the music, the gorilla's own sounds, or the other effects.</summary>
    public static AudioMixerGroup GroupFor(AudioClip clip)
    {
        if (clip == Sounds.Music || clip == Sounds.HuntMusic || clip == Sounds.MenuMusic) return MusicGroup;
        if (clip == Sounds.Roar || clip == Sounds.Hit || clip == Sounds.LockOn || clip == Sounds.Smash
            || clip == Sounds.Footsteps || clip == Sounds.FootstepsSprint || clip == Sounds.Whoosh) return GorillaGroup;
        return EffectsGroup;
    }

    /// <summary>A slider position (0..1) for a group's current volume.</summary>
    public static float Linear(AudioMixer mixer, string parameter) =>
        mixer.GetFloat(parameter, out float db) ? AudioMixer.DbToLinear(db) : 1f;
}
