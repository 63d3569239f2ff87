using Silverback.Platform.Engine;

namespace Silverback.Game.Content;

/// <summary>
/// A screen opened over the menu's home panel (the settings, the controls): its name on the
/// screen stack, how it builds its panel and where its opening button sits. A new one is a class
/// of its own and its line in <see cref="MenuScene.Overlays"/>; the stack, Back, Escape, the
/// focus and its opening button follow from that.
/// </summary>
public abstract class MenuOverlay
{
    /// <summary>Where an opening button sits as a row of the home screen's column.</summary>
    public const string Home = "Home";

    /// <summary>Its name on the stack; its opening button is called this and "Button".</summary>
    public abstract string Name { get; }

    /// <summary>The screen its opening button sits on: <see cref="Home"/> or another screen's name; null for none.</summary>
    public virtual string? OpensFrom => null;

    /// <summary>The opening button's text.</summary>
    public virtual string OpenerLabel => Name.ToUpperInvariant();

    /// <summary>Builds its panel over the menu, hidden; <see cref="MenuKit.Close"/> gives its own close.</summary>
    public abstract GameObject Build(MenuKit kit);

    /// <summary>What it does as it opens, after its panel shows.</summary>
    public virtual void Opened(MenuKit kit) { }

    /// <summary>What it does as it closes, after its panel hides.</summary>
    public virtual void Closed(MenuKit kit) { }
}
