using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Session;

/// <summary>
/// Keyboard shortcuts beside the on-screen controls: pause, and confirm the panel's main button.
/// While the boss's introduction hides the controls, the last press of pause, roar or lock-on
/// is kept and given to its control when the controls come back, if that is soon enough.
/// </summary>
public class LevelShortcuts : Behaviour
{
    /// <summary>Buttons Confirm presses, first visible one wins.</summary>
    public readonly List<Button> confirmButtons = new();
    public Button? pauseButton, resumeButton, roarButton, lockOnButton, cancelButton, reviveButton;

    /// <summary>True while the boss's introduction shot runs (scene content).</summary>
    public Func<bool>? introRunning;

    /// <summary>Real seconds a press made during the shot waits for the controls.</summary>
    public const float KeepPressFor = 0.5f;

    private Button? _kept;
    private float _keptAt;

    private static Button? LockOnIcon()
    {
        var icon = FindObjectOfType<Animals.WayPoint>()?.lockonIcon;
        return icon != null && icon.activeInHierarchy ? icon.GetComponentInChildren<Button>() : null;
    }

    private UISystem? _ui;

    protected override void Update()
    {
        GiveKeptPress();
        // the action keys press the on-screen controls, so both behave the same
        if (Input.GetButtonDown(InputActions.Pause) && !Press(resumeButton)) Press(pauseButton, keep: true);
        if (Input.GetButtonDown(GameActions.Roar)) Press(roarButton, keep: true);
        // armed, the same key launches: it clicks the lock-on icon over the target
        if (Input.GetButtonDown(GameActions.LockOn) && !Press(LockOnIcon())) Press(lockOnButton, keep: true);
        if (Input.GetButtonDown(GameActions.Cancel)) Press(cancelButton);
        if (Input.GetButtonDown(GameActions.Revive)) Press(reviveButton);
        // Enter is also the focus ring's Submit: a press it already gave to a control is not given twice
        _ui ??= Runtime.GetSystem<UISystem>();
        if (Input.GetButtonDown(InputActions.Confirm) && !_ui.SubmittedThisFrame)
        {
            for (int k = 0; k < confirmButtons.Count; k++)
                if (Press(confirmButtons[k])) break;
        }
    }

    // only what a pointer could press at this moment: hidden, disabled or covered (the
    // blocker over a finished level) means unavailable
    private bool Press(Button? button, bool keep = false)
    {
        if (button == null) return false;
        _ui ??= Runtime.GetSystem<UISystem>();
        if (_ui.PointerCouldPress(button)) return button.Click();
        if (keep && introRunning != null && introRunning())
        {
            _kept = button;
            _keptAt = Time.unscaledTime;
        }
        return false;
    }

    private void GiveKeptPress()
    {
        if (_kept == null || (introRunning != null && introRunning())) return;
        var button = _kept;
        _kept = null;
        if (Time.unscaledTime - _keptAt <= KeepPressFor) Press(button);
    }
}
