using System.Globalization;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Game.Menu;

/// <summary>
/// The level-select screen: opens the buttons of the open levels, then highlights the highest
/// open one and shows the category it belongs to. Rebuilt from the store at every start.
/// </summary>
public class Lock_Levels : Behaviour
{
    public Button[] LevelButton = new Button[LevelCatalogue.Count];
    public GameObject[] LockImage = new GameObject[LevelCatalogue.Count];
    public int highestLevelUnlocked;
    public Animator[] levelAnimation = new Animator[LevelCatalogue.Count];
    public GameObject[] setTrue = new GameObject[LevelCatalogue.ChapterCount];

    private static readonly string[] Keys = MakeKeys();

    private static string[] MakeKeys()
    {
        var keys = new string[LevelCatalogue.Count];
        for (int k = 1; k <= LevelCatalogue.Count; k++) keys[k - 1] = k.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    protected override void Start()
    {
        Manage();
        Invoke(ActivateAnimation, 0.1f);
        Invoke(ActivateLevelCategory, 0.2f);
    }

    private void Manage()
    {
        var store = ProgressStore.Instance;
        store.WriteString("1", StoreKeys.Unlocked);
        for (int k = 1; k <= LevelCatalogue.Count; k++)
        {
            // exact match: "Unlocked" or "unlocked " is still locked
            if (!string.Equals(store.ReadString(Keys[k - 1]), StoreKeys.Unlocked, StringComparison.Ordinal)) continue;
            LevelButton[k - 1].interactable = true;
            LockImage[k - 1].SetActive(false);
            highestLevelUnlocked = k - 1;
        }
        // the keyboard starts on the level the highlight will point at
        LevelButton[highestLevelUnlocked].preferredFocus = true;
    }

    public void ActivateAnimation()
    {
        if (highestLevelUnlocked >= 0 && highestLevelUnlocked < LevelCatalogue.Count) levelAnimation[highestLevelUnlocked].enabled = true;
    }

    /// <summary>Which category object belongs to a level index (its level's chapter); -1 for none.</summary>
    public static int CategoryOf(int levelIndex) => levelIndex >= 0 && levelIndex < LevelCatalogue.Count ? LevelCatalogue.Levels[levelIndex].Chapter : -1;

    public void ActivateLevelCategory()
    {
        int c = CategoryOf(highestLevelUnlocked);
        if (c >= 0) setTrue[c].SetActive(true);
    }
}
