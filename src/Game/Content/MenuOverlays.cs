using System.Globalization;
using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>What lies over the menu's screens: settings, the notice, the loading screen and the ad overlay.</summary>
public sealed partial class MenuScene
{
    /// <summary>The loading screen's pictures, one shown at a time.</summary>
    public static readonly string[] LoadingPictures = ["picture-jungle", "picture-mountains", "picture-lake", "picture-volcano"];

    private void BuildSettings()
    {
        var cover = Cover(_canvas, "Settings", 0.6f);
        _screens.settings = cover.gameObject;
        var panel = UIFactory.CreatePanel(cover, "SettingsPanel", Centre, Vector2.Zero, A(720, 600), SolidPanel);
        panel.roundness = 0.08f;
        Label(panel, "SettingsTitle", "SETTINGS", TopCentre, A(0, -14), A(600, 56), 44f, Gold).bold = true;

        var gfx = cover.gameObject.AddComponent<Graphics_Audio>();
        var mixers = Mixers.Of(cover.Runtime);
        gfx.Music = mixers.Music;
        gfx.Gorilla = mixers.Gorilla;
        Label(panel, "GraphicsLabel", "GRAPHICS", TopCentre, A(0, -70), A(600, 30), 24f, Muted);
        string[] names = ["LOW", "MEDIUM", "HIGH"];
        Action[] choose = [gfx.SetLow, gfx.SetMedium, gfx.SetHigh];
        for (int k = 0; k < 3; k++)
        {
            float x = (k - 1) * 200f;
            var b = Btn(panel, "Quality" + names[k], names[k], TopCentre, A(x, -102), A(180, 50), choose[k]);
            if (k == 1) b.preferredFocus = true;
            gfx.Options[k] = Marker(panel, "QualityMarker" + names[k], TopCentre, A(x, -156), 150);
        }

        VolumeRow(panel, "Music", "MUSIC", -176, Mixers.Linear(mixers.Music, "Music"), gfx.SetVolume);
        VolumeRow(panel, "Effects", "EFFECTS", -226, Mixers.Linear(mixers.Music, "Music_G"), gfx.SetVolume_G);
        VolumeRow(panel, "Gorilla", "GORILLA", -276, Mixers.Linear(mixers.Gorilla, "Music_Gorilla"), gfx.SetVolume_RCC);

        var display = cover.gameObject.AddComponent<DisplaySettings>();
        RowLabel(panel, "TextSizeLabel", "TEXT SIZE", -338);
        for (int k = 0; k < DisplaySettings.TextSizes.Length; k++)
        {
            int percent = DisplaySettings.TextSizes[k];
            string label = percent.ToString(CultureInfo.InvariantCulture) + " %";
            float x = 250f + k * 130f;
            Btn(panel, "TextSize" + percent.ToString(CultureInfo.InvariantCulture), label, TopLeft, A(x, -336), A(120, 46), () => display.SetTextSize(percent), null, 22f);
            display.TextMarkers[k] = Marker(panel, "TextSizeMarker" + percent.ToString(CultureInfo.InvariantCulture), TopLeft, A(x + 20f, -386), 80);
        }
        RowLabel(panel, "FramesLabel", "FRAME RATE", -410);
        for (int k = 0; k < DisplaySettings.FrameCaps.Length; k++)
        {
            int cap = DisplaySettings.FrameCaps[k];
            string label = cap == 0 ? "VSYNC" : cap.ToString(CultureInfo.InvariantCulture);
            float x = 250f + k * 106f;
            Btn(panel, "Frames" + label, label, TopLeft, A(x, -408), A(98, 46), () => display.SetFrameCap(cap), null, 22f);
            display.FrameMarkers[k] = Marker(panel, "FramesMarker" + label, TopLeft, A(x + 14f, -458), 70);
        }

        Btn(panel, "ControlsButton", "CONTROLS", BottomCentre, A(-130, 24), A(230, 56), _screens.OpenControls);
        Btn(panel, "SettingsClose", "CLOSE", BottomCentre, A(130, 24), A(230, 56), _screens.CloseSettings, Good);
        cover.gameObject.SetActive(false);
        BuildControls();
    }

    private static GameObject Marker(Component panel, string name, Vector2 anchor, Vector2 pos, float width)
    {
        var marker = UIFactory.CreatePanel(panel, name, anchor, pos, A(width, 7), Gold);
        marker.roundness = 1f;
        marker.raycastTarget = false;
        marker.gameObject.SetActive(false);
        return marker.gameObject;
    }

    private static void RowLabel(Component panel, string name, string text, float y)
    {
        var l = Label(panel, name, text, TopLeft, A(48, y), A(190, 46), 24f);
        l.alignment = TextAnchor.MiddleLeft;
    }

    private static void VolumeRow(Component panel, string name, string label, float y, float value, Action<float> changed)
    {
        var l = Label(panel, name + "Label", label, TopLeft, A(48, y), A(190, 40), 24f);
        l.alignment = TextAnchor.MiddleLeft;
        var s = UIFactory.CreateSlider(panel, name + "Slider", TopLeft, A(250, y), A(410, 40), 0f, 1f, value);
        s.onValueChanged.AddListener(changed);
    }

    /// <summary>The CONTROLS screen: one row an action (name, keys to press for a new one, pad button), RESET and BACK.</summary>
    private void BuildControls()
    {
        // a screen of its own: nothing of the settings or the menu shows through
        var cover = Cover(_canvas, "Controls", 1f);
        cover.color = new Color(0.05f, 0.06f, 0.07f, 1f);
        _screens.controls = cover.gameObject;
        var panel = UIFactory.CreatePanel(cover, "ControlsPanel", Centre, Vector2.Zero, A(940, 700), SolidPanel);
        panel.roundness = 0.05f;
        var screen = cover.gameObject.AddComponent<ControlsScreen>();
        Label(panel, "ControlsTitle", "CONTROLS", TopCentre, A(0, -8), A(600, 50), 40f, Gold).bold = true;
        Column(panel, "ControlsHeadAction", "ACTION", 40, -60, 300, SmallestText, Muted, 30);
        Column(panel, "ControlsHeadKeys", "KEYS (press to change)", 360, -60, 330, SmallestText, Muted, 30);
        Column(panel, "ControlsHeadPad", "PAD", 720, -60, 190, SmallestText, Muted, 30);

        var actions = KeyBindings.Actions;
        screen.keyTexts = new Text[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            float y = -92 - i * RowPitch;
            Column(panel, "ControlName" + i.ToString(CultureInfo.InvariantCulture), actions[i].Title, 40, y, 310, 22f, Color.white);
            int index = i;
            var keys = Btn(panel, "ControlKeys" + i.ToString(CultureInfo.InvariantCulture), "", TopLeft, A(360, y), A(330, RowPitch - 4), () => screen.Choose(index), PanelButton, 22f);
            if (i == 0) keys.preferredFocus = true;
            screen.keyTexts[i] = keys.GetComponentInChildren<Text>()!;
            Column(panel, "ControlPad" + i.ToString(CultureInfo.InvariantCulture), actions[i].Pad, 720, y, 190, 22f, Color.white);
        }
        // under the last row, over RESET and BACK
        var message = Label(panel, "ControlsMessage", "", TopCentre, A(0, -96 - actions.Length * RowPitch), A(880, 30), 22f, Gold);
        screen.message = message;
        Btn(panel, "ControlsReset", "RESET", BottomCentre, A(-130, 12), A(230, 50), screen.ResetKeys, Accent);
        Btn(panel, "ControlsBack", "BACK", BottomCentre, A(130, 12), A(230, 50), _screens.CloseControls, Good);
        cover.gameObject.SetActive(false);
    }

    /// <summary>The rows' spacing on the CONTROLS screen: every action fits above the message and the buttons at 1280x720.</summary>
    private const float RowPitch = 38f;

    private static void Column(Component panel, string name, string text, float x, float y, float width, float font, Color color, float height = RowPitch - 4)
    {
        var l = Label(panel, name, text, TopLeft, A(x, y), A(width, height), font, color);
        l.alignment = TextAnchor.MiddleLeft;
    }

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
        Btn(box, "QuitYes", "Yes", BottomCentre, A(-105, 30), A(180, 64), _menu.exit);
        var no = Btn(box, "QuitNo", "No", BottomCentre, A(105, 30), A(180, 64), _screens.CloseQuitQuestion, Good);
        no.preferredFocus = true;
        cover.gameObject.SetActive(false);
        _screens.quitQuestion = cover.gameObject;
    }

    private void BuildLoading()
    {
        var cover = Cover(_canvas, "Loading", 1f);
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
        for (int k = 0; k < _levelManagers.Count; k++) _levelManagers[k].Loading = _loading;
    }

    private void BuildLoadingAds()
    {
        // its own canvas on top, so it covers the loading screen too
        var top = UIFactory.CreateCanvas(_rt, "AdsCanvas", 20);
        var cover = Cover(top, "loadingAds", 0.7f);
        Label(cover, "LoadingAdsText", "Loading…", Centre, Vector2.Zero, A(400, 60), 34f);
        cover.gameObject.SetActive(false);
        _menu.loadingAds = cover.gameObject;
    }
}
