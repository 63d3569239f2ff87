using Silverback.Game.Ads;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;

namespace Silverback.Game.Autoplay;

/// <summary>
/// What must hold after every frame, whatever the input: nothing thrown, the balance never
/// negative, level keys only ever "unlocked" and never closing, exactly one ad controller,
/// the time scale one of the game's own values, and always a way off the screen shown.
/// </summary>
public sealed class Invariants
{
    /// <summary>Real seconds without a single control to press before the screen counts as a dead end.</summary>
    public const float StuckAfter = 30f;

    private static readonly float[] TimeScales = [1f, 0.3f, 0.1f, 0f];
    private readonly bool[] _open = new bool[LevelCatalogue.Count + 1];
    private readonly List<GoogleAdMobControllerM> _ads = new();
    private float _lastWayOut = float.NaN;

    private int _faultsSeen;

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
