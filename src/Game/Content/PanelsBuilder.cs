using System.Numerics;
using Silverback.Game.Ads;
using Silverback.Game.Combat;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Timer = Silverback.Game.Session.Timer;
using static Silverback.Game.Content.GameplayScene;
using static Silverback.Game.Content.SceneKit;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>The level's panels as made: the keyboard and pad shortcuts over them, and the words a revive too dear shows.</summary>
internal sealed record Panels(LevelShortcuts Shortcuts, Text NotEnough);

/// <summary>
/// The panels of a level over its HUD: start, countdown, tutorial, pause, pass (with the double
/// reward) and fail (with the revive), the ads' loading cover, and the shortcuts that press
/// their buttons and the HUD's. Its fields live only while it builds.
/// </summary>
internal sealed class PanelsBuilder
{
    private readonly Runtime _rt;
    private readonly GamePlayManager _gpm;
    private readonly StageManager _sm;
    private readonly Hud _hud;

    private PanelsBuilder(Runtime rt, GamePlayManager gpm, StageManager sm, Hud hud)
    {
        _rt = rt;
        _gpm = gpm;
        _sm = sm;
        _hud = hud;
    }

    public static Panels Build(Runtime rt, GamePlayManager gpm, StageManager sm, Hud hud) => new PanelsBuilder(rt, gpm, sm, hud).BuildAll();

    private Canvas _panels = null!;

    private Panels BuildAll()
    {
        _panels = UIFactory.CreateCanvas(_rt, "PanelsCanvas", 10);
        BuildStartScreen();
        BuildCountdown(_hud.Canvas);
        BuildTutorial();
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
        _rewarded.loadingAds = loading.gameObject;

        // the pause, pass and fail panels take the focus ring as the menus do (arrows, Tab, Enter,
        // the pad); during play they do not, so Space and the arrows stay the gorilla's
        var ring = _panels.gameObject.AddComponent<NavigateWhileUp>();
        ring.canvas = _panels;
        ring.panels = [_gpm.pausepanel, _gpm.passpanel, _gpm.Fail_Panel];

        var shortcuts = _gpm.gameObject.AddComponent<LevelShortcuts>();
        shortcuts.pauseButton = _hud.Pause;
        shortcuts.resumeButton = _resumeButton;
        shortcuts.roarButton = _sm.obj[3].GetComponent<Button>();
        shortcuts.lockOnButton = _gpm.targetLockAttack;
        shortcuts.cancelButton = _hud.Cancel;
        shortcuts.reviveButton = _reviveButton;
        shortcuts.confirmButtons.AddRange(_confirmButtons);
        return new Panels(shortcuts, _notEnough!);
    }


    private Button? _resumeButton, _reviveButton;
    private readonly List<Button> _confirmButtons = new();

    private void BuildStartScreen()
    {
        var panel = UIFactory.CreatePanel(_panels, "StartScreen", TopCentre, A(0, -20), A(620, 200), SolidPanel);
        panel.roundness = 0.15f;
        _sm.ObjLvlNbr = UIFactory.CreateText(panel, "ObjLvlNbr", "", TopCentre, A(0, -14), A(700, 44), 34f);
        _sm.ObjLvlNbr.color = Gold;
        _sm.ObjectiveText = UIFactory.CreateText(panel, "ObjectiveText", "", TopCentre, A(0, -62), A(600, 64), 22f);
        var play = UIFactory.CreateButton(panel, "PlayButton", "PLAY", A(0.5f, 0f), A(0, 14), A(220, 56), null, Good, 28f);
        play.onClick.AddListener(() =>
        {
            panel.gameObject.SetActive(false);
            _gpm.PlayNow();
        });
        _confirmButtons.Add(play);
    }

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
        // the kills so far, just right of the clock (shown and hidden with it); the panel's
        // right edge is its anchor, so it sits its own width plus a gap past the clock's
        var score = UIFactory.CreatePanel(time, "HuntScore", A(1f, 0.5f), A(170 + 12, 0), A(170, 54), PanelColor);
        score.roundness = 0.4f;
        score.raycastTarget = false;
        var kills = UIFactory.CreateText(score, "HuntScoreText", HuntScore.Label(0), Centre, Vector2.Zero, A(160, 50), 28f);
        kills.color = Gold;
        score.gameObject.AddComponent<HuntScore>().text = kills;
        _huntTimer = timer;
        time.gameObject.SetActive(false);
        _sm.Time = time.gameObject;
    }

    /// <summary>The tutorial's steps, naming the player's keys.</summary>
    private static string[] TutorialTexts(KeyBindings keys)
    {
        string K(string action) => keys.Key(action);
        // the arrows are named only while they still move the gorilla
        bool arrows = keys.KeysOf(KeyBindings.MoveForward).Contains("Up");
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

    private static readonly Vector2[] ArrowAt = [A(300, 260), A(1060, 260), A(940, 260), A(1120, 400), A(940, 380)];

    private void BuildTutorial()
    {
        const int steps = StageManager.TutorialSteps;
        _sm.BG = new GameObject[steps];
        _sm.tutorialArrow = new GameObject[steps];
        _sm.tutorialText = new GameObject[steps];
        _sm.okBtn = new GameObject[steps];
        var texts = TutorialTexts(KeyBindings.Of(_rt));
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
            int step = n;
            var ok = UIFactory.CreateButton(_panels, "TutorialOk" + n, "OK", BottomCentre, A(215, TutorialBottom + 26), A(120, 52), () => _sm.CallEndTutorialFunction(step), Good, 24f);
            _confirmButtons.Add(ok);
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
    /// A panel that stops play: a solid box over a dimmed level, so its words read over any
    /// stage. Returns the box; <paramref name="root"/> is what shows and hides it.
    /// </summary>
    private Image Panel(string name, string title, Color titleColor, out Text caption, out GameObject root)
    {
        var scrim = UIFactory.CreatePanel(_panels, name + "Scrim", Centre, Vector2.Zero, Vector2.Zero, Scrim);
        scrim.rectTransform.Stretch();
        var panel = UIFactory.CreatePanel(scrim, name, Centre, Vector2.Zero, A(560, 420), SolidPanel);
        panel.roundness = 0.1f;
        caption = UIFactory.CreateText(panel, name + "Level", "", TopCentre, A(0, -22), A(500, 40), 28f);
        caption.color = Gold;
        var t = UIFactory.CreateText(panel, name + "Title", title, TopCentre, A(0, -66), A(500, 60), 44f);
        t.color = titleColor;
        t.bold = true;
        scrim.gameObject.SetActive(false);
        root = scrim.gameObject;
        return panel;
    }

    private Button? LeaveButtons(Image panel, bool restartFirst = true)
    {
        float y = 24f;
        UIFactory.CreateButton(panel, panel.name + "Home", "HOME", A(0.5f, 0f), A(-135, y), A(230, 56), _gpm.home, PanelButton, 26f);
        return restartFirst ? UIFactory.CreateButton(panel, panel.name + "Restart", "RESTART", A(0.5f, 0f), A(135, y), A(230, 56), _gpm.restart, PanelButton, 26f) : null;
    }

    /// <summary>A row of an amount of coins: its words end at <paramref name="x"/>, the banana and the figure follow.</summary>
    private static Text CoinRow(Image panel, string labelName, string label, string amountName, float x, float y, float labelWidth, float labelSize, float amountSize)
    {
        var l = UIFactory.CreateText(panel, labelName, label, Centre, A(x - labelWidth * 0.5f, y), A(labelWidth, 40), labelSize, TextAnchor.MiddleRight);
        l.color = Color.white;
        CoinIcon(panel, amountName + "Icon", Centre, A(x + 30f, y), 34f);
        var amount = UIFactory.CreateText(panel, amountName, "0", Centre, A(x + 104f, y), A(90, 40), amountSize, TextAnchor.MiddleLeft);
        amount.color = Gold;
        amount.bold = true;
        return amount;
    }

    private void BuildPausePanel()
    {
        var p = Panel("PausePanel", "Paused", Color.white, out var caption, out var root);
        _sm.PausedLvlNbr = caption;
        _resumeButton = UIFactory.CreateButton(p, "ResumeButton", "RESUME", Centre, A(0, -10), A(300, 64), _gpm.resume, Good, 30f);
        _resumeButton.preferredFocus = true;
        LeaveButtons(p);
        _gpm.pausepanel = root;
    }

    private void BuildPassPanel()
    {
        var p = Panel("PassPanel", "Level Complete!", Good * 1.3f, out var caption, out var root);
        _sm.LevelNbrPass = caption;
        _gpm.RewardDisplay = CoinRow(p, "RewardLabel", "Reward", "RewardDisplay", -40f, 30f, 160f, 28f, 34f);
        BuildDoubleReward(p);
        // after a hunt: what the kills made
        var summary = UIFactory.CreateText(p, "HuntSummary", "", Centre, A(0, 70), A(480, 30), 22f);
        summary.color = Muted;
        var hs = summary.gameObject.AddComponent<HuntSummary>();
        hs.text = summary;
        hs.timer = _huntTimer;
        var next = UIFactory.CreateButton(p, "NextButton", "NEXT", Centre, A(0, -40), A(300, 64), _gpm.Next, Good, 30f);
        next.preferredFocus = true;
        _sm.NextBtn = next.gameObject;
        _confirmButtons.Add(next);
        LeaveButtons(p);
        _gpm.passpanel = root;
    }

    private Rewarded _rewarded = null!;
    private Timer? _huntTimer;

    /// <summary>The double-reward control beside the reward: an ad, then the reward once more.</summary>
    private void BuildDoubleReward(Image passPanel)
    {
        _rewarded = passPanel.gameObject.AddComponent<Rewarded>();
        var button = UIFactory.CreateButton(passPanel, "DoubleRewardButton", "x2 with an ad", Centre, A(190, 30), A(160, 44), _rewarded.ShowRewardedAd, Accent, SmallestText);
        _rewarded.rewardObject = button.gameObject;
        _rewarded.Rewardshowtext = _gpm.RewardDisplay.gameObject;
    }

    private void BuildFailPanel()
    {
        var p = Panel("FailPanel", "Level Failed", Bad, out var caption, out var root);
        _sm.LevelNbrFail = caption;
        _gpm.OnFailRewardDisplay = CoinRow(p, "FailRewardLabel", "Bananas earned", "OnFailRewardDisplay", 40f, 46f, 280f, 26f, 32f);
        _gpm.TotalBananas = CoinRow(p, "TotalLabel", "Total", "TotalBananas", 40f, -2f, 280f, 26f, 32f);
        BuildRevive(p);
        // the ring starts on the free way on, not on the revive that costs coins
        LeaveButtons(p)!.preferredFocus = true;
        _gpm.Fail_Panel = root;
    }

    private void BuildRevive(Image failPanel)
    {
        var revive = UIFactory.CreateButton(failPanel, "ReviveButton", ReviveLabel(KeyBindings.Of(_rt)), Centre, A(0, -66), A(380, 52), null, Good, 24f);
        _reviveButton = revive;
        // under the revive, above the way out
        var notEnough = UIFactory.CreateText(failPanel, "NotEnough", NotEnoughText, Centre, A(0, -106), A(520, 26), SmallestText);
        notEnough.color = Bad * 1.15f;
        notEnough.bold = true;
        notEnough.enabled = false;
        _notEnough = notEnough;
        revive.onClick.AddListener(() => _gpm.currentPlayer.GetComponent<RefillPower>()?.Refill());
    }

    private Text? _notEnough;
}
