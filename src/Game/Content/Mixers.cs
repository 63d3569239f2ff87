using Silverback.Platform.Audio;
using Silverback.Platform.Engine;

namespace Silverback.Game.Content;

/// <summary>
/// The game's two mixers, one pair per program run (the runtime's), so the settings made in the
/// menu carry into the levels. "Music" carries the music ("Music") and the effects ("Music_G");
/// "Gorilla" carries the gorilla's own sounds ("Music_Gorilla").
/// </summary>
public sealed class Mixers : EngineSystem
{
    public AudioMixer Music { get; }
    public AudioMixer Gorilla { get; }
    public AudioMixerGroup MusicGroup { get; }
    public AudioMixerGroup EffectsGroup { get; }
    public AudioMixerGroup GorillaGroup { get; }

    /// <summary>Fresh mixers at full volume.</summary>
    public Mixers()
    {
        Music = new AudioMixer("Music");
        MusicGroup = Music.CreateGroup("Music", volumeParameter: "Music");
        EffectsGroup = Music.CreateGroup("Effects", volumeParameter: "Music_G");
        Gorilla = new AudioMixer("Gorilla");
        GorillaGroup = Gorilla.CreateGroup("Gorilla", volumeParameter: "Music_Gorilla");
    }

    /// <summary>The mixers of a program run.</summary>
    public static Mixers Of(Runtime rt) => rt.GetSystem<Mixers>();

    /// <summary>The group a clip plays through: the music, the gorilla's own sounds, or the other effects.</summary>
    public AudioMixerGroup GroupFor(AudioClip clip)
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
