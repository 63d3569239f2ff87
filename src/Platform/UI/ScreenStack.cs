using Silverback.Platform.Engine;

namespace Silverback.Platform.UI;

/// <summary>
/// A menu's screens: one main screen shows at a time, each opened from its parent, and overlays
/// lie over them (a panel, a notice, a question), each registered over the ones before it.
/// Back closes the highest open overlay, else goes to the main screen's parent. A new screen is
/// one line here: its object and where Back leads from it.
/// </summary>
public sealed class ScreenStack
{
    private readonly List<(GameObject Screen, GameObject? Parent)> _screens = new();
    private readonly List<(GameObject Screen, Action Close)> _overlays = new();
    private readonly Action<GameObject>? _shown;

    /// <param name="shown">Called with the main screen each time one is shown.</param>
    public ScreenStack(Action<GameObject>? shown = null) => _shown = shown;

    /// <summary>The main screen showing, or null before the first is shown.</summary>
    public GameObject? Current { get; private set; }

    /// <summary>Whether any overlay is open.</summary>
    public bool OverlayOpen
    {
        get
        {
            for (int k = 0; k < _overlays.Count; k++)
                if (_overlays[k].Screen.activeSelf) return true;
            return false;
        }
    }

    /// <summary>A main screen; Back from it shows <paramref name="parent"/> (none: the root).</summary>
    public ScreenStack Screen(GameObject screen, GameObject? parent = null)
    {
        _screens.Add((screen, parent));
        return this;
    }

    /// <summary>An overlay over everything registered before it, shut by <paramref name="close"/>.</summary>
    public ScreenStack Overlay(GameObject screen, Action close)
    {
        _overlays.Add((screen, close));
        return this;
    }

    /// <summary>Shows <paramref name="screen"/> alone of the main screens.</summary>
    public void Show(GameObject screen)
    {
        for (int k = 0; k < _screens.Count; k++) _screens[k].Screen.SetActive(_screens[k].Screen == screen);
        Current = screen;
        _shown?.Invoke(screen);
    }

    /// <summary>One step back: the highest open overlay closes, else the parent shows. False at the root with nothing open.</summary>
    public bool Back()
    {
        for (int k = _overlays.Count - 1; k >= 0; k--)
        {
            if (!_overlays[k].Screen.activeSelf) continue;
            _overlays[k].Close();
            return true;
        }
        var parent = ParentOf(Current);
        if (parent == null) return false;
        Show(parent);
        return true;
    }

    private GameObject? ParentOf(GameObject? screen)
    {
        for (int k = 0; k < _screens.Count; k++)
            if (_screens[k].Screen == screen) return _screens[k].Parent;
        return null;
    }
}
