using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Session;

/// <summary>Keyboard shortcuts beside the on-screen controls: pause, and confirm the panel's main button.</summary>
public class LevelShortcuts : Behaviour
{
    /// <summary>Buttons Confirm presses, first visible one wins.</summary>
    public readonly List<Button> confirmButtons = new();
    public Button? pauseButton, resumeButton, roarButton, lockOnButton, cancelButton, reviveButton;

    private static Button? LockOnIcon()
    {
        var icon = FindObjectOfType<Animals.WayPoint>()?.lockonIcon;
        return icon != null && icon.activeInHierarchy ? icon.GetComponentInChildren<Button>() : null;
    }

    private UISystem? _ui;

    protected override void Update()
    {
        // the action keys press the on-screen controls, so both behave the same
        if (Input.GetButtonDown(InputActions.Pause) && !Press(resumeButton)) Press(pauseButton);
        if (Input.GetButtonDown(GameActions.Roar)) Press(roarButton);
        // armed, the same key launches: it clicks the lock-on icon over the target
        if (Input.GetButtonDown(GameActions.LockOn) && !Press(LockOnIcon())) Press(lockOnButton);
        if (Input.GetButtonDown(GameActions.Cancel)) Press(cancelButton);
        if (Input.GetButtonDown(GameActions.Revive)) Press(reviveButton);
        if (Input.GetButtonDown(InputActions.Confirm))
        {
            for (int k = 0; k < confirmButtons.Count; k++)
                if (Press(confirmButtons[k])) break;
        }
    }

    // only what a pointer could press at this moment: hidden, disabled or covered (the
    // blocker over a finished level) means unavailable
    private bool Press(Button? button)
    {
        if (button == null) return false;
        _ui ??= Runtime.GetSystem<UISystem>();
        return _ui.PointerCouldPress(button) && button.Click();
    }
}
