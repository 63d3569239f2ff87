using System.Collections;
using System.Numerics;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;

namespace Silverback.Game.Combat;

/// <summary>The gorilla's smash effect: a copy of the effect where the fists land, a 1.5 s flash and the smash sound.</summary>
public class _GorrilaEffect : Behaviour
{
    public Template? effect;
    public GameObject? smashVFX;
    public Transform? EffectPlace;
    public AudioSource? Smash;

    public void Effect()
    {
        if (effect != null)
        {
            // the copy is left to end itself (a burst that destroys itself when done)
            var copy = effect(null);
            copy.transform.position = EffectPlace?.position ?? transform.position;
            copy.transform.rotation = Quaternion.Identity;
        }
        StartCoroutine(SmashVFXTime());
        Smash?.Play();
    }

    private IEnumerator SmashVFXTime()
    {
        smashVFX?.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        smashVFX?.SetActive(false);
    }
}
