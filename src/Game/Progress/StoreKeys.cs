
namespace Silverback.Game.Progress;

/// <summary>The keys the game keeps in the progress store (case-sensitive, as saved).</summary>
public static class StoreKeys
{
    /// <summary>The level being played or to be played next (1 to <see cref="Levels.LevelCatalogue.Count"/>).</summary>
    public const string Level = "Level";

    /// <summary>The coin balance.</summary>
    public const string Coin = "coin";

    /// <summary>Index of the gorilla the player chose.</summary>
    public const string SelectedGorilla = "SelectedGorilla";

    /// <summary>A level's own key holds this text once the level is open (the key is its number).</summary>
    public const string Unlocked = "unlocked";

    /// <summary>1 once the second (silver) gorilla is bought.</summary>
    public const string Gorilla2 = "Gorilla2";

    /// <summary>1 once the third (golden) gorilla is bought.</summary>
    public const string Gorilla3 = "Gorilla3";

    /// <summary>1 once the tap-to-start screen was passed (written, never read).</summary>
    public const string StartChecked = "StartChecked";

    /// <summary>Graphics quality: 0 low, 1 medium, 2 high.</summary>
    public const string Gfx = "Gfx";

    /// <summary>The music's volume in thousandths of the slider (0 silence, 1000 full); absent is full.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>The effects' volume, as <see cref="MusicVolume"/>.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>The gorilla's own sounds' volume, as <see cref="MusicVolume"/>.</summary>
    public const string GorillaVolume = "GorillaVolume";

    /// <summary>The player's keys where they differ from the defaults: "Action=Key,Key;..." (see <see cref="Menu.KeyBindings"/>).</summary>
    public const string Controls = "Controls";

    /// <summary>The interface's text size in percent: 100, 125 or 150; absent is 100.</summary>
    public const string TextSize = "TextSize";

    /// <summary>Frames per second the window is held to: 0 follows the display (vertical sync), else 30, 60 or 120; absent is 0.</summary>
    public const string FrameCap = "FrameCap";
}
