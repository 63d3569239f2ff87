using Silverback.Game.Content;
using Silverback.Game.Tests.Session;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;

namespace Silverback.Game.Tests.Campaign;

public sealed class MixHeadroomTests
{
    [Fact]
    public void The_loudest_moment_of_a_fight_stays_under_full_scale()
    {
        // the music, and at the same instant the gorilla's smash, a blow, the roar, the sprint and a lock-on,
        // each at the volume and through the group the level gives it
        using var f = new LevelFixture(2);
        f.Host.RunFrames(3);
        var rt = f.Host.Runtime;
        var sources = new List<AudioSource>();
        rt.FindObjectsOfType(sources, includeInactive: true);
        var stack = new[] { Sounds.Music, Sounds.Smash, Sounds.Hit, Sounds.Roar, Sounds.FootstepsSprint, Sounds.LockOn };
        var audio = rt.GetSystem<AudioSystem>();
        // the sound on, as the menu leaves it
        audio.ListenerVolume = 1f;
        for (int i = audio.Voices.Count - 1; i >= 0; i--) audio.Voices[i].Source.Stop();
        foreach (var clip in stack)
        {
            var scene = sources.Find(s => s.clip == clip);
            Assert.True(scene != null, $"no source plays {clip.name}");
            var copy = new GameObject(rt, "copy of " + clip.name).AddComponent<AudioSource>();
            copy.playOnAwake = false;
            copy.clip = clip;
            copy.volume = scene.volume;
            copy.outputAudioMixerGroup = scene.outputAudioMixerGroup;
            copy.Play();
        }
        var mix = new AudioMixdown();
        for (int i = 0; i < 40; i++)
        {
            f.Host.Frame(0.04f);
            mix.Mix(audio, false, 0.04f);
        }
        Assert.Equal(0, mix.ClippedSamples);
        Assert.True(mix.Peak < 0.95f, $"peak {MixCheck.Db(mix.Peak):0.0} dBFS");
    }
}
