using System.Globalization;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Menu;

/// <summary>
/// The level-select screen: opens the buttons of the open levels, then highlights the highest
/// open one and shows the category it belongs to. Rebuilt from the store at every start.
/// </summary>
public class Lock_Levels : Behaviour
{
    public const int LevelCount = 19;

    public Button[] LevelButton = new Button[LevelCount];
    public GameObject[] LockImage = new GameObject[LevelCount];
    public int highestLevelUnlocked;
    public Animator[] levelAnimation = new Animator[LevelCount];
    public GameObject[] setTrue = new GameObject[7];

    private static readonly string[] Keys = MakeKeys();

    private static string[] MakeKeys()
    {
        var keys = new string[LevelCount];
        for (int k = 1; k <= LevelCount; k++) keys[k - 1] = k.ToString(CultureInfo.InvariantCulture);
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
        for (int k = 1; k <= LevelCount; k++)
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
        if (highestLevelUnlocked is >= 0 and < LevelCount) levelAnimation[highestLevelUnlocked].enabled = true;
    }

    /// <summary>Which category object belongs to a level index: three levels each, the last alone; -1 for none.</summary>
    public static int CategoryOf(int levelIndex) => levelIndex is >= 0 and < LevelCount ? levelIndex / 3 : -1;

    public void ActivateLevelCategory()
    {
        int c = CategoryOf(highestLevelUnlocked);
        if (c >= 0) setTrue[c].SetActive(true);
    }
}
