using Silverback.Game.Combat;
using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Content;

/// <summary>Shows the cancel control only while a lock-on attack is under way.</summary>
public class CancelControl : Behaviour
{
    private Image? _image;
    private Button? _button;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        _button = GetComponent<Button>();
    }

    protected override void Update()
    {
        var gpm = GamePlayManager.instance;
        var lockOn = gpm?.currentPlayer.GetComponent<LockOn>();
        bool on = lockOn != null && lockOn.is_TargetLockAttack;
        // hidden by switching its parts, so this keeps running
        if (_image != null) _image.enabled = on;
        if (_button != null) _button.enabled = on;
        for (int k = 0; k < transform.childCount; k++)
        {
            var child = transform.GetChild(k).gameObject;
            if (child.activeSelf != on) child.SetActive(on);
        }
    }
}

/// <summary>Lets the focus ring work a canvas only while one of its panels is up.</summary>
public class NavigateWhileUp : Behaviour
{
    public Canvas? canvas;
    public GameObject[] panels = [];

    protected override void LateUpdate()
    {
        if (canvas == null) return;
        bool up = false;
        for (int k = 0; k < panels.Length; k++)
            if (panels[k] != null && panels[k].activeInHierarchy) up = true;
        canvas.keyboardNavigation = up;
    }
}

/// <summary>The dodge control's face fills as the gorilla's dodge comes back.</summary>
public class DodgeControl : Behaviour
{
    private Image? _image;

    protected override void Update()
    {
        _image ??= GetComponent<Image>();
        var dodge = GamePlayManager.instance?.currentPlayer.GetComponent<Dodge>();
        if (_image == null || dodge == null) return;
        float fill = dodge.Charge;
        if (MathF.Abs(_image.fillAmount - fill) > 1e-3f) _image.fillAmount = fill;
    }
}

/// <summary>Shows a canvas only while the level's controls are up (the marker goes with them).</summary>
public class ShowWithControls : Behaviour
{
    public Canvas? canvas;
    public GameObject? controls;

    protected override void LateUpdate()
    {
        if (canvas == null || controls == null) return;
        bool on = controls.activeInHierarchy;
        if (canvas.enabled != on) canvas.enabled = on;
    }
}

/// <summary>Mirrors another object's active flag (a backing that goes with its control).</summary>
public class FollowActive : Behaviour
{
    public GameObject? source;
    private Graphic? _graphic;

    protected override void Update()
    {
        _graphic ??= GetComponent<Graphic>();
        if (_graphic != null && source != null) _graphic.enabled = source.activeInHierarchy;
    }
}
