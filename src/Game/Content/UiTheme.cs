using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>The look the menu and a level's panels share: anchors (x right, y up) and colours.</summary>
internal static class UiTheme
{
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.11f, 0.88f);
    public static readonly Color ButtonColor = new(0.2f, 0.22f, 0.26f, 0.95f);
    public static readonly Color Gold = Color.FromHex(0xF2C230);
    public static readonly Color Accent = Color.FromHex(0xD9772B);
    public static readonly Color Good = Color.FromHex(0x3FA34D);
    /// <summary>The lock-on's colour: its control and the ring over the boss.</summary>
    public static readonly Color LockRed = Color.FromHex(0xD8412F);
}
