using System.Numerics;
using Silverback.Game.Combat;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Animation;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using static Silverback.Game.Content.GameplayScene;
using static Silverback.Game.Content.SceneKit;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>
/// The level's HUD as made: its canvas and the controls' root under it, the controls the
/// shortcuts press, and those the lock-on hides for its dash or for good.
/// </summary>
internal sealed record Hud(Canvas Canvas, GameObject Ui, Button Pause, Button Cancel, GameObject[] HideDuringAttack, GameObject[] GoneAfterFirstDash, GameObject LockOnTip);

/// <summary>
/// The HUD of a level: health, the boss bar, the five controls the tutorial presents, the
/// fight's controls (dodge, lock-on, cancel), the map and the marker's canvas. Its fields live
/// only while it builds.
/// </summary>
internal sealed class HudBuilder
{
    private readonly Runtime _rt;
    private readonly KeyBindings _keys;
    private readonly GamePlayManager _gpm;
    private readonly StageManager _sm;

    private HudBuilder(Runtime rt, GamePlayManager gpm, StageManager sm)
    {
        _rt = rt;
        _keys = KeyBindings.Of(rt);
        _gpm = gpm;
        _sm = sm;
    }

    public static Hud Build(Runtime rt, GamePlayManager gpm, StageManager sm) => new HudBuilder(rt, gpm, sm).BuildAll();

    private Hud BuildAll()
    {
        var canvas = UIFactory.CreateCanvas(_rt, "GameCanvas", 0);
        BuildControls(canvas);
        BuildMap();
        var way = UIFactory.CreateCanvas(_rt, Animals.WayPoint.CanvasName, 2);
        _gpm.WayPointCanvas = way.gameObject;
        // the marker comes with the controls: not over the boss during its introduction
        var withControls = way.gameObject.AddComponent<ShowWithControls>();
        withControls.canvas = way;
        withControls.controls = _gpm.UI;
        return new Hud(canvas, _gpm.UI, _pauseButton!, _cancelButton!, [.. _hideDuringAttack], [.. _goneAfterFirstDash], _lockOnTip!);
    }

    private Button? _pauseButton;

    private void BuildControls(Canvas hud)
    {
        var ui = UIFactory.CreateRect(hud, "UI", Centre, Vector2.Zero, Vector2.Zero).Stretch();
        _gpm.UI = ui.gameObject;

        var barBack = UIFactory.CreatePanel(ui, "HealthBar", TopLeft, A(24, -24), A(290, 26), new Color(0f, 0f, 0f, 0.55f));
        barBack.roundness = 0.5f;
        var fill = UIFactory.CreatePanel(barBack, "HealthFill", Centre, Vector2.Zero, Vector2.Zero, Color.FromHex(0xC83A32));
        fill.rectTransform.Stretch(3, 3, 3, 3);
        fill.fillMethod = FillMethod.Horizontal;
        fill.roundness = 0.5f;
        fill.raycastTarget = false;
        fill.gameObject.AddComponent<PlayerHealthBar>().fill = fill;
        barBack.raycastTarget = false;

        BuildBossBar(ui);
        _pauseButton = UIFactory.CreateButton(ui, "PauseButton", "II", TopRight, A(-24, -24), A(64, 64), _gpm.Pause, PanelColor, 28f);

        // the five controls the tutorial presents, in its order
        var move = UIFactory.CreateRect(ui, "MoveControl", BottomLeft, A(40, 40), A(220, 220));
        var moveLabel = UIFactory.CreateText(move, "MoveLabel", "WASD / arrows", TopCentre, A(0, 30), A(240, 30), 20f);
        moveLabel.outline = true;
        var stick = UIFactory.CreateRect(move, "Stick", Centre, Vector2.Zero, A(200, 200));
        var stickBase = UIFactory.CreatePanel(stick, "StickBase", Centre, Vector2.Zero, A(200, 200), new Color(1f, 1f, 1f, 0.18f));
        stickBase.roundness = 1f;
        stickBase.raycastTarget = false;
        var knob = UIFactory.CreatePanel(stick, "StickKnob", Centre, Vector2.Zero, A(90, 90), new Color(1f, 1f, 1f, 0.45f));
        knob.roundness = 1f;
        knob.raycastTarget = false;
        Highlightable(knob.gameObject);
        knob.gameObject.AddComponent<MoveStickKnob>();

        var (attack, run, roar, lockOn) = BuildActionControls(ui, move, moveLabel);
        _sm.obj = [move.gameObject, attack.gameObject, run.gameObject, roar.gameObject, lockOn.gameObject];
    }

    private static void BuildBossBar(RectTransform ui)
    {
        var bar = UIFactory.CreateRect(ui, "BossBar", TopCentre, A(0, -24), A(420, 54));
        var name = UIFactory.CreateText(bar, "BossName", "", TopCentre, Vector2.Zero, A(420, 26), 22f);
        name.outline = true;
        var back = UIFactory.CreatePanel(bar, "BossHealthBack", A(0.5f, 0f), Vector2.Zero, A(420, 20), new Color(0f, 0f, 0f, 0.55f));
        back.roundness = 0.5f;
        back.raycastTarget = false;
        var fill = UIFactory.CreatePanel(back, "BossHealthFill", Centre, Vector2.Zero, Vector2.Zero, Color.FromHex(0xE0A030));
        fill.rectTransform.Stretch(3, 3, 3, 3);
        fill.fillMethod = FillMethod.Horizontal;
        fill.roundness = 0.5f;
        fill.raycastTarget = false;
        // the bar's driver sits outside it, so hiding the bar does not stop it
        var driver = UIFactory.CreateRect(ui, "BossBarDriver", Centre, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<BossHealthBar>();
        driver.fill = fill;
        driver.label = name;
        driver.bar = bar.gameObject;
        bar.gameObject.SetActive(false);
    }

    /// <summary>Gives a control the pulse the tutorial switches on while it presents it.</summary>
    private static void Highlightable(GameObject go)
    {
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = Animations.Highlight();
        an.enabled = false;
        go.AddComponent<HighlightPulse>();
    }

    private void PlayerAttack() => _gpm.currentPlayer.GetComponent<Platform.Character.PlayerMeleeAttack>()?.Attack();

    private void ToggleSprint()
    {
        var c = _gpm.currentPlayer.GetComponent<Platform.Character.ThirdPersonController>();
        c?.SprintInput(!c.SprintHeld);
    }

    private void BuildMap()
    {
        var map = UIFactory.CreateCanvas(_rt, "MapCanvas", 1);
        var frame = UIFactory.CreatePanel(map, "MapFrame", TopRight, A(-24, -104), A(190, 190), new Color(0f, 0f, 0f, 0.35f));
        frame.raycastTarget = false;
        frame.roundness = 0.1f;
        // the map follows the gorilla the player chose
        var minimap = frame.gameObject.AddComponent<Minimap>();
        // every stage's ground covers the same square of the arena
        minimap.worldMin = new Vector2(-ArenaSize / 2f, -ArenaSize / 2f);
        minimap.worldMax = new Vector2(ArenaSize / 2f, ArenaSize / 2f);
        minimap.zoom = 1.6f;
        minimap.follow = () => GamePlayManager.instance is { } g ? g.gorilla[g.i].transform : null;
        _gpm.MapCanvas = map.gameObject;
    }

    private static readonly Color Dim = new(0.2f, 0.16f, 0.13f, 0.9f);

    private Button? _cancelButton;
    private readonly List<GameObject> _hideDuringAttack = new();
    private readonly List<GameObject> _goneAfterFirstDash = new();

    private (Button Attack, Button Run, Button Roar, Button LockOn) BuildActionControls(RectTransform ui, RectTransform move, Text moveLabel)
    {
        // attack: bright with an enemy in reach, dim without; after the first lock-on a plain one takes over
        var near = RoundButton(ui, "AttackButtonNear", AttackLabel(_keys), A(-40, 40), 170, PlayerAttack, Accent, 24f);
        var far = RoundButton(ui, "AttackButton", AttackLabel(_keys), A(-40, 40), 170, PlayerAttack, Dim, 24f);
        var plainAttack = RoundButton(ui, "AttackButtonPlain", AttackLabel(_keys), A(-40, 40), 170, PlayerAttack, Accent, 24f);
        near.gameObject.SetActive(false);
        plainAttack.gameObject.SetActive(false);
        _gpm.atkBtnWhenNearEnemy = near.gameObject;
        _gpm.atkBtnWhenNotNearEnemy = far.gameObject;

        var running = RoundButton(ui, "RunButtonRunning", RunningLabel(_keys), A(-230, 40), 120, ToggleSprint, Good, 17f);
        var run = RoundButton(ui, "RunButton", RunLabel(_keys), A(-230, 40), 120, ToggleSprint, PanelColor, 17f);
        var plainRun = RoundButton(ui, "RunButtonPlain", RunLabel(_keys), A(-230, 40), 120, ToggleSprint, PanelColor, 17f);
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

        var roar = RoundButton(ui, "RoarButton", RoarLabel(_keys), A(-40, 230), 120, _gpm.roar, PanelColor, 18f);

        // the dodge refills round its face as its cool-down runs out, over a dark disc of its
        // own colour so the button keeps its shape (and its label a face) while it does
        var dodgeBack = UIFactory.CreatePanel(ui, "DodgeBack", BottomRight, A(-230, 325), A(110, 110), new Color(0.1f, 0.22f, 0.32f, 0.8f));
        dodgeBack.roundness = 1f;
        dodgeBack.raycastTarget = false;
        var dodge = RoundButton(ui, "DodgeButton", DodgeLabel(_keys), A(-230, 325), 110, PlayerDodge, Color.FromHex(0x3C7FB0), 16f);
        dodgeBack.gameObject.AddComponent<FollowActive>().source = dodge.gameObject;
        var dodgeImage = dodge.GetComponent<Image>()!;
        dodgeImage.fillMethod = FillMethod.Radial360;
        dodge.gameObject.AddComponent<DodgeControl>();

        // the lock-on's fill shows its cool-down, over a dim disc so the empty part reads
        var back = UIFactory.CreatePanel(ui, "LockOnBack", BottomRight, A(-230, 190), A(120, 120), new Color(0f, 0f, 0f, 0.45f));
        back.roundness = 1f;
        back.raycastTarget = false;
        var lockOn = RoundButton(ui, "LockOnButton", LockOnLabel(_keys), A(-230, 190), 120, _gpm.activateLockOn, LockRed, 16f);
        var lockImage = lockOn.GetComponent<Image>()!;
        lockImage.fillMethod = FillMethod.Radial360;
        _sm.lockOnControl = lockOn.gameObject;
        _gpm.tl_Button_Image = lockImage;
        _gpm.targetLockAttack = lockOn;
        // the stage setup hides the control on hunts: its backing goes with it
        back.gameObject.AddComponent<FollowActive>().source = lockOn.gameObject;

        // where the move stick was (it is hidden during the dash), clear of the banner at the bottom's middle
        var cancel = UIFactory.CreateButton(ui, "CancelButton", CancelLabel(_keys), BottomLeft, A(40, 120), A(260, 54), CancelLockOn, PanelColor, 22f);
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

    /// <summary>What the sprint hint asks, written on its backing (the tutorial's first panel) only while the ring shows.</summary>
    public static void SprintHint(GameObject backing, GameObject? runCircle)
    {
        var hint = UIFactory.CreateText(backing.GetComponent<RectTransform>()!, "SprintHint", "SLOW MOTION: SPRINT!\nhold Shift or tap RUN  [LB]", Centre, Vector2.Zero, A(560, 100), 30f);
        hint.color = Gold;
        hint.outline = true;
        hint.gameObject.AddComponent<FollowActive>().source = runCircle;
    }


    private GameObject? _lockOnTip;

    private void BuildLockOnTip(RectTransform ui)
    {
        // on the left above the move stick: clear of the gorilla's feet, the tutorial and the banner
        var tip = UIFactory.CreateText(ui, "LockOnTip", "Tip: LOCK ON [" + _keys.Hint(GameActions.LockOn) + "],\nthen click SMASH! over the boss", A(0f, 0f), A(24, 300), A(420, 56), 20f, TextAnchor.MiddleLeft);
        tip.outline = true;
        tip.color = new Color(1f, 0.9f, 0.8f);
        _lockOnTip = tip.gameObject;
        tip.gameObject.AddComponent<FollowActive>().source = _sm.lockOnControl;
    }

    /// <summary>The words on a poison level, under the boss's bar, with the rest of the controls: the air here is bad.</summary>
    public static void PoisonWarning(GameObject ui, GameObject poison)
    {
        var label = UIFactory.CreateText(ui.GetComponent<RectTransform>()!, "PoisonLabel", "POISONED LAND: the air is toxic", TopCentre, A(0, -104), A(520, 36), 26f);
        label.color = Color.FromHex(0xA8FF60);
        label.outline = true;
        label.bold = true;
        // shown only while the level's poison is on
        label.gameObject.AddComponent<FollowActive>().source = poison;
    }
}
