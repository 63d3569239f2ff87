using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>What a menu screen builds with: the menu's canvas and managers, its way in and out, and the small widget builders.</summary>
public sealed class MenuKit
{
    private readonly MenuScreens _screens;
    private readonly MenuOverlay[] _overlays;

    internal MenuKit(Canvas canvas, MainMenuManager menu, MenuScreens screens, MenuOverlay[] overlays)
    {
        Canvas = canvas;
        Menu = menu;
        _screens = screens;
        _overlays = overlays;
    }

    public Canvas Canvas { get; }
    public MainMenuManager Menu { get; }
    public Runtime Runtime => Canvas.Runtime;

    public Action Open(string name) => () => _screens.Open(name);

    public Action Close(string name) => () => _screens.Close(name);

    /// <summary>The screens whose opening buttons sit on <paramref name="host"/>, in their registered order.</summary>
    public List<MenuOverlay> OpenersOn(string host)
    {
        var on = new List<MenuOverlay>();
        foreach (var o in _overlays)
            if (o.OpensFrom == host) on.Add(o);
        return on;
    }

    /// <summary>The button that opens <paramref name="screen"/>.</summary>
    public Button Opener(Component parent, MenuOverlay screen, Vector2 anchor, Vector2 pos, Vector2 size) =>
        Btn(parent, screen.Name + "Button", screen.OpenerLabel, anchor, pos, size, Open(screen.Name));

    /// <summary>Builds every screen and hands each to the stack in order.</summary>
    internal void BuildAll()
    {
        foreach (var o in _overlays)
        {
            var panel = o.Build(this);
            var screen = o;
            _screens.overlays.Add(new MenuScreens.Overlay(o.Name, panel, () => screen.Opened(this), () => screen.Closed(this)));
        }
    }

    // ---- small builders ------------------------------------------------------------------

    public static Vector2 A(float x, float y) => new(x, y);

    public static Button Btn(Component parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Action? onClick, Color? color = null, float font = 26f) =>
        UIFactory.CreateButton(parent, name, label, anchor, pos, size, onClick, color ?? ButtonColor, font);

    /// <summary>A full-screen layer that blocks what is behind it, dimmed by <paramref name="dim"/>.</summary>
    public static Image Cover(Component parent, string name, float dim)
    {
        var img = UIFactory.CreatePanel(parent, name, Centre, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, dim));
        img.rectTransform.Stretch();
        return img;
    }

    public static Text Label(Component parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float font, Color? color = null, bool outline = false)
    {
        var t = UIFactory.CreateText(parent, name, text, anchor, pos, size, font);
        t.color = color ?? Color.white;
        t.outline = outline;
        return t;
    }
}
