using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Menu;

/// <summary>
/// Which screen of the home panel shows (home, gorilla shop, level select) and the overlays on
/// top of it (the registered screens such as the settings, then the not-enough-coins notice and
/// the quit question). Escape goes back one step; from the home screen (or the tap-to-start
/// screen) it asks whether to quit.
/// </summary>
public class MenuScreens : Behaviour
{
    /// <summary>A screen opened over the home panel by name: its panel and what it does as it opens and closes.</summary>
    public sealed record Overlay(string Name, GameObject Panel, Action? Opened = null, Action? Closed = null);

    public MainMenuManager menu = null!;
    public GameObject home = null!, shop = null!, levelSelect = null!;
    /// <summary>The opened screens in Back's order: each lies over the ones before it.</summary>
    public readonly List<Overlay> overlays = new();
    /// <summary>The loading screen a level button shows; while it is up nothing goes back.</summary>
    public GameObject loading = null!;
    /// <summary>The gorillas standing in the world: all three in the shop, the chosen one on the home screen.</summary>
    public GameObject[] gorillas = Array.Empty<GameObject>();
    public Vector3[] shopPositions = Array.Empty<Vector3>();
    public Vector3 homePosition;
    public Text soundLabel = null!;
    /// <summary>"Quit?" with Yes and No; the focus starts on No.</summary>
    public GameObject quitQuestion = null!;

    private bool _soundShown;
    private ScreenStack _stack = null!;

    protected override void Start()
    {
        // Back's order: the question over the notice over the controls over the settings
        _stack = new ScreenStack(ShowGorillas)
            .Screen(home)
            .Screen(shop, parent: home)
            .Screen(levelSelect, parent: shop);
        foreach (var o in overlays) _stack.Overlay(o.Panel, () => Close(o.Name));
        _stack.Overlay(menu.notEnoughCoins, CloseNotice)
            .Overlay(quitQuestion, CloseQuitQuestion);
        ShowHome();
        ShowSound();
    }

    protected override void Update()
    {
        if (_soundShown != MainMenuManager.volume) ShowSound();
        if (Input.GetButtonDown(UIActions.Cancel)) Back();
    }

    private void ShowSound()
    {
        _soundShown = MainMenuManager.volume;
        soundLabel.text = _soundShown ? "SOUND: ON" : "SOUND: OFF";
    }

    public void ShowHome() => _stack.Show(home);

    public void ShowShop() => _stack.Show(shop);

    public void ShowLevelSelect() => _stack.Show(levelSelect);

    private void ShowGorillas(GameObject screen)
    {
        int chosen = ProgressStore.Instance.ReadInt(StoreKeys.SelectedGorilla);
        if (chosen < 0 || chosen >= gorillas.Length) chosen = 0;
        for (int k = 0; k < gorillas.Length; k++)
        {
            bool on = screen == shop || (screen == home && k == chosen);
            gorillas[k].SetActive(on);
            // the shop lines them up; home stands the chosen one beside the buttons
            if (k < shopPositions.Length) gorillas[k].transform.position = screen == shop ? shopPositions[k] : homePosition;
        }
    }

    /// <summary>The select button of gorilla <paramref name="n"/>: records it and moves on to the levels.</summary>
    public void PickGorilla(int n)
    {
        menu.Next(n);
        ShowLevelSelect();
    }

    /// <summary>The registered screen called <paramref name="name"/>'s panel.</summary>
    public GameObject Panel(string name) => Find(name).Panel;

    public void Open(string name)
    {
        var o = Find(name);
        o.Panel.SetActive(true);
        o.Opened?.Invoke();
    }

    public void Close(string name)
    {
        var o = Find(name);
        o.Panel.SetActive(false);
        o.Closed?.Invoke();
    }

    private Overlay Find(string name)
    {
        foreach (var o in overlays)
            if (o.Name == name) return o;
        throw new ArgumentException("no menu screen called " + name, nameof(name));
    }

    public void CloseNotice() => menu.notEnoughCoins.SetActive(false);

    /// <summary>Asks before quitting: a stray Escape must not end the game.</summary>
    public void AskQuit()
    {
        quitQuestion.SetActive(true);
        // the focus goes to "No" (its preferred control) even for a player who used the mouse
        Runtime.GetSystem<UISystem>().ShowFocusNext();
    }

    public void CloseQuitQuestion() => quitQuestion.SetActive(false);

    /// <summary>Escape: one step back; from the first screens it asks whether to quit.</summary>
    public void Back()
    {
        if (loading.activeInHierarchy || menu.loadingAds.activeInHierarchy) return;
        // the tap-to-start screen lies under the home panel's screens: it can only quit
        if (!menu.HomePanel.activeSelf && !_stack.OverlayOpen) AskQuit();
        else if (!_stack.Back()) AskQuit();
    }
}
