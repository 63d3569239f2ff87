using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Game.Content;

/// <summary>The look the menu and a level's panels share: anchors (x right, y up), colours and the smallest text.</summary>
internal static class UiTheme
{
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.11f, 0.88f);
    /// <summary>The panels that stop play (pause, pass, fail): solid, so their words read over any stage.</summary>
    public static readonly Color SolidPanel = new(0.1f, 0.11f, 0.14f, 1f);
    /// <summary>What dims the level behind those panels.</summary>
    public static readonly Color Scrim = new(0f, 0f, 0f, 0.5f);
    public static readonly Color ButtonColor = new(0.2f, 0.22f, 0.26f, 0.95f);
    /// <summary>A plain button on a solid panel: lighter than the panel, so its edge shows.</summary>
    public static readonly Color PanelButton = new(0.24f, 0.27f, 0.32f, 1f);
    public static readonly Color Gold = Color.FromHex(0xF2C230);
    public static readonly Color Accent = Color.FromHex(0xD9772B);
    public static readonly Color Good = Color.FromHex(0x3FA34D);
    /// <summary>The lock-on's colour: its control and the ring over the boss.</summary>
    public static readonly Color LockRed = Color.FromHex(0xD8412F);
    public static readonly Color Bad = Color.FromHex(0xE0533F);
    /// <summary>Words that matter less (a column head, a note): light enough to read at the smallest size.</summary>
    public static readonly Color Muted = new(0.84f, 0.86f, 0.9f);

    /// <summary>
    /// The smallest text of the menus and the level's panels at 1280x720: under it the thin
    /// strokes break up against a busy backdrop.
    /// </summary>
    public const float SmallestText = 20f;

    /// <summary>The banana that stands for coins wherever an amount shows (the balance, a reward).</summary>
    public static Image CoinIcon(Component parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var icon = UIFactory.CreatePanel(parent, name, anchor, position, new Vector2(size, size), Gold);
        icon.sprite = "banana";
        icon.raycastTarget = false;
        return icon;
    }
}
