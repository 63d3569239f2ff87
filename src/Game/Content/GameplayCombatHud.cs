using System.Numerics;
using Silverback.Game.Combat;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>The fight's controls: attack and run in both forms, roar, lock-on with its fill, cancel, revive, and the marker.</summary>
public sealed partial class GameplayScene
{
    // each control names the player's key and its pad button, so either can be learnt from the screen
    public static string AttackLabel => "ATTACK\n[" + KeyBindings.Hint(InputActions.Attack) + "]";
    public static string RunLabel => "RUN\n[" + KeyBindings.Hint(InputActions.Sprint) + "]";
    public static string RunningLabel => "RUNNING\n[" + KeyBindings.Hint(InputActions.Sprint) + "]";
    public static string RoarLabel => "ROAR\n[" + KeyBindings.Hint(GameActions.Roar) + "]";
    public static string DodgeLabel => "DODGE\n[" + KeyBindings.Hint(InputActions.Dodge) + "]";
    public static string LockOnLabel => "LOCK ON\n[" + KeyBindings.Hint(GameActions.LockOn) + "]";
    public static string SmashLabel => "SMASH!\n[" + KeyBindings.Hint(GameActions.LockOn) + "]";
    public static string CancelLabel => "CANCEL [" + KeyBindings.Hint(GameActions.Cancel) + "]";
    public static string ReviveLabel => $"REVIVE: {Balance.ReviveCost} coins  [" + KeyBindings.Hint(GameActions.Revive) + "]";
    public const string NotEnoughText = "Not enough coins: a revive needs more than 5";

    private static readonly Color Dim = new(0.2f, 0.16f, 0.13f, 0.9f);
    private static readonly Color LockRed = Color.FromHex(0xD8412F);

    private Button? _cancelButton, _reviveButton;
    private readonly List<GameObject> _hideDuringAttack = new();
    private readonly List<GameObject> _goneAfterFirstDash = new();

    private (Button Attack, Button Run, Button Roar, Button LockOn) BuildActionControls(RectTransform ui, RectTransform move, Text moveLabel)
    {
        // attack: bright with an enemy in reach, dim without; after the first lock-on a plain one takes over
        var near = RoundButton(ui, "AttackButtonNear", AttackLabel, A(-40, 40), 170, PlayerAttack, Accent, 24f);
        var far = RoundButton(ui, "AttackButton", AttackLabel, A(-40, 40), 170, PlayerAttack, Dim, 24f);
        var plainAttack = RoundButton(ui, "AttackButtonPlain", AttackLabel, A(-40, 40), 170, PlayerAttack, Accent, 24f);
        near.gameObject.SetActive(false);
        plainAttack.gameObject.SetActive(false);
        _gpm.atkBtnWhenNearEnemy = near.gameObject;
        _gpm.atkBtnWhenNotNearEnemy = far.gameObject;

        var running = RoundButton(ui, "RunButtonRunning", RunningLabel, A(-230, 40), 120, ToggleSprint, Good, 17f);
        var run = RoundButton(ui, "RunButton", RunLabel, A(-230, 40), 120, ToggleSprint, PanelColor, 17f);
        var plainRun = RoundButton(ui, "RunButtonPlain", RunLabel, A(-230, 40), 120, ToggleSprint, PanelColor, 17f);
        running.gameObject.SetActive(false);
        plainRun.gameObject.SetActive(false);
        _gpm.runBtnWhenRunning = running.gameObject;
        _gpm.runBtnWhenNotRunning = run.gameObject;

        // the sprint hint: a ring round the run button and what to press
        var circle = UIFactory.CreatePanel(ui, "RunButtonCircle", BottomRight, A(-215, 25), A(150, 150), Gold);
        circle.sprite = "ring";
        circle.raycastTarget = false;
        circle.gameObject.SetActive(false);
        _gpm.runBtnCircle = circle.gameObject;

        var roar = RoundButton(ui, "RoarButton", RoarLabel, A(-40, 230), 120, _gpm.roar, PanelColor, 18f);

        // the dodge refills round its face as its cool-down runs out
        var dodge = RoundButton(ui, "DodgeButton", DodgeLabel, A(-230, 325), 110, PlayerDodge, Color.FromHex(0x3C7FB0), 16f);
        var dodgeImage = dodge.GetComponent<Image>()!;
        dodgeImage.fillMethod = FillMethod.Radial360;
        dodge.gameObject.AddComponent<DodgeControl>();

        // the lock-on's fill shows its cool-down, over a dim disc so the empty part reads
        var back = UIFactory.CreatePanel(ui, "LockOnBack", BottomRight, A(-230, 190), A(120, 120), new Color(0f, 0f, 0f, 0.45f));
        back.roundness = 1f;
        back.raycastTarget = false;
        var lockOn = RoundButton(ui, "LockOnButton", LockOnLabel, A(-230, 190), 120, _gpm.activateLockOn, LockRed, 16f);
        var lockImage = lockOn.GetComponent<Image>()!;
        lockImage.fillMethod = FillMethod.Radial360;
        _sm.lockOnControl = lockOn.gameObject;
        _gpm.tl_Button_Image = lockImage;
        _gpm.targetLockAttack = lockOn;
        // the stage setup hides the control on hunts: its backing goes with it
        back.gameObject.AddComponent<FollowActive>().source = lockOn.gameObject;

        // where the move stick was (it is hidden during the dash), clear of the banner at the bottom's middle
        var cancel = UIFactory.CreateButton(ui, "CancelButton", CancelLabel, BottomLeft, A(40, 120), A(260, 54), CancelLockOn, PanelColor, 22f);
        cancel.gameObject.AddComponent<CancelControl>();
        _cancelButton = cancel;

        BuildLockOnTip(ui);
        _hideDuringAttack.AddRange([move.gameObject, plainAttack.gameObject, plainRun.gameObject, roar.gameObject]);
        // what the level's own swapping drove: it stops at the first lock-on, so these go for good
        _goneAfterFirstDash.AddRange([near.gameObject, far.gameObject, running.gameObject, run.gameObject, circle.gameObject, moveLabel.gameObject]);
        return (far, run, roar, lockOn);
    }

    private static Button RoundButton(RectTransform ui, string name, string label, Vector2 at, float size, Action onClick, Color color, float font)
    {
        var b = UIFactory.CreateButton(ui, name, label, BottomRight, at, A(size, size), onClick, color, font);
        b.GetComponent<Image>()!.roundness = 1f;
        Highlightable(b.gameObject);
        return b;
    }

    private void PlayerDodge() => _gpm.currentPlayer.GetComponent<Dodge>()?.TryDodge();

    private void CancelLockOn() => _gpm.currentPlayer.GetComponent<LockOn>()?.CancletargetLockAttack();

    private void BuildRevive(Image failPanel)
    {
        var revive = UIFactory.CreateButton(failPanel, "ReviveButton", ReviveLabel, Centre, A(0, -80), A(380, 52), null, Good, 24f);
        _reviveButton = revive;
        // under the revive, above the way out
        var notEnough = UIFactory.CreateText(failPanel, "NotEnough", NotEnoughText, Centre, A(0, -118), A(520, 22), 18f);
        notEnough.color = Color.FromHex(0xE0533F);
        notEnough.enabled = false;
        _notEnough = notEnough;
        revive.onClick.AddListener(() => _gpm.currentPlayer.GetComponent<RefillPower>()?.Refill());
    }

    private Text? _notEnough;

    /// <summary>What the sprint hint asks, written on its backing (the tutorial's first panel) only while the ring shows.</summary>
    private void BuildSprintHintText(GameObject backing)
    {
        var hint = UIFactory.CreateText(backing.GetComponent<RectTransform>()!, "SprintHint", "SLOW MOTION: SPRINT!\nhold Shift or tap RUN  [LB]", Centre, Vector2.Zero, A(560, 100), 30f);
        hint.color = Gold;
        hint.outline = true;
        hint.gameObject.AddComponent<FollowActive>().source = _gpm.runBtnCircle;
    }

    /// <summary>The distance marker over a level's target: a pointer and "12m".</summary>
    private static GameObject MarkerTemplate(Transform? canvas)
    {
        var rt = MakeUnder(canvas, "WayPointMarker", A(46, 46));
        var arrow = rt.gameObject.AddComponent<Image>();
        arrow.sprite = "arrow-down";
        arrow.color = Color.FromHex(0xF2C230);
        arrow.raycastTarget = false;
        // above the lock-on ring that may share the spot
        var text = UIFactory.CreateText(rt, "Distance", "", TopCentre, A(0, 62), A(120, 30), 24f);
        text.outline = true;
        return rt.gameObject;
    }

    /// <summary>The lock-on icon: a red ring to click (or Space / X) that launches the dash.</summary>
    private static GameObject LockOnIconTemplate(Transform? canvas)
    {
        var rt = MakeUnder(canvas, "LockOnIcon", A(112, 112));
        var ring = rt.gameObject.AddComponent<Image>();
        ring.sprite = "ring";
        ring.color = LockRed;
        rt.gameObject.AddComponent<Button>();
        var label = UIFactory.CreateText(rt, "LockOnIconLabel", SmashLabel, Centre, A(0, -80), A(200, 50), 20f);
        label.outline = true;
        label.color = Color.FromHex(0xFFD8D0);
        return rt.gameObject;
    }

    private static RectTransform MakeUnder(Transform? parent, string name, Vector2 size)
    {
        var go = new GameObject(Runtime.Current, name) { layer = 5 };
        if (parent != null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        return rt;
    }
}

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
