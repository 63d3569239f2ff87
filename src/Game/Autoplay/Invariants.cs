using Silverback.Game.Ads;
using Silverback.Game.Analytics;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using Silverback.Game.Session;
using Silverback.Game.Progress;

namespace Silverback.Game.Autoplay;

/// <summary>
/// What must hold after every frame, whatever the input: nothing thrown, the balance never
/// negative and never lower except by a purchase or a revive, level keys only ever "unlocked"
/// and never closing, exactly one ad controller, the time scale one of the game's own values,
/// at most one of the pass, fail and pause panels up, at most one result sent per start of a
/// level (a revive starts it afresh), and always a way off the screen shown.
/// </summary>
public sealed class Invariants
{
    /// <summary>Real seconds without a single control to press before the screen counts as a dead end.</summary>
    public const float StuckAfter = 30f;

    private static readonly float[] TimeScales = [1f, 0.3f, 0.1f, Combat.HitStop.FrozenScale, 0f];
    private readonly bool[] _open = new bool[LevelCatalogue.Count + 1];
    private readonly List<GoogleAdMobControllerM> _ads = new();
    private float _lastWayOut = float.NaN;

    private int _faultsSeen;

    // the balances plus what was spent, at the last check: these never go down
    private long _worth = long.MinValue, _savedWorth = long.MinValue;

    // result events since the level's last start
    private List<string>? _events;
    private int _eventsSeen;
    private int _results;
    private GamePlayManager? _level;
    private int _revives;

    /// <summary>Faults a run causes on purpose (a fault-injection run): these are not a broken invariant.</summary>
    public Func<string, bool>? Expected { get; init; }

    /// <summary>The first broken invariant, or null while all hold.</summary>
    public string? Check(Runtime rt)
    {
        if (rt.FaultCount > _faultsSeen)
        {
            bool expected = Expected != null && rt.LastFault != null && Expected(rt.LastFault);
            if (!expected) return $"an exception reached the engine: {(Expected == null ? rt.FirstFault : rt.LastFault)}";
            _faultsSeen = rt.FaultCount;
        }

        var store = ProgressStore.Instance;
        if (MainMenuManager.coins < 0) return $"the balance is negative: {MainMenuManager.coins}";
        int saved = store.ReadInt(StoreKeys.Coin);
        if (saved < 0) return $"the saved balance is negative: {saved}";
        long spent = CoinBalance.Of(rt).Spent;
        if (Dropped(MainMenuManager.coins, spent, ref _worth) is { } from) return $"the balance went down from {from} to {MainMenuManager.coins} with nothing bought or revived";
        if (Dropped(saved, spent, ref _savedWorth) is { } savedFrom) return $"the saved balance went down from {savedFrom} to {saved} with nothing bought or revived";

        if (Panels() is { } panels) return panels;
        if (Results(rt) is { } results) return results;

        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            var v = store.ReadString(LevelKey(level));
            if (v.Length > 0 && v != StoreKeys.Unlocked) return $"level key {level} holds \"{v}\"";
            if (v.Length == 0 && _open[level]) return $"level {level} closed again";
            if (v.Length > 0) _open[level] = true;
        }

        rt.FindObjectsOfType(_ads);
        int live = 0;
        for (int i = 0; i < _ads.Count; i++)
            // a second one that came with a scene has already destroyed itself, at the end of the frame
            if (_ads[i].IsAlive && !_ads[i].IsBeingDestroyed && !_ads[i].gameObject.IsBeingDestroyed) live++;
        if (live != 1) return $"{live} ad controllers";

        float ts = rt.Time.timeScale;
        if (Array.IndexOf(TimeScales, ts) < 0) return $"time scale {ts}";

        float now = rt.Time.unscaledTime;
        if (float.IsNaN(_lastWayOut) || HasWayOut(rt)) _lastWayOut = now;
        else if (now - _lastWayOut > StuckAfter) return $"no control to press for {StuckAfter:0} s";
        return null;
    }

    /// <summary>The earlier balance when this one is lower by more than what was spent meanwhile.</summary>
    private static long? Dropped(int balance, long spent, ref long worth)
    {
        long now = balance + spent;
        long before = worth;
        worth = now;
        return now < before ? before - spent : null;
    }

    private static string? Panels()
    {
        var g = GamePlayManager.instance;
        if (g == null || !g.IsAlive) return null;
        bool pass = g.passpanel.activeSelf, fail = g.Fail_Panel.activeSelf, pause = g.pausepanel.activeSelf;
        if ((pass ? 1 : 0) + (fail ? 1 : 0) + (pause ? 1 : 0) < 2) return null;
        return $"panels up together:{(pass ? " pass" : "")}{(fail ? " fail" : "")}{(pause ? " pause" : "")}";
    }

    private string? Results(Runtime rt)
    {
        var g = GamePlayManager.instance;
        if (g != null && !g.IsAlive) g = null;
        // a new gameplay scene, or a revive, starts the level afresh
        if (g != _level || (g != null && g.Revives != _revives))
        {
            _level = g;
            _revives = g?.Revives ?? 0;
            _results = 0;
        }
        var events = GameAnalytics.Of(rt).Service.Events;
        if (!ReferenceEquals(events, _events))
        {
            _events = events;
            _eventsSeen = 0;
        }
        for (; _eventsSeen < events.Count; _eventsSeen++)
        {
            var e = events[_eventsSeen];
            if (e.StartsWith(GameAnalytics.LevelStarted, StringComparison.Ordinal)) _results = 0;
            else if ((e.StartsWith(GameAnalytics.LevelCompleted, StringComparison.Ordinal) || e.StartsWith(GameAnalytics.LevelFailed, StringComparison.Ordinal)) && ++_results > 1)
            {
                _eventsSeen++;
                return $"a second result before the level started again: {e}";
            }
        }
        return null;
    }

    private static readonly string[] LevelKeys = Enumerable.Range(0, LevelCatalogue.Count + 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string LevelKey(int level) => LevelKeys[level];

    private static bool HasWayOut(Runtime rt)
    {
        var ui = rt.FindSystem<UISystem>();
        if (ui == null) return false;
        var nodes = ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var b = nodes[i].gameObject.GetComponent<Button>();
            if (b != null && b.interactable && b.isActiveAndEnabled) return true;
        }
        return false;
    }
}
