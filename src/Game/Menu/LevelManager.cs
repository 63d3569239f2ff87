using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Menu;

/// <summary>One level button: stores the level, shows the loading screen, loads the gameplay scene 2 s later.</summary>
public class LevelManager : Behaviour
{
    public int lvlNbr;
    public GameObject Loading = null!;

    public void LevelButton()
    {
        ProgressStore.Instance.WriteInt(StoreKeys.Level, lvlNbr);
        Loading.SetActive(true);
        Invoke(wait, 2f);
    }

    private void wait() => SceneManager.LoadScene(SceneIndex.Gameplay);
}
