/*
 * Builds the settings screen once as a hidden cover with a panel on it, and shows or hides the big
 * banner as the screen opens and closes. Two components added to the cover do the work behind the
 * controls: Graphics_Audio takes the quality buttons and volume sliders, DisplaySettings the text
 * size and frame rate buttons. Each choice button has a marker bar, handed to its component under
 * the same index as the choice. The bottom row is filled from the kit's list of screens that open
 * from here.
 */
using System.Globalization;
using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using static Silverback.Game.Content.MenuKit;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>SETTINGS, from the home screen: quality, the volumes, text size and frame rate; the big ad banner shows while it is open.</summary>
public sealed class SettingsOverlay : MenuOverlay
{
    /// <summary>
    /// Also the key passed to OpenersOn and Close, so it is more than a caption.
    /// </summary>
    public override string Name => "Settings";
    public override string? OpensFrom => Home;

    public override GameObject Build(MenuKit kit)
    {
        var cover = Cover(kit.Canvas, "Settings", 0.6f);
        var panel = UIFactory.CreatePanel(cover, "SettingsPanel", Centre, Vector2.Zero, A(720, 600), SolidPanel);
        panel.roundness = 0.08f;
        Label(panel, "SettingsTitle", "SETTINGS", TopCentre, A(0, -14), A(600, 56), 44f, Gold).bold = true;

        var gfx = cover.gameObject.AddComponent<Graphics_Audio>();
        var mixers = Mixers.Of(cover.Runtime);
        gfx.Music = mixers.Music;
        gfx.Gorilla = mixers.Gorilla;
        Label(panel, "GraphicsLabel", "GRAPHICS", TopCentre, A(0, -70), A(600, 30), 24f, Muted);
        string[] names = ["LOW", "MEDIUM", "HIGH"];
        // Runs parallel to names and gfx.Options: index k must mean the same quality in all three.
        Action[] choose = [gfx.SetLow, gfx.SetMedium, gfx.SetHigh];
        for (int k = 0; k < 3; k++)
        {
            float x = (k - 1) * 200f;
            var b = Btn(panel, "Quality" + names[k], names[k], TopCentre, A(x, -102), A(180, 50), choose[k]);
            // The focus starts on MEDIUM whatever quality is in force.
            if (k == 1) b.preferredFocus = true;
            gfx.Options[k] = Marker(panel, "QualityMarker" + names[k], TopCentre, A(x, -156), 150);
        }

        // The sliders' starting values are read from the mixers once, here. Music and effects are
        // two parameters of the same mixer; the gorilla has its own.
        VolumeRow(panel, "Music", "MUSIC", -176, Mixers.Linear(mixers.Music, "Music"), gfx.SetVolume);
        VolumeRow(panel, "Effects", "EFFECTS", -226, Mixers.Linear(mixers.Music, "Music_G"), gfx.SetVolume_G);
        VolumeRow(panel, "Gorilla", "GORILLA", -276, Mixers.Linear(mixers.Gorilla, "Music_Gorilla"), gfx.SetVolume_RCC);

        var display = cover.gameObject.AddComponent<DisplaySettings>();
        RowLabel(panel, "TextSizeLabel", "TEXT SIZE", -338);
        for (int k = 0; k < DisplaySettings.TextSizes.Length; k++)
        {
            // Declared inside the loop so that each button's handler captures its own value;
            // capturing k would leave all of them with its final value.
            int percent = DisplaySettings.TextSizes[k];
            string label = percent.ToString(CultureInfo.InvariantCulture) + " %";
            // Buttons start at 250, 380, 510 and are 120 wide, so a fourth size would end at 760,
            // beyond the 720 panel. The marker's 20 offset centres its 80 under the button.
            float x = 250f + k * 130f;
            Btn(panel, "TextSize" + percent.ToString(CultureInfo.InvariantCulture), label, TopLeft, A(x, -336), A(120, 46), () => display.SetTextSize(percent), null, 22f);
            display.TextMarkers[k] = Marker(panel, "TextSizeMarker" + percent.ToString(CultureInfo.InvariantCulture), TopLeft, A(x + 20f, -386), 80);
        }
        RowLabel(panel, "FramesLabel", "FRAME RATE", -410);
        for (int k = 0; k < DisplaySettings.FrameCaps.Length; k++)
        {
            int cap = DisplaySettings.FrameCaps[k];
            // A cap of 0 is shown as VSYNC, and the label also goes into the object names.
            string label = cap == 0 ? "VSYNC" : cap.ToString(CultureInfo.InvariantCulture);
            // Four choices end at 666; a fifth would end at 772, outside the panel.
            float x = 250f + k * 106f;
            Btn(panel, "Frames" + label, label, TopLeft, A(x, -408), A(98, 46), () => display.SetFrameCap(cap), null, 22f);
            display.FrameMarkers[k] = Marker(panel, "FramesMarker" + label, TopLeft, A(x + 14f, -458), 70);
        }

        // the bottom row: the screens opened from here, then CLOSE; two buttons stand as wide as ever
        var openers = kit.OpenersOn(Name);
        int count = openers.Count + 1;
        // The pitch shrinks once the row holds three buttons: two get 260 and are 230 wide, three
        // get 220 and are 190 wide. The row is centred, so three stand at -220, 0 and 220.
        float pitch = MathF.Min(260f, 660f / count);
        for (int k = 0; k < count; k++)
        {
            var at = A((k - (count - 1) * 0.5f) * pitch, 24);
            var size = A(pitch - 30f, 56);
            // The last place, k equal to openers.Count, is CLOSE, so the button is there even when
            // no screen opens from here.
            if (k < openers.Count) kit.Opener(panel, openers[k], BottomCentre, at, size);
            else Btn(panel, "SettingsClose", "CLOSE", BottomCentre, at, size, kit.Close(Name), Good);
        }
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    public override void Opened(MenuKit kit) => kit.Menu.ShowRectBanner();

    public override void Closed(MenuKit kit) => kit.Menu.hideRec();

    /// <summary>
    /// Returned inactive and deaf to the pointer; the component that receives it decides when it
    /// shows.
    /// </summary>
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
        // Added after the slider has its starting value, so building the row cannot call changed.
        s.onValueChanged.AddListener(changed);
    }
}
