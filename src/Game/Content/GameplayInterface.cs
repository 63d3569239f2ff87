/*
 * Builds the on-screen interface of a level in code: the play controls, boss bar, minimap, clock,
 * tutorial cards, and the start, pause, pass and fail panels. BuildInterface is the entry point
 * and runs the other builders in a fixed order, because later ones read fields that earlier ones
 * fill. Finished objects are handed to _gpm and _sm, while buttons gathered in fields go to
 * LevelShortcuts at the end. Much of what it builds starts inactive, and these builders only
 * create and wire it.
 */
using System.Numerics;
using Silverback.Game.Ads;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Timer = Silverback.Game.Session.Timer;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>The panels and controls of a level.</summary>
public sealed partial class GameplayScene
{
    /// <summary>
    /// Parent of the start screen, tutorial cards and the pause, pass and fail panels. It is null
    /// until BuildInterface creates it, so the builders that use it must run after that.
    /// </summary>
    private Canvas _panels = null!;

    /// <summary>
    /// Runs the builders in dependency order. BuildControls comes first because it sets _gpm.UI,
    /// _sm.obj and _pauseButton; BuildCountdown must precede BuildPassPanel, which reads
    /// _huntTimer; and BuildPassPanel must precede the loading cover, which is stored in _rewarded.
    /// The focus ring and shortcuts come last because they copy references out of the fields as
    /// they stand at that moment.
    /// </summary>
    private void BuildInterface()
    {
        var hud = UIFactory.CreateCanvas(_rt, "GameCanvas", 0);
        BuildControls(hud);
        BuildMap();
        var way = UIFactory.CreateCanvas(_rt, Animals.WayPoint.CanvasName, 2);
        _gpm.WayPointCanvas = way.gameObject;
        // the marker comes with the controls: not over the boss during its introduction
        var withControls = way.gameObject.AddComponent<ShowWithControls>();
        withControls.canvas = way;
        // Needs the object BuildControls has just stored; placed before that call, this would hand
        // over a reference not yet set here.
        withControls.controls = _gpm.UI;

        _panels = UIFactory.CreateCanvas(_rt, "PanelsCanvas", 10);
        BuildStartScreen();
        BuildCountdown(hud);
        BuildTutorial();
        // Its own size is zero, and Stretch then makes it fill the canvas. The tint is almost
        // clear (alpha 0.05), so the picture behind stays visible while it is active.
        var block = UIFactory.CreatePanel(_panels, "Block", Centre, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.05f));
        block.rectTransform.Stretch();
        block.gameObject.SetActive(false);
        _gpm.Block = block.gameObject;
        BuildPausePanel();
        BuildPassPanel();
        BuildFailPanel();
        var loading = UIFactory.CreatePanel(_panels, "loadingAds", Centre, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.7f));
        loading.rectTransform.Stretch();
        UIFactory.CreateText(loading, "LoadingText", "Loading…", Centre, Vector2.Zero, A(400, 60), 34f);
        loading.gameObject.SetActive(false);
        _gpm.loadingAds = loading.gameObject;
        // The same cover is given to _gpm and to _rewarded, so both switch one shared object.
        // _rewarded exists only once BuildPassPanel has run.
        _rewarded.loadingAds = loading.gameObject;

        // the pause, pass and fail panels take the focus ring as the menus do (arrows, Tab, Enter,
        // the pad); during play they do not, so Space and the arrows stay the gorilla's
        var ring = _panels.gameObject.AddComponent<NavigateWhileUp>();
        ring.canvas = _panels;
        // The array holds the three panels as they are now, so it must be filled after the
        // builders that assign them.
        ring.panels = [_gpm.pausepanel, _gpm.passpanel, _gpm.Fail_Panel];

        var shortcuts = _gpm.gameObject.AddComponent<LevelShortcuts>();
        shortcuts.pauseButton = _pauseButton;
        shortcuts.resumeButton = _resumeButton;
        // Index 3 is the roar control in the order BuildControls stores: move, attack, run, roar,
        // lock on. Reordering that array would bind this shortcut to another control.
        shortcuts.roarButton = _sm.obj[3].GetComponent<Button>();
        shortcuts.lockOnButton = _gpm.targetLockAttack;
        shortcuts.cancelButton = _cancelButton;
        shortcuts.reviveButton = _reviveButton;
        // AddRange copies the buttons gathered so far, so a button added to _confirmButtons after
        // this point does not reach the shortcuts.
        shortcuts.confirmButtons.AddRange(_confirmButtons);
        // Passed as a method, not as a result, so the shortcuts can ask again at any time and get
        // the current answer.
        shortcuts.introRunning = IntroRunning;
    }

    /// <summary>
    /// Objects whose active state means an introduction is playing. Entries may stay after their
    /// object is destroyed, since IntroRunning checks for that.
    /// </summary>
    private readonly List<GameObject> _intros = new();

    /// <summary>
    /// True as soon as one listed object is both alive and active in the hierarchy; an empty list
    /// gives false. IsAlive is tested first, so a destroyed object is passed over before its active
    /// state is read.
    /// </summary>
    private bool IntroRunning()
    {
        for (int k = 0; k < _intros.Count; k++)
            if (_intros[k].IsAlive && _intros[k].activeInHierarchy) return true;
        return false;
    }

    /// <summary>
    /// Null until BuildControls and BuildPausePanel set them; BuildInterface then copies them to
    /// the shortcuts.
    /// </summary>
    private Button? _pauseButton, _resumeButton;
    /// <summary>
    /// Collected while the panels are built: PLAY first, then the tutorial's OK buttons by step,
    /// then NEXT.
    /// </summary>
    private readonly List<Button> _confirmButtons = new();

    /// <summary>
    /// Puts the controls under one stretched "UI" rect, so switching off that single object hides
    /// the health bar, boss bar, pause button and action controls together. The same rect is
    /// published as _gpm.UI, which the way point marker's canvas follows.
    /// </summary>
    private void BuildControls(Canvas hud)
    {
        var ui = UIFactory.CreateRect(hud, "UI", Centre, Vector2.Zero, Vector2.Zero).Stretch();
        _gpm.UI = ui.gameObject;

        var barBack = UIFactory.CreatePanel(ui, "HealthBar", TopLeft, A(24, -24), A(290, 26), new Color(0f, 0f, 0f, 0.55f));
        barBack.roundness = 0.5f;
        var fill = UIFactory.CreatePanel(barBack, "HealthFill", Centre, Vector2.Zero, Vector2.Zero, Color.FromHex(0xC83A32));
        // Leaves a 3-unit rim of the dark back around the fill. With a back of 290 x 26, the full
        // bar is 284 x 20.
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
        // The pulse goes on the knob, while the tutorial's list holds the whole move control, so
        // the highlighted object is a descendant of the listed one.
        Highlightable(knob.gameObject);
        knob.gameObject.AddComponent<MoveStickKnob>();

        var (attack, run, roar, lockOn) = BuildActionControls(ui, move, moveLabel);
        // The order is a contract: TutorialTexts and ArrowAt use the same indices, and
        // BuildInterface takes the roar button from index 3.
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
        // Hidden once its parts are wired; the driver keeps a reference to the bar as well as to
        // its fill and label.
        bar.gameObject.SetActive(false);
    }

    /// <summary>Gives a control the pulse the tutorial switches on while it presents it.</summary>
    private static void Highlightable(GameObject go)
    {
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = Animations.Highlight();
        // Off from the start, so the control stays still until something enables the animator.
        an.enabled = false;
        go.AddComponent<HighlightPulse>();
    }

    /// <summary>
    /// Looks up the current player on each call, so a change of player needs no rewiring. Nothing
    /// happens if that player has no melee component.
    /// </summary>
    private void PlayerAttack() => _gpm.currentPlayer.GetComponent<Platform.Character.PlayerMeleeAttack>()?.Attack();

    /// <summary>
    /// Turns a tap into a switch: it sends the opposite of the present state, so one tap starts the
    /// sprint and the next ends it. Without a controller the call is skipped, argument included.
    /// </summary>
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
        // Together the two corners span a square of side ArenaSize centred on the world's origin.
        // For a side of 100 they would be -50 and 50 on both axes.
        minimap.worldMax = new Vector2(ArenaSize / 2f, ArenaSize / 2f);
        minimap.zoom = 1.6f;
        // A function rather than a fixed transform, so the target is looked up at each call. It
        // yields null while there is no GamePlayManager instance.
        minimap.follow = () => GamePlayManager.instance is { } g ? g.gorilla[g.i].transform : null;
        _gpm.MapCanvas = map.gameObject;
    }

    /// <summary>
    /// Unlike the panels made by Panel, this one is left active, so it is up when the level opens.
    /// Its two texts start empty and are reached through _sm.
    /// </summary>
    private void BuildStartScreen()
    {
        var panel = UIFactory.CreatePanel(_panels, "StartScreen", TopCentre, A(0, -20), A(620, 200), PanelColor);
        panel.roundness = 0.15f;
        _sm.ObjLvlNbr = UIFactory.CreateText(panel, "ObjLvlNbr", "", TopCentre, A(0, -14), A(700, 44), 34f);
        _sm.ObjLvlNbr.color = Gold;
        _sm.ObjectiveText = UIFactory.CreateText(panel, "ObjectiveText", "", TopCentre, A(0, -62), A(600, 64), 22f);
        var play = UIFactory.CreateButton(panel, "PlayButton", "PLAY", A(0.5f, 0f), A(0, 14), A(220, 56), null, Good, 28f);
        play.onClick.AddListener(() =>
        {
            // The panel goes away before PlayNow runs, so whatever that call shows does not share
            // the screen with it.
            panel.gameObject.SetActive(false);
            _gpm.PlayNow();
        });
        _confirmButtons.Add(play);
    }

    /// <summary>
    /// Builds the clock with the kill count as its child, so one SetActive on the clock covers
    /// both. It also sets _huntTimer, which the pass panel's summary needs later.
    /// </summary>
    private void BuildCountdown(Canvas hud)
    {
        var time = UIFactory.CreatePanel(hud, "Time", TopLeft, A(24, -62), A(150, 54), PanelColor);
        time.roundness = 0.4f;
        time.raycastTarget = false;
        var label = UIFactory.CreateText(time, "TimeText", "", Centre, Vector2.Zero, A(140, 50), 32f);
        var timer = time.gameObject.AddComponent<Timer>();
        timer.timeText = label;
        timer.game = _gpm;
        timer.startTime = 45f;
        time.gameObject.AddComponent<CountdownStart>().timer = timer;
        // the kills so far, just right of the clock (shown and hidden with it)
        var score = UIFactory.CreatePanel(time, "HuntScore", A(1f, 0.5f), A(100, 0), A(170, 54), PanelColor);
        score.roundness = 0.4f;
        score.raycastTarget = false;
        // Starts with the label for zero kills, made by HuntScore itself, so the wording matches
        // from the outset.
        var kills = UIFactory.CreateText(score, "HuntScoreText", HuntScore.Label(0), Centre, Vector2.Zero, A(160, 50), 28f);
        kills.color = Gold;
        score.gameObject.AddComponent<HuntScore>().text = kills;
        _huntTimer = timer;
        time.gameObject.SetActive(false);
        _sm.Time = time.gameObject;
    }

    /// <summary>The tutorial's steps, naming the player's keys.</summary>
    private static string[] TutorialTexts()
    {
        string K(string action) => KeyBindings.Key(action);
        // the arrows are named only while they still move the gorilla
        bool arrows = KeyBindings.KeysOf(KeyBindings.MoveForward).Contains("Up");
        // One text per step, in the order of _sm.obj. The key names are put in when the array is
        // made, so a key rebound later does not change these strings.
        return
        [
            $"Move with {K(KeyBindings.MoveForward)} {K(KeyBindings.MoveLeft)} {K(KeyBindings.MoveBack)} {K(KeyBindings.MoveRight)}{(arrows ? " or the arrow keys" : "")}. Drag the right mouse button to look around.",
            $"Press {K(InputActions.Attack)} or click ATTACK to strike what is in front of you.",
            $"Hold {K(InputActions.Sprint)} or tap RUN to sprint.",
            $"Press {K(GameActions.Roar)} or tap ROAR to let the whole jungle hear you.",
            $"Press {K(GameActions.LockOn)} or tap LOCK ON to dash at the boss.",
        ];
    }

    /// <summary>The banner's strip at the bottom (its height and a gap): what the player needs stands above it.</summary>
    private const float TutorialBottom = 58f;

    /// <summary>
    /// Arrow positions by tutorial step, measured from the bottom left. There must be at least
    /// StageManager.TutorialSteps entries, or BuildTutorial indexes past the end.
    /// </summary>
    private static readonly Vector2[] ArrowAt = [A(300, 260), A(1060, 260), A(940, 260), A(1120, 400), A(940, 380)];

    /// <summary>
    /// Makes four objects per step (back, text, arrow, OK) and stores each in its own array under
    /// the step's index. A further step needs a matching text, arrow position and control in
    /// _sm.obj.
    /// </summary>
    private void BuildTutorial()
    {
        const int steps = StageManager.TutorialSteps;
        _sm.BG = new GameObject[steps];
        _sm.tutorialArrow = new GameObject[steps];
        _sm.tutorialText = new GameObject[steps];
        _sm.okBtn = new GameObject[steps];
        var texts = TutorialTexts();
        for (int n = 0; n < steps; n++)
        {
            // low in the middle, between the stick and the action buttons, standing on the
            // banner's strip (320 x 50 at the bottom's middle) rather than under it: the text on
            // the left, OK on the right, both clear of the ad
            var bg = UIFactory.CreatePanel(_panels, "TutorialBG" + n, BottomCentre, A(0, TutorialBottom), A(580, 104), new Color(0.05f, 0.2f, 0.1f, 0.88f));
            bg.roundness = 0.15f;
            bg.raycastTarget = false;
            var text = UIFactory.CreateText(_panels, "TutorialText" + n, texts[n], BottomCentre, A(-70, TutorialBottom + 4), A(420, 96), 22f);
            var arrow = UIFactory.CreateText(_panels, "TutorialArrow" + n, "▼", BottomLeft, ArrowAt[n], A(60, 60), 48f);
            arrow.color = Gold;
            // A for loop has one variable shared by its closures. Without this copy each OK would
            // pass the final value of n, which equals steps, instead of its own step.
            int step = n;
            // Stands 26 above the card's lower edge and is 52 high, which leaves 26 above it in
            // the 104-high card.
            var ok = UIFactory.CreateButton(_panels, "TutorialOk" + n, "OK", BottomCentre, A(215, TutorialBottom + 26), A(120, 52), () => _sm.CallEndTutorialFunction(step), Good, 24f);
            _confirmButtons.Add(ok);
            // The four are siblings under _panels, not children of the back, so hiding the back
            // would not hide the rest; each needs its own tag and SetActive.
            foreach (var go in new[] { bg.gameObject, text.gameObject, arrow.gameObject, ok.gameObject })
            {
                go.tag = "Tutorial";
                go.SetActive(false);
            }
            _sm.BG[n] = bg.gameObject;
            _sm.tutorialText[n] = text.gameObject;
            _sm.tutorialArrow[n] = arrow.gameObject;
            _sm.okBtn[n] = ok.gameObject;
        }
    }

    /// <summary>
    /// Common frame of the pause, pass and fail panels. The title is fixed here, while the caption
    /// starts empty and goes out to the caller, who stores it in _sm for the level's number. Child
    /// names take the panel's name as prefix, as in "PausePanelLevel". The panel is returned
    /// inactive, and callers go on adding children to it.
    /// </summary>
    private Image Panel(string name, string title, Color titleColor, out Text caption)
    {
        var panel = UIFactory.CreatePanel(_panels, name, Centre, Vector2.Zero, A(560, 420), PanelColor);
        panel.roundness = 0.1f;
        caption = UIFactory.CreateText(panel, name + "Level", "", TopCentre, A(0, -22), A(500, 40), 28f);
        caption.color = Gold;
        var t = UIFactory.CreateText(panel, name + "Title", title, TopCentre, A(0, -66), A(500, 60), 44f);
        t.color = titleColor;
        panel.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Adds HOME, and RESTART beside it unless restartFirst is false, in which case the result is
    /// null. BuildFailPanel may dereference the result because it keeps the default. The centres
    /// lie at -135 and 135 with widths of 230, leaving a gap of 40 between the buttons.
    /// </summary>
    private Button? LeaveButtons(Image panel, bool restartFirst = true)
    {
        float y = 24f;
        UIFactory.CreateButton(panel, panel.name + "Home", "HOME", A(0.5f, 0f), A(-135, y), A(230, 56), _gpm.home, PanelColor * 1.6f, 26f);
        return restartFirst ? UIFactory.CreateButton(panel, panel.name + "Restart", "RESTART", A(0.5f, 0f), A(135, y), A(230, 56), _gpm.restart, PanelColor * 1.6f, 26f) : null;
    }

    private void BuildPausePanel()
    {
        var p = Panel("PausePanel", "Paused", Color.white, out var caption);
        _sm.PausedLvlNbr = caption;
        _resumeButton = UIFactory.CreateButton(p, "ResumeButton", "RESUME", Centre, A(0, -10), A(300, 64), _gpm.resume, Good, 30f);
        // RESUME takes the first focus, so confirming straight away returns to play rather than
        // leaving or restarting the level.
        _resumeButton.preferredFocus = true;
        LeaveButtons(p);
        _gpm.pausepanel = p.gameObject;
    }

    /// <summary>
    /// The order inside matters: RewardDisplay must exist before BuildDoubleReward, which passes
    /// its object on.
    /// </summary>
    private void BuildPassPanel()
    {
        var p = Panel("PassPanel", "Level Complete!", Good * 1.3f, out var caption);
        _sm.LevelNbrPass = caption;
        UIFactory.CreateText(p, "RewardLabel", "Reward", Centre, A(-60, 40), A(200, 40), 28f);
        _gpm.RewardDisplay = UIFactory.CreateText(p, "RewardDisplay", "0", Centre, A(60, 40), A(120, 40), 34f);
        _gpm.RewardDisplay.color = Gold;
        BuildDoubleReward(p);
        // after a hunt: what the kills made
        var summary = UIFactory.CreateText(p, "HuntSummary", "", Centre, A(0, 88), A(460, 34), 24f);
        var hs = summary.gameObject.AddComponent<HuntSummary>();
        hs.text = summary;
        // Read once here, so BuildCountdown must already have set the timer; otherwise the summary
        // would receive null.
        hs.timer = _huntTimer;
        var next = UIFactory.CreateButton(p, "NextButton", "NEXT", Centre, A(0, -40), A(300, 64), _gpm.Next, Good, 30f);
        next.preferredFocus = true;
        _sm.NextBtn = next.gameObject;
        _confirmButtons.Add(next);
        LeaveButtons(p);
        _gpm.passpanel = p.gameObject;
    }

    /// <summary>
    /// Lives on the pass panel's object. BuildDoubleReward creates it, and BuildInterface adds the
    /// loading cover afterwards.
    /// </summary>
    private Rewarded _rewarded = null!;
    /// <summary>
    /// The clock made by BuildCountdown, kept so that the hunt summary reads the same timer the
    /// player saw.
    /// </summary>
    private Timer? _huntTimer;

    /// <summary>The double-reward control beside the reward: an ad, then the reward once more.</summary>
    private void BuildDoubleReward(Image passPanel)
    {
        _rewarded = passPanel.gameObject.AddComponent<Rewarded>();
        // The click handler is bound to this Rewarded instance, so the component has to be added
        // before the button is made.
        var button = UIFactory.CreateButton(passPanel, "DoubleRewardButton", "x2 with an ad", Centre, A(200, 40), A(150, 44), _rewarded.ShowRewardedAd, Accent, 18f);
        _rewarded.rewardObject = button.gameObject;
        _rewarded.Rewardshowtext = _gpm.RewardDisplay.gameObject;
    }

    /// <summary>
    /// Mirrors the pass panel, with both the bananas earned and the total. The two figures start at
    /// "0" and are exposed through _gpm to be filled in later.
    /// </summary>
    private void BuildFailPanel()
    {
        var p = Panel("FailPanel", "Level Failed", Color.FromHex(0xE0533F), out var caption);
        _sm.LevelNbrFail = caption;
        UIFactory.CreateText(p, "FailRewardLabel", "Bananas earned", Centre, A(-70, 40), A(260, 40), 26f);
        _gpm.OnFailRewardDisplay = UIFactory.CreateText(p, "OnFailRewardDisplay", "0", Centre, A(110, 40), A(80, 40), 32f);
        _gpm.OnFailRewardDisplay.color = Gold;
        UIFactory.CreateText(p, "TotalLabel", "Total", Centre, A(-70, -10), A(260, 40), 26f);
        _gpm.TotalBananas = UIFactory.CreateText(p, "TotalBananas", "0", Centre, A(110, -10), A(120, 40), 32f);
        _gpm.TotalBananas.color = Gold;
        BuildRevive(p);
        // the ring starts on the free way on, not on the revive that costs coins
        LeaveButtons(p)!.preferredFocus = true;
        _gpm.Fail_Panel = p.gameObject;
    }
}
