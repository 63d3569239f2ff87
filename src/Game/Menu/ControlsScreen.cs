using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Menu;

/// <summary>
/// The CONTROLS screen under SETTINGS: a row for every action with its keys and pad button.
/// Pressing a row's keys waits for the next key and binds it alone to that action; a key
/// another action has, or one the window keeps, is refused with a word and the wait goes on;
/// Escape (or the pad's B) gives up. RESET puts every default back. Each change is kept in
/// the store at once.
/// </summary>
public class ControlsScreen : Behaviour
{
    /// <summary>What the host reports for the pad's B while a key is awaited.</summary>
    public const string PadBack = "PadBack";

    public const string WaitingText = "PRESS A KEY";

    /// <summary>The keys shown on each row's button, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public Text[] keyTexts = Array.Empty<Text>();
    /// <summary>The line under the rows: what to do now, or why a key was refused.</summary>
    public Text message = null!;

    private int _waitingFor = -1;
    private int _since;

    public bool Waiting => _waitingFor >= 0;

    private KeyBindings Keys => KeyBindings.Of(Runtime);

    protected override void OnEnable()
    {
        ShowKeys();
        message.text = "Choose an action to give it a new key.";
    }

    protected override void OnDisable() => StopWaiting();

    protected override void Update()
    {
        if (_waitingFor < 0) return;
        // the press that chose the row is not the new key
        if (Time.frameCount <= _since) return;
        var key = Runtime.Input.keyPressed;
        if (key == null) return;
        var action = KeyBindings.Actions[_waitingFor];
        if (key is "Escape" or PadBack)
        {
            message.text = $"{action.Title} keeps {Keys.ShowKeys(_waitingFor)}.";
            StopWaiting();
            return;
        }
        var refusal = Keys.Refusal(_waitingFor, key);
        if (refusal != null)
        {
            message.text = refusal + ": press another key (Esc gives up).";
            return;
        }
        Keys.Bind(_waitingFor, key);
        Keys.SaveTo(ProgressStore.Instance);
        message.text = $"{action.Title}: {Keys.ShowKeys(_waitingFor)}";
        StopWaiting();
    }

    /// <summary>A row's keys were pressed: wait for the new key of action <paramref name="index"/>.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= KeyBindings.Actions.Length) return;
        StopWaiting();
        _waitingFor = index;
        _since = Time.frameCount;
        Runtime.Input.CapturingKey = true;
        keyTexts[index].text = WaitingText;
        message.text = $"Press the new key for {KeyBindings.Actions[index].Title} (Esc gives up).";
    }

    /// <summary>RESET: every action back to its default keys.</summary>
    public void ResetKeys()
    {
        StopWaiting();
        Keys.ResetToDefaults();
        Keys.SaveTo(ProgressStore.Instance);
        ShowKeys();
        message.text = "Every action has its first keys again.";
    }

    private void StopWaiting()
    {
        if (_waitingFor < 0) return;
        _waitingFor = -1;
        Runtime.Input.CapturingKey = false;
        ShowKeys();
    }

    private void ShowKeys()
    {
        for (int i = 0; i < keyTexts.Length && i < KeyBindings.Actions.Length; i++) keyTexts[i].text = Keys.ShowKeys(i);
    }
}
