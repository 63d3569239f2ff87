using System.Numerics;
using Silverback.Game;
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Desktop;

/// <summary>
/// Walks through the game and asks the host for a screenshot at each stop: the menu, then each
/// level's boss in a close shot and the level a few seconds into play. Driven once per frame
/// before the tick; the host saves <see cref="PendingShot"/> after drawing that frame.
/// </summary>
public sealed class Gallery
{
    private readonly string _dir;
    private readonly ProgressStore _store;
    private IEnumerator<int>? _script;
    private int _wait;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Behaviour> _behaviours = new();

    /// <summary>A full path to save the frame about to be drawn to, or null.</summary>
    public string? PendingShot { get; set; }

    public bool Done { get; private set; }
    public int ShotCount { get; private set; }

    public Gallery(string dir, ProgressStore store)
    {
        _dir = Path.GetFullPath(dir);
        _store = store;
        Directory.CreateDirectory(_dir);
    }

    public void Drive(Runtime rt)
    {
        if (Done) return;
        _script ??= Script(rt).GetEnumerator();
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (_script.MoveNext()) _wait = _script.Current;
        else
        {
            Done = true;
            rt.Application.Quit();
        }
    }

    private void Shot(string name)
    {
        PendingShot = Path.Combine(_dir, name + ".png");
        ShotCount++;
    }

    private IEnumerable<int> Script(Runtime rt)
    {
        // a player some way into the campaign: eight levels open and coins for the silver gorilla
        for (int k = 1; k <= 8; k++) _store.WriteString(k.ToString(System.Globalization.CultureInfo.InvariantCulture), "unlocked");
        MainMenuManager.coins = 420;
        _store.WriteInt("coin", 420);
        rt.Scenes.LoadScene(MenuScene.BuildIndex);
        yield return 45;
        Shot("menu-start");
        yield return 1;
        Press(rt, "TapToStart");
        yield return 45;
        Shot("menu");
        yield return 1;
        Press(rt, "HomePlay");
        yield return 45;
        Shot("shop");
        yield return 1;
        Press(rt, "Select1");
        yield return 45;
        Shot("level-select");
        yield return 1;
        // the settings with the focus ring on Medium, then the controls refusing ATTACK's key for ROAR
        Press(rt, "LevelBack");
        Press(rt, "ShopBack");
        Press(rt, "SettingsButton");
        yield return 2;
        var ui = rt.GetSystem<UISystem>();
        ui.SetSelected(ui.FindButton("QualityMEDIUM"));
        yield return 30;
        Shot("settings");
        yield return 1;
        Press(rt, "ControlsButton");
        yield return 2;
        rt.FindObjectOfType<ControlsScreen>()?.Choose(Array.FindIndex(KeyBindings.Actions, a => a.Id == GameActions.Roar));
        yield return 2;
        rt.Input.Virtual.KeyPressed = "J";
        yield return 30;
        Shot("controls");
        yield return 1;

        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            var info = LevelCatalogue.Find(level)!;
            if (!info.IsBonus)
            {
                StartLevel(rt, level);
                yield return 20;
                // the boss alone, from in front and a little above, with the interface hidden
                ShowInterface(rt, false);
                FrameBoss(rt);
                yield return 2;
                FrameBoss(rt);
                Shot($"boss-{level:00}-{info.Boss.ToLowerInvariant()}");
                yield return 1;
            }
            StartLevel(rt, level);
            yield return 20;
            // the start screen's own button, as a player would; then past the boss's introduction
            Press(rt, "PlayButton");
            yield return 240;
            Shot($"level-{level:00}");
            yield return 1;
            if (info.IsBonus) continue;
            // mid-fight at melee range: the gorilla put before the boss and swinging, the shot
            // taken as the boss winds up (its tell showing) or after a few seconds at most
            if (!CloseIn(rt)) continue;
            for (int f = 0; f < 240 && !WindingUp(rt); f++)
            {
                if (f % 12 == 0) rt.FindWithTag("Player")?.GetComponent<PlayerMeleeAttack>()?.Attack();
                yield return 1;
            }
            Shot($"fight-{level:00}-{info.Boss.ToLowerInvariant()}");
            yield return 1;
            // the result panels: the fail panel after the lion, the pass panel after the bear
            if (level is 1 or 2)
            {
                var gpm = Silverback.Game.Session.GamePlayManager.instance;
                var who = level == 1 ? gpm?.currentPlayer.gameObject : rt.FindWithTag("Enemy");
                var panel = level == 1 ? gpm?.Fail_Panel : gpm?.passpanel;
                var health = who?.GetComponent<Health>();
                if (health != null) health.invulnerable = health.inGrace = false;
                health?.ChangeHealth(-1_000_000);
                for (int f = 0; f < 900 && panel is { activeInHierarchy: false }; f++) yield return 1;
                yield return 30;
                Shot(level == 1 ? "fail-panel" : "pass-panel");
                yield return 1;
            }
        }
    }

    /// <summary>Puts the playing gorilla just in front of the boss, facing it; false when either is missing.</summary>
    private static bool CloseIn(Runtime rt)
    {
        var boss = rt.FindWithTag("Enemy")?.GetComponent<CombatAI>();
        var me = Silverback.Game.Session.GamePlayManager.instance?.currentPlayer;
        if (boss == null || me == null) return false;
        var fwd = Vector3.Normalize(new Vector3(boss.transform.forward.X, 0f, boss.transform.forward.Z) + new Vector3(0f, 0f, 1e-5f));
        var at = boss.transform.position + fwd * (boss.bodyRadius + 1.6f);
        me.position = new Vector3(at.X, me.position.Y, at.Z);
        me.rotation = MathEx.LookRotation(-fwd, Vector3.UnitY);
        return true;
    }

    private static bool WindingUp(Runtime rt)
    {
        var boss = rt.FindWithTag("Enemy")?.GetComponent<CombatAI>();
        return boss is { Phase: AttackPhase.WindUp, Move: { } m } && boss.PhaseTime >= m.WindUp * 0.6f;
    }

    private static void Press(Runtime rt, string button) => rt.Find(button)?.GetComponent<Button>()?.Click();

    private void StartLevel(Runtime rt, int level)
    {
        _store.WriteInt("Level", level);
        rt.Scenes.LoadScene(GameplayScene.BuildIndex);
    }

    private void ShowInterface(Runtime rt, bool on)
    {
        rt.FindObjectsOfType(_canvases);
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].enabled = on;
    }

    private readonly List<Silverback.Platform.Engine.Camera> _cameras = new();

    private void FrameBoss(Runtime rt)
    {
        var boss = rt.FindWithTag("Enemy");
        if (boss == null) return;
        float size = boss.transform.lossyScale.X;
        var model = boss.GetComponent<Silverback.Platform.Rendering.ModelRenderer>()?.model;
        // long beasts (the tyrannosaur's tail) need the camera farther back than tall ones
        if (model != null) size *= MathF.Max(1f, Reach(model) / 2.2f);
        var front = Vector3.Transform(new Vector3(0.55f, 0f, 1f), boss.transform.rotation);
        var look = boss.transform.position + new Vector3(0f, 1.3f * size, 0f);
        var eye = look + Vector3.Normalize(front) * (4.6f * size) + new Vector3(0f, 0.9f * size, 0f);
        // every camera that might be drawing (the follow camera, the boss's introduction shot)
        // stops moving on its own and looks at the boss from in front
        rt.FindObjectsOfType(_cameras);
        foreach (var cam in _cameras)
        {
            cam.gameObject.GetComponents(_behaviours);
            for (int i = 0; i < _behaviours.Count; i++)
                if (_behaviours[i] is not Silverback.Platform.Engine.Camera) _behaviours[i].enabled = false;
            cam.transform.position = eye;
            cam.transform.LookAt(look);
        }
        var ai = boss.GetComponent<CombatAI>();
        if (ai != null) ai.enabled = false;
    }

    private static float Reach(Silverback.Platform.Rendering.Model model)
    {
        float r = model.Height * 0.5f;
        foreach (var p in model.Parts) r = MathF.Max(r, MathF.Abs(p.Position.Z) * 0.7f);
        return r;
    }
}
