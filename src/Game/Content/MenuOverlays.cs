/*
 * Builds the layers that cover the menu from outside its screen stack, each under a full-screen
 * cover that blocks what lies behind. Each builder makes its whole layer, switches the cover off
 * and leaves that object with whoever works with it: the menu, the screens or the level managers.
 * They read fields BuildAll has set, so the canvas, the menu and the screens must exist first, and
 * the loading layer also needs the level buttons' managers.
 */
using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using static Silverback.Game.Content.MenuKit;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>What lies over the menu's screens besides the opened ones: the notice, the quit question, the loading screen and the ad overlay.</summary>
public sealed partial class MenuScene
{
    /// <summary>The loading screen's pictures, one shown at a time.</summary>
    public static readonly string[] LoadingPictures = ["picture-jungle", "picture-mountains", "picture-lake", "picture-volcano"];

    private void BuildNotice()
    {
        var cover = Cover(_canvas, "notEnoughCoins", 0.6f);
        var box = UIFactory.CreatePanel(cover, "NoticeBox", Centre, Vector2.Zero, A(560, 280), SolidPanel);
        box.roundness = 0.1f;
        Label(box, "NoticeTitle", "NOT ENOUGH BANANAS", TopCentre, A(0, -28), A(520, 60), 40f, Gold).bold = true;
        Label(box, "NoticeText", "You need more bananas than the price.\nPlay levels to earn them.", Centre, A(0, 10), A(500, 80), 24f);
        Btn(box, "NoticeOk", "OK", BottomCentre, A(0, 24), A(200, 58), _screens.CloseNotice, Good);
        cover.gameObject.SetActive(false);
        _menu.notEnoughCoins = cover.gameObject;
    }

    /// <summary>Escape on the first screens asks before it quits; the focus starts on "No".</summary>
    private void BuildQuitQuestion()
    {
        var cover = Cover(_canvas, "QuitQuestion", 0.6f);
        var box = UIFactory.CreatePanel(cover, "QuitBox", Centre, Vector2.Zero, A(460, 240), SolidPanel);
        box.roundness = 0.1f;
        Label(box, "QuitTitle", "Quit?", TopCentre, A(0, -30), A(400, 70), 48f, Gold).bold = true;
        // The two centres lie 210 apart and each button is 180 wide, which leaves a gap of 30.
        Btn(box, "QuitYes", "Yes", BottomCentre, A(-105, 30), A(180, 64), _menu.exit);
        var no = Btn(box, "QuitNo", "No", BottomCentre, A(105, 30), A(180, 64), _screens.CloseQuitQuestion, Good);
        no.preferredFocus = true;
        cover.gameObject.SetActive(false);
        _screens.quitQuestion = cover.gameObject;
    }

    private void BuildLoading()
    {
        var cover = Cover(_canvas, "Loading", 1f);
        // Replaces the black that Cover gave; the alpha stays at 1, so nothing of the menu shows
        // through.
        cover.color = new Color(0.05f, 0.06f, 0.07f, 1f);
        var picture = UIFactory.CreatePanel(cover, "LoadingPicture", Centre, A(0, 50), A(640, 360), Color.white);
        picture.raycastTarget = false;
        picture.roundness = 0.05f;
        picture.gameObject.AddComponent<ChangeSprites>()._Images.AddRange(LoadingPictures);
        Label(cover, "LoadingText", "LOADING…", BottomCentre, A(0, 110), A(600, 60), 40f, Gold).bold = true;
        Label(cover, "LoadingTip", "Tip: lock on to the boss, then smash it from the air.", BottomCentre, A(0, 60), A(1000, 40), 24f, Muted);
        cover.gameObject.SetActive(false);
        _loading = cover.gameObject;
        _screens.loading = _loading;
        // BuildLevelSelect must have filled the list by now: run earlier, this loop would find it
        // empty and no level manager would get the loading screen.
        for (int k = 0; k < _levelManagers.Count; k++) _levelManagers[k].Loading = _loading;
    }

    private void BuildLoadingAds()
    {
        // its own canvas on top, so it covers the loading screen too
        var top = UIFactory.CreateCanvas(_rt, "AdsCanvas", 20);
        // Its parent is the new canvas, not _canvas, and the menu gets only the cover, so
        // switching that off leaves the canvas itself in place.
        var cover = Cover(top, "loadingAds", 0.7f);
        Label(cover, "LoadingAdsText", "Loading…", Centre, Vector2.Zero, A(400, 60), 34f);
        cover.gameObject.SetActive(false);
        _menu.loadingAds = cover.gameObject;
    }
}
