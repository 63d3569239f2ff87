using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Menu;

/// <summary>
/// Which screen of the home panel shows (home, gorilla shop, level select) and the overlays on
/// top of it (settings, the not-enough-coins notice, the quit question). Escape goes back one
/// step; from the home screen (or the tap-to-start screen) it asks whether to quit.
/// </summary>
public class MenuScreens : Behaviour
{
    public MainMenuManager menu = null!;
    public GameObject home = null!, shop = null!, levelSelect = null!, settings = null!;
    /// <summary>The CONTROLS screen, over the settings.</summary>
    public GameObject controls = null!;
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
            .Screen(levelSelect, parent: shop)
            .Overlay(settings, CloseSettings)
            .Overlay(controls, CloseControls)
            .Overlay(menu.notEnoughCoins, CloseNotice)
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

    public void OpenSettings()
    {
        settings.SetActive(true);
        menu.ShowRectBanner();
    }

    public void CloseSettings()
    {
        settings.SetActive(false);
        menu.hideRec();
    }

    public void OpenControls() => controls.SetActive(true);

    public void CloseControls() => controls.SetActive(false);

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
