using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Content;

/// <summary>Every button of the scene clicks when pressed (those that exist when the scene starts).</summary>
public sealed class ButtonClicks : Behaviour
{
    public AudioSource? click;
    private readonly List<Button> _buttons = new();
    private Action? _play;

    protected override void Start()
    {
        _play ??= Play;
        Runtime.FindObjectsOfType(_buttons, includeInactive: true);
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].onClick.AddListener(_play);
    }

    protected override void OnDestroy()
    {
        // the list includes buttons that outlive the scene (the ad overlay's); a listener left on
        // them would keep this whole scene alive through every later load
        if (_play != null)
            for (int i = 0; i < _buttons.Count; i++) _buttons[i].onClick.RemoveListener(_play);
        _buttons.Clear();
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
