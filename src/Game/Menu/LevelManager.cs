using Silverback.Platform.Engine;

namespace Silverback.Game.Menu;

/// <summary>One level button: stores the level, shows the loading screen, loads the gameplay scene 2 s later.</summary>
public class LevelManager : Behaviour
{
    /// <summary>Build index of the gameplay scene.</summary>
    public const int GameplayScene = 1;

    public int lvlNbr;
    public GameObject Loading = null!;

    public void LevelButton()
    {
        ProgressStore.Instance.WriteInt("Level", lvlNbr);
        Loading.SetActive(true);
        Invoke(wait, 2f);
    }

    private void wait() => SceneManager.LoadScene(GameplayScene);
}
