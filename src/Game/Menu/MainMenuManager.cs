namespace Silverback.Game.Menu;

/// <summary>The main menu. Its static members are the values shared by the whole program run.</summary>
public partial class MainMenuManager
{
    /// <summary>Coin balance while the program runs; every change is written to "coin" at once.</summary>
    public static int coins;

    /// <summary>Sound on for the next level.</summary>
    public static bool volume;

    public static bool checkofStart;
    public static bool notFirstTime;
}
