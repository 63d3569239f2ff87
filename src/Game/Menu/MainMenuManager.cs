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

/// <summary>The menu component: shows the balance and starts a level.</summary>
public partial class MainMenuManager : Silverback.Platform.Engine.Behaviour
{
    public Silverback.Platform.UI.Text? coinText;

    protected override void Start()
    {
        volume = true;
        coins = ProgressStore.Instance.ReadInt(StoreKeys.Coin, coins);
        if (coinText != null) coinText.text = "Bananas: " + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Plays the last level played, or the first one.</summary>
    public void PlayLastLevel()
    {
        var store = ProgressStore.Instance;
        if (store.ReadInt(StoreKeys.Level) is < 1 or > Session.LevelCatalogue.Count) store.WriteInt(StoreKeys.Level, 1);
        Silverback.Platform.Engine.SceneManager.LoadScene(SceneIndex.Gameplay);
    }
}
