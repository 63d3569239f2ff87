using System.Numerics;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Game.Content;

/// <summary>Small parts every builder of the gameplay scene uses; none of them keeps state.</summary>
internal static class SceneKit
{
    public static Vector2 A(float x, float y) => new(x, y);

    /// <summary>A sound of the level, through a mixer group of the settings.</summary>
    public static AudioSource Source(GameObject on, AudioClip clip, bool loop = false, float volume = 1f, AudioMixerGroup? group = null)
    {
        var s = on.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.playOnAwake = false;
        s.volume = volume;
        // through the mixers, so the settings' sliders reach it
        s.outputAudioMixerGroup = group ?? Mixers.Of(on.Runtime).GroupFor(clip);
        return s;
    }

    /// <summary>An upright body that physics keeps on the ground and out of others.</summary>
    public static void AddBody(GameObject go, float centreHeight, float radius, float height)
    {
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, centreHeight, 0f);
        capsule.radius = radius;
        capsule.height = height;
    }
}
