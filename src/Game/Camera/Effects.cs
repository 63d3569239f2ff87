using System.Numerics;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Camera;

/// <summary>Plays the roar when content asks for it (an animation event or a control).</summary>
public class RoarLikeAKing : Behaviour
{
    public AudioSource? roar;

    public void Roaring() => roar?.Play();
}

/// <summary>Scrolls its background's texture down at a steady rate, computed from the clock.</summary>
public class BGScroller : Behaviour
{
    public ScrollingBackground? bg;
    public float speed = 0.1f;

    protected override void Start() => bg = GetComponent<ScrollingBackground>();

    protected override void Update()
    {
        if (bg != null) bg.mainTextureOffset = new Vector2(0f, -(Time.time * speed));
    }
}
