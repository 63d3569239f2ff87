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

    protected override void Update()
    {
        // Click only presses a visible, interactable control, so hidden means unavailable
        if (Input.GetButtonDown(InputActions.Pause) && resumeButton?.Click() != true) pauseButton?.Click();
        // the action keys press the on-screen controls, so both behave the same
        if (Input.GetButtonDown(GameActions.Roar)) roarButton?.Click();
        // armed, the same key launches: it clicks the lock-on icon over the target
        if (Input.GetButtonDown(GameActions.LockOn) && LockOnIcon()?.Click() != true) lockOnButton?.Click();
        if (Input.GetButtonDown(GameActions.Cancel)) cancelButton?.Click();
        if (Input.GetButtonDown(GameActions.Revive)) reviveButton?.Click();
        if (Input.GetButtonDown(InputActions.Confirm))
        {
            for (int k = 0; k < confirmButtons.Count; k++)
                if (confirmButtons[k].Click()) break;
        }
    }
}
