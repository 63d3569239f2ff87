/*
 * Builds the key-binding screen once and leaves it hidden. Build lays a cover over the canvas,
 * puts a ControlsScreen on it and adds one row per entry of KeyBindings.Actions. The row buttons
 * and RESET call into that ControlsScreen, which holds the key captions and the message label,
 * while BACK runs the kit's close action for this overlay's Name.
 */
using System.Globalization;
using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using static Silverback.Game.Content.MenuKit;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>CONTROLS, from the settings: one row an action (name, keys to press for a new one, pad button), RESET and BACK.</summary>
public sealed class ControlsOverlay : MenuOverlay
{
    public override string Name => "Controls";
    public override string? OpensFrom => "Settings";

    /// <summary>The rows' spacing: every action fits above the message and the buttons at 1280x720.</summary>
    private const float RowPitch = 38f;

    public override GameObject Build(MenuKit kit)
    {
        // a screen of its own: nothing of the settings or the menu shows through
        var cover = Cover(kit.Canvas, "Controls", 1f);
        cover.color = new Color(0.05f, 0.06f, 0.07f, 1f);
        var panel = UIFactory.CreatePanel(cover, "ControlsPanel", Centre, Vector2.Zero, A(940, 700), SolidPanel);
        panel.roundness = 0.05f;
        var screen = cover.gameObject.AddComponent<ControlsScreen>();
        Label(panel, "ControlsTitle", "CONTROLS", TopCentre, A(0, -8), A(600, 50), 40f, Gold).bold = true;
        Column(panel, "ControlsHeadAction", "ACTION", 40, -60, 300, SmallestText, Muted, 30);
        Column(panel, "ControlsHeadKeys", "KEYS (press to change)", 360, -60, 330, SmallestText, Muted, 30);
        Column(panel, "ControlsHeadPad", "PAD", 720, -60, 190, SmallestText, Muted, 30);

        var actions = KeyBindings.Actions;
        // Kept in the order of the actions, so one index means the same action here and in Choose.
        screen.keyTexts = new Text[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            // Rows step down from -92: the third starts at -168. Each is 34 high, leaving a gap of
            // 4.
            float y = -92 - i * RowPitch;
            Column(panel, "ControlName" + i.ToString(CultureInfo.InvariantCulture), actions[i].Title, 40, y, 310, 22f, Color.white);
            // A for loop has one shared variable, so a lambda using i itself would pass
            // actions.Length from every button once the loop ended; the copy keeps each row's own
            // number.
            int index = i;
            var keys = Btn(panel, "ControlKeys" + i.ToString(CultureInfo.InvariantCulture), "", TopLeft, A(360, y), A(330, RowPitch - 4), () => screen.Choose(index), PanelButton, 22f);
            if (i == 0) keys.preferredFocus = true;
            // The button is made with an empty caption; its Text is kept so the screen can reach
            // it.
            screen.keyTexts[i] = keys.GetComponentInChildren<Text>()!;
            Column(panel, "ControlPad" + i.ToString(CultureInfo.InvariantCulture), actions[i].Pad, 720, y, 190, 22f, Color.white);
        }
        // under the last row, over RESET and BACK
        var message = Label(panel, "ControlsMessage", "", TopCentre, A(0, -96 - actions.Length * RowPitch), A(880, 30), 22f, Gold);
        screen.message = message;
        Btn(panel, "ControlsReset", "RESET", BottomCentre, A(-130, 12), A(230, 50), screen.ResetKeys, Accent);
        Btn(panel, "ControlsBack", "BACK", BottomCentre, A(130, 12), A(230, 50), kit.Close(Name), Good);
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    private static void Column(Component panel, string name, string text, float x, float y, float width, float font, Color color, float height = RowPitch - 4)
    {
        var l = Label(panel, name, text, TopLeft, A(x, y), A(width, height), font, color);
        l.alignment = TextAnchor.MiddleLeft;
    }
}
