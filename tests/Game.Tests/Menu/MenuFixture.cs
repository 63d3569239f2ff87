/*
 * Builds and drives one headless run of the program for the menu tests. The constructor fills the
 * store, starts the game and the ads system, then loads the menu; afterwards tests click controls,
 * advance the host and read the store, the recorded writes and the events. Disposing the fixture
 * disposes its host.
 */
using Silverback.Game.Ads;
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Game.Tests.Session;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Menu;

/// <summary>A fresh program run with the menu scene loaded, stepped by exact frames of 0.02 s.</summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingBackend Backend = new();
    public readonly ProgressStore Store;
    public readonly AnalyticsService Analytics = new(null);

    /// <summary>
    /// The order matters: the store is filled and the network state set before the game begins,
    /// because the start reads them. The write record is emptied after that, so it holds what the
    /// menu and the test write, not the preparation.
    /// </summary>
    public MenuFixture(Action<ProgressStore>? before = null, bool offline = false, Func<string, bool>? knownKey = null)
    {
        Store = new ProgressStore(Backend);
        // what the store held when the program started
        before?.Invoke(Store);
        Host = new HeadlessHost() { FrameTime = 0.02f };
        if (offline) Host.Runtime.Application.internetReachability = NetworkReachability.NotReachable;
        GameRun.Begin(Host.Runtime, Store, Analytics, knownKey);
        AdsSystem.Install(Host.Runtime, new AdNetworkSettings { LatencySeconds = 0.1 });
        Backend.Writes.Clear();
        LoadMenu();
    }

    /// <summary>
    /// Can be called again for a later menu start in the same run. The ad controller exists only
    /// once the scene is loaded, and its test mode must be set before the first frame.
    /// </summary>
    public void LoadMenu()
    {
        Host.Runtime.Scenes.LoadSceneNow(MenuScene.BuildIndex);
        // test mode: no consent form over the menu
        GoogleAdMobControllerM.Instance!.TestAds = true;
        Host.RunFrames(1);
    }

    public Runtime Rt => Host.Runtime;
    /// <summary>
    /// Looked up at each use, since a reload replaces the scene's objects and a kept reference
    /// would point at the old ones.
    /// </summary>
    public MainMenuManager Menu => Rt.FindObjectOfType<MainMenuManager>()!;
    public MenuScreens Screens => Rt.FindObjectOfType<MenuScreens>()!;
    /// <summary>
    /// Inactive objects are included so that the component is found while its panel is closed.
    /// </summary>
    public Lock_Levels Locks => Rt.FindObjectOfType<Lock_Levels>(includeInactive: true)!;
    public Graphics_Audio Settings => Rt.FindObjectOfType<Graphics_Audio>(includeInactive: true)!;
    public List<string> Events => Analytics.Events;
    /// <summary>Interstitials the network put on the screen.</summary>
    public int InterstitialShows => Rt.GetSystem<AdsSystem>().Network.Log.Entries.FindAll(e => e.Format == "interstitial" && e.Operation == "show").Count;
    public UISystem UI => Rt.GetSystem<UISystem>();

    /// <summary>Clicks a visible control by name as the player would.</summary>
    public void Click(string name)
    {
        // The rebuild brings the list of controls up to date with changes made since the last
        // frame. A button that is missing throws, one that refuses the press fails the assertion,
        // and the frame run after a good press adds 0.02 s to any timing.
        UI.Rebuild();
        var b = UI.FindButton(name) ?? throw new InvalidOperationException($"no visible button '{name}'");
        Assert.True(b.Click(), $"'{name}' could not be clicked");
        Host.RunFrames(1);
    }

    public bool Shows(string name) => Rt.Find(name) != null;

    public void Dispose() => Host.Dispose();
}
