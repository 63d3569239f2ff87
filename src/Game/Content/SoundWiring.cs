using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Content;

/// <summary>Every button of the scene clicks when pressed (those that exist when the scene starts).</summary>
public sealed class ButtonClicks : Behaviour
{
    public AudioSource? click;
    private readonly List<Button> _buttons = new();

    protected override void Start()
    {
        Runtime.FindObjectsOfType(_buttons, includeInactive: true);
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].onClick.AddListener(Play);
    }

    private void Play() => click?.Play();
}

/// <summary>On a stage that has music of its own (the hunts), puts it on the level's background source.</summary>
public sealed class StageMusic : Behaviour
{
    public AudioSource? background;
    public AudioClip? music;

    protected override void OnEnable()
    {
        if (background == null || music == null || background.clip == music) return;
        bool playing = background.isPlaying;
        background.clip = music;
        if (playing) background.Play();
    }
}
