using System.Globalization;
using System.Numerics;
using Silverback.Game.Combat;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Game.Autoplay;

/// <summary>
/// Plays a level as a person would, only through the input layer: it clicks the on-screen
/// controls with the pointer and holds the movement axes and action keys. It reads the screen
/// (what is visible, where the boss stands) but never calls game operations. Started from
/// the menu, it goes back there after each result and picks the next level (see
/// <see cref="MenuBot"/>); started in a level, it quits after the result.
/// </summary>
public sealed class AutoplayBot
{
    private readonly TextWriter _output;
    private readonly List<CombatAI> _enemies = new();
    private readonly List<BaseAI> _animals = new();
    private int _roarFrames;
    private int _roarPause;
    private readonly float _giveUpAfter;

    private Vector2? _clickAt;
    private int _clickFrames;
    private int _attackFrames;
    private bool _done;
    private GamePlayManager? _level;
    private float _seenAt;
    private float _levelStartedAt;
    private float _adSeenAt = -1f;
    private float _passSeenAt = -1f;
    private float _failSeenAt = -1f;
    private bool _launchClicked;
    private float _doubleAt = -1f;
    private const float ReadingTime = 1f;
    private static readonly string[] TutorialOk = ["TutorialOk0", "TutorialOk1", "TutorialOk2", "TutorialOk3", "TutorialOk4"];
    private readonly MenuBot? _menu;
    // after a result from the menu: the panel's HOME is pressed next
    private bool _leaving;

    /// <param name="giveUpAfter">seconds of game time after which a level that never ends is reported and left</param>
    /// <param name="fromMenu">drive the menu too and keep playing level after level, instead of quitting after one</param>
    /// <param name="campaign">from the menu: play every level in turn, print a line for each and a summary, and quit at the end</param>
    public AutoplayBot(TextWriter output, float giveUpAfter = 600f, bool fromMenu = false, bool campaign = false)
    {
        _output = output;
        _giveUpAfter = giveUpAfter;
        if (fromMenu) _menu = new MenuBot { Campaign = campaign };
    }

    // the campaign's bookkeeping: the balance when the level began, and the whole run's game time
    private int _coinsAtStart;
    private double _campaignTime;

    /// <summary>Answer the consent form with "Do not consent" instead of accepting it.</summary>
    public bool DeclineConsent { get; init; }

    /// <summary>The line printed when the level ended, e.g. "result: pass level 3 balance 14".</summary>
    public string? Result { get; private set; }

    /// <summary>Every result line of the run, in order.</summary>
    public List<string> Results { get; } = new();

    /// <summary>The level last picked on the level select, 0 before any (or without the menu).</summary>
    public int ChosenLevelFromMenu => _menu?.ChosenLevel ?? 0;

    /// <summary>Called before every frame, to feed this frame's input.</summary>
    public void Drive(Runtime rt)
    {
        var v = rt.Input.Virtual;
        if (_done) return;
        if (ContinueClick(v)) return;
        var ui = rt.GetSystem<UISystem>();
        if (AnswerAds(rt, ui, v)) return;

        if (rt.Scenes.ActiveScene.buildIndex == SceneIndex.MainMenu)
        {
            _leaving = false;
            if (_menu != null && _menu.TryNext(rt, out var at)) Click(v, at);
            else if (_menu is { CampaignOver: true }) EndCampaign(rt);
            return;
        }

        var gpm = GamePlayManager.instance;
        if (rt.Scenes.ActiveScene.buildIndex != SceneIndex.Gameplay || gpm == null || !gpm.IsAlive) return;
        if (gpm != _level)
        {
            _level = gpm;
            _seenAt = rt.Time.unscaledTime;
            _levelStartedAt = rt.Time.time;
            _leaving = false;
            _coinsAtStart = MainMenuManager.coins;
        }

        // a person takes a moment to read what the screen shows before pressing anything
        bool read = rt.Time.unscaledTime - _seenAt >= ReadingTime;
        if (_leaving)
        {
            if (read && (TryClick(ui, v, "PassPanelHome") || TryClick(ui, v, "FailPanelHome"))) return;
            return;
        }

        if (Visible(gpm.passpanel))
        {
            if (TakeDoubleReward(rt, ui, v, gpm)) return;
            Finish(rt, "pass");
            return;
        }
        if (Visible(gpm.Fail_Panel))
        {
            // with the coins for it, a person reads the panel, buys the revive and plays on
            if (_failSeenAt < 0f) _failSeenAt = rt.Time.unscaledTime;
            if (MainMenuManager.coins > RefillPower.ReviveCost)
            {
                if (rt.Time.unscaledTime - _failSeenAt < ReadingTime) return;
                if (TryClick(ui, v, "ReviveButton"))
                {
                    _failSeenAt = -1f;
                    Say("revive");
                    return;
                }
            }
            Finish(rt, "fail");
            return;
        }
        if (rt.Time.time - _levelStartedAt > _giveUpAfter) { Finish(rt, "timeout"); return; }

        if (!read) return;

        // start screen, then the tutorial's OK buttons when they show
        if (TryClick(ui, v, "PlayButton")) return;
        for (int n = 0; n < TutorialOk.Length; n++)
            if (TryClick(ui, v, TutorialOk[n])) return;

        if (UseLockOn(gpm, ui, v)) return;
        if (Dodge(gpm, v)) return;
        Fight(gpm, v, ui);
    }

    private int _dodgeFrames;
    private Vector3 _dodgeWay;
    private AttackMove? _dodgedMove;
    private int _dodges;

    /// <summary>
    /// Seeing a boss's wind-up that would catch the gorilla where it stands, it waits for the
    /// blow's last moment and rolls: sideways out of a strike or a charge's line, away from the
    /// middle of a marked area. True while a roll is being pressed.
    /// </summary>
    private bool Dodge(GamePlayManager gpm, InputLayer v)
    {
        var me = gpm.currentPlayer;
        if (_dodgeFrames > 0)
        {
            _dodgeFrames--;
            Steer(v, _dodgeWay, 1f);
            v.SetButton(InputActions.Dodge, _dodgeFrames > 1);
            v.SetButton(InputActions.Attack, false);
            return true;
        }
        v.SetButton(InputActions.Dodge, false);
        var dodge = me.GetComponent<Platform.Character.Dodge>();
        if (dodge == null || !dodge.Ready) return false;
        AICharacters.ListCombatEnemies(_enemies);
        for (int k = 0; k < _enemies.Count; k++)
        {
            var e = _enemies[k];
            if (e.IsDead || e.Phase != AttackPhase.WindUp || e.Move is not { } m || m == _dodgedMove) continue;
            if (m.WindUp - e.PhaseTime > 0.25f || !InDanger(e, m, me.position)) continue;
            _dodgedMove = m;
            _dodgeWay = Away(e, m, me.position);
            _dodgeFrames = 3;
            _dodges++;
            Steer(v, _dodgeWay, 1f);
            v.SetButton(InputActions.Dodge, true);
            v.SetButton(InputActions.Attack, false);
            Say("dodge");
            return true;
        }
        // a new wind-up may be dodged again
        if (_dodgedMove != null && !AnyWindUp()) _dodgedMove = null;
        return false;
    }

    private bool AnyWindUp()
    {
        for (int k = 0; k < _enemies.Count; k++)
            if (!_enemies[k].IsDead && _enemies[k].Phase == AttackPhase.WindUp) return true;
        return false;
    }

    private static bool InDanger(CombatAI e, AttackMove m, Vector3 me)
    {
        var to = MathEx.Flat(me - e.Position);
        float d = to.Length();
        const float margin = 0.8f;
        switch (m.Shape)
        {
            case AttackShape.Slam:
                return MathEx.Flat(me - e.MarkPoint).Length() <= m.Radius + margin;
            case AttackShape.Charge:
            {
                float along = Vector3.Dot(to, e.MarkDirection);
                float side = (to - e.MarkDirection * along).Length();
                return along > -1f && along < e.MoveReach(m) + margin && side <= m.Radius + margin;
            }
            default:
                return d <= e.MoveReach(m) + e.hitTolerance + margin;
        }
    }

    private static Vector3 Away(CombatAI e, AttackMove m, Vector3 me)
    {
        var fromBoss = MathEx.NormalizeOrZero(MathEx.Flat(me - e.Position));
        if (m.Shape == AttackShape.Slam)
        {
            var out_ = MathEx.NormalizeOrZero(MathEx.Flat(me - e.MarkPoint));
            return out_ == Vector3.Zero ? fromBoss : out_;
        }
        // across the line of the blow, to the side the gorilla already leans to
        var line = e.MarkDirection == Vector3.Zero ? fromBoss : e.MarkDirection;
        var side = new Vector3(line.Z, 0f, -line.X);
        var off = MathEx.Flat(me - e.Position);
        return Vector3.Dot(off, side) >= 0f ? side : -side;
    }

    private static void Steer(InputLayer v, Vector3 way, float push)
    {
        var cam = Platform.Engine.Camera.main?.transform;
        var forward = cam != null ? MathEx.NormalizeOrZero(MathEx.Flat(cam.forward)) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        v.SetAxis(InputActions.Vertical, Vector3.Dot(way, forward) * push);
        v.SetAxis(InputActions.Horizontal, Vector3.Dot(way, right) * push);
    }

    private void Say(string line)
    {
        _output.WriteLine(line);
        _output.Flush();
    }

    /// <summary>
    /// Against a boss whose AI runs: arm the lock-on when its button is ready, then click the
    /// icon over the boss to launch. True while a click of it is under way.
    /// </summary>
    private bool UseLockOn(GamePlayManager gpm, UISystem ui, InputLayer v)
    {
        AICharacters.ListCombatEnemies(_enemies);
        bool bossFighting = false;
        for (int k = 0; k < _enemies.Count; k++)
            if (!_enemies[k].IsDead && _enemies[k].enabled) bossFighting = true;
        if (!bossFighting) return false;
        var lockOn = gpm.currentPlayer.GetComponent<LockOn>();
        if (lockOn == null) return false;
        // told once the click took (the icon may slip from under a click as the boss moves)
        if (_launchClicked && !lockOn.oneLockOn)
        {
            _launchClicked = false;
            Say("lock-on launch");
        }
        if (lockOn.specialAttacking) return false;
        if (lockOn.oneLockOn)
        {
            if (!TryClick(ui, v, "LockOnIcon")) return false;
            _launchClicked = true;
            return true;
        }
        return gpm.tl_Button_Image is { fillAmount: >= 1f } && TryClick(ui, v, "LockOnButton");
    }

    private static bool Visible(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>
    /// The consent form and full-screen ads come first: the form is answered after a moment's
    /// reading, an ad is watched until its close control shows and then closed. True while
    /// one of them has the screen.
    /// </summary>
    private bool AnswerAds(Runtime rt, UISystem ui, InputLayer v)
    {
        var overlay = rt.GetSystem<AdsSystem>().Overlay;
        bool form = Visible(overlay.ConsentObject);
        bool ad = Visible(overlay.FullScreenObject);
        if (!form && !ad)
        {
            _adSeenAt = -1f;
            return false;
        }
        float now = rt.Time.unscaledTime;
        if (_adSeenAt < 0f)
        {
            _adSeenAt = now;
            HoldStill(v);
        }
        if (now - _adSeenAt < ReadingTime) return true;
        if (form) TryClick(ui, v, DeclineConsent ? AdOverlay.ConsentDeclineName : AdOverlay.ConsentAcceptName);
        else TryClick(ui, v, AdOverlay.CloseButtonName);
        return true;
    }

    /// <summary>On the pass panel: waits out its loading overlay, then takes the double reward once, if offered.</summary>
    private bool TakeDoubleReward(Runtime rt, UISystem ui, InputLayer v, GamePlayManager gpm)
    {
        float now = rt.Time.unscaledTime;
        if (_passSeenAt < 0f)
        {
            _passSeenAt = now;
            HoldStill(v);
        }
        if (now - _passSeenAt < ReadingTime || Visible(gpm.loadingAds)) return true;
        if (_doubleAt < 0f)
        {
            _doubleAt = now;
            return TryClick(ui, v, "DoubleRewardButton");
        }
        // the control goes once the reward is paid; with no network it stays, and the bot moves on
        return ui.FindButton("DoubleRewardButton") != null && now - _doubleAt < 4f;
    }

    private static void HoldStill(InputLayer v)
    {
        v.SetAxis(InputActions.Horizontal, 0f);
        v.SetAxis(InputActions.Vertical, 0f);
        v.SetButton(InputActions.Attack, false);
    }

    private bool TryClick(UISystem ui, InputLayer v, string button)
    {
        if (!ui.TryGetButtonCenter(button, out var centre)) return false;
        Click(v, centre);
        return true;
    }

    private void Click(InputLayer v, Vector2 centre)
    {
        _clickAt = centre;
        _clickFrames = 0;
        v.SetAxis(InputActions.Horizontal, 0f);
        v.SetAxis(InputActions.Vertical, 0f);
        v.SetButton(InputActions.Attack, false);
        ContinueClick(v);
    }

    /// <summary>A click is a press held for three frames and a release held for two.</summary>
    private bool ContinueClick(InputLayer v)
    {
        if (_clickAt == null) return false;
        v.PointerPosition = _clickAt;
        v.PointerHeld = _clickFrames < 3;
        _clickFrames++;
        if (_clickFrames >= 5)
        {
            _clickAt = null;
            v.PointerPosition = null;
        }
        return true;
    }

    private void Fight(GamePlayManager gpm, InputLayer v, UISystem ui)
    {
        var me = gpm.currentPlayer;
        var melee = me.GetComponent<PlayerMeleeAttack>();
        if (melee != null && melee != _countedFor)
        {
            _countedFor = melee;
            melee.SwingStarted += step => { if (step == melee.combo.Length - 1 && step > 0) _finishers++; };
        }
        AICharacters.ListCombatEnemies(_enemies);
        AICharacter? target = null;
        float best = float.MaxValue;
        for (int k = 0; k < _enemies.Count; k++)
        {
            var e = _enemies[k];
            if (e.IsDead) continue;
            float d = Vector3.DistanceSquared(e.Position, me.position);
            if (d < best) { best = d; target = e; }
        }

        // a level without a boss is a hunt: the nearest living animal, at a sprint, roaring into herds
        bool hunting = _enemies.Count == 0;
        if (hunting) target = NearestAnimal(me.position, out _);

        if (target == null)
        {
            v.SetAxis(InputActions.Horizontal, 0f);
            v.SetAxis(InputActions.Vertical, 0f);
            v.SetButton(InputActions.Attack, false);
            v.SetButton(InputActions.Sprint, false);
            return;
        }
        if (hunting) Roar(me.position, v);
        else if (target is CombatAI { enabled: true } && best < 10f * 10f) RoarAtBoss(ui, v);

        var to = MathEx.Flat(target.Position - me.position);
        float dist = to.Length();
        float reach = 1.6f + target.bodyRadius;
        var cam = Platform.Engine.Camera.main?.transform;
        var forward = cam != null ? MathEx.NormalizeOrZero(MathEx.Flat(cam.forward)) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var dir = MathEx.NormalizeOrZero(to);
        // close in at a run; in reach, keep leaning in just enough to face the target
        float push = dist > reach ? 1f : 0.15f;
        v.SetButton(InputActions.Sprint, hunting && dist > reach + 2f);
        v.SetAxis(InputActions.Vertical, Vector3.Dot(dir, forward) * push);
        v.SetAxis(InputActions.Horizontal, Vector3.Dot(dir, right) * push);

        bool inReach = dist <= reach + 0.8f;
        if (inReach)
        {
            // tap the attack key: two frames down, two up
            _attackFrames = (_attackFrames + 1) % 4;
            v.SetButton(InputActions.Attack, _attackFrames < 2);
        }
        else
        {
            v.SetButton(InputActions.Attack, false);
        }
    }

    private AICharacter? NearestAnimal(Vector3 from, out float bestSq)
    {
        AICharacters.ListBase(_animals);
        AICharacter? nearest = null;
        bestSq = float.MaxValue;
        for (int k = 0; k < _animals.Count; k++)
        {
            var a = _animals[k];
            if (a.IsDead) continue;
            float d = Vector3.DistanceSquared(a.Position, from);
            if (d < bestSq) { bestSq = d; nearest = a; }
        }
        return nearest;
    }

    /// <summary>Taps the roar key, at most every few seconds, when several animals are within its reach.</summary>
    private void Roar(Vector3 from, InputLayer v)
    {
        if (_roarFrames > 0)
        {
            v.SetButton(GameActions.Roar, --_roarFrames > 1);
            return;
        }
        if (_roarPause-- > 0) return;
        int near = 0;
        for (int k = 0; k < _animals.Count; k++)
            if (!_animals[k].IsDead && Vector3.DistanceSquared(_animals[k].Position, from) <= 30f * 30f) near++;
        if (near < 3) return;
        _roarFrames = 4;
        _roarPause = RoarPauseFrames;
        v.SetButton(GameActions.Roar, true);
        Say("roar");
    }

    /// <summary>Close to a boss that still fights, the roar whenever its button is free again.</summary>
    private void RoarAtBoss(UISystem ui, InputLayer v)
    {
        if (_roarFrames > 0)
        {
            v.SetButton(GameActions.Roar, --_roarFrames > 1);
            return;
        }
        if (_roarPause-- > 0) return;
        var button = ui.FindButton("RoarButton");
        if (button == null || !button.interactable) return;
        _roarFrames = 4;
        _roarPause = RoarPauseFrames;
        v.SetButton(GameActions.Roar, true);
        Say("roar");
    }

    private const int RoarPauseFrames = 400;

    private void Finish(Runtime rt, string outcome)
    {
        var v = rt.Input.Virtual;
        v.Clear();
        int level = ProgressStore.Instance.ReadInt(StoreKeys.Level);
        Result = string.Create(CultureInfo.InvariantCulture, $"result: {outcome} level {level} balance {MainMenuManager.coins}");
        if (_menu is { Campaign: true })
        {
            float played = rt.Time.time - _levelStartedAt;
            _campaignTime += played;
            _menu.Played(level, outcome == "pass");
            Result += string.Create(CultureInfo.InvariantCulture, $" reward {MainMenuManager.coins - _coinsAtStart} time {played:0.0}s");
        }
        Results.Add(Result);
        ReportFight(rt, level);
        _output.WriteLine(Result);
        _output.Flush();
        if (_menu != null)
        {
            // back to the menu for the next level, once the panel has been read
            _leaving = true;
            _seenAt = rt.Time.unscaledTime;
            return;
        }
        _done = true;
        rt.Application.Quit();
    }

    /// <summary>
    /// A boss level's fight in one line before its result: the rolls, the chains finished, and
    /// how much of the boss the gorilla hid at melee range (the worst frame and the mean).
    /// </summary>
    private void ReportFight(Runtime rt, int level)
    {
        var framing = rt.FindObjectOfType<Camera.FightFraming>();
        int finishers = _finishers;
        _finishers = 0;
        int dodges = _dodges;
        _dodges = 0;
        if (framing == null || framing.MeleeFrames == 0) return;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fight: level {level} dodges {dodges} finishers {finishers} melee frames {framing.MeleeFrames} boss covered max {framing.WorstCovered * 100f:0}% mean {framing.MeanCovered * 100f:0}%"));
        framing.ResetMeasure();
    }

    private int _finishers;
    private PlayerMeleeAttack? _countedFor;

    /// <summary>The campaign's last line: how far it got, the gorillas owned, the game time; then the bot quits.</summary>
    private void EndCampaign(Runtime rt)
    {
        var store = ProgressStore.Instance;
        int open = 0;
        for (int k = 1; k <= LevelCatalogue.Count; k++)
            if (store.ReadString(k.ToString(CultureInfo.InvariantCulture)) == "unlocked") open++;
        int gorillas = 1 + (store.ReadInt(StoreKeys.Gorilla2) == 1 ? 1 : 0) + (store.ReadInt(StoreKeys.Gorilla3) == 1 ? 1 : 0);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"campaign: passed {_menu!.PassedCount} of {LevelCatalogue.Count} levels, {open} open, {gorillas} gorillas, balance {MainMenuManager.coins}, game time {_campaignTime / 60.0:0.0} min");
        Results.Add(line);
        _output.WriteLine(line);
        _output.Flush();
        _done = true;
        rt.Application.Quit();
    }
}
