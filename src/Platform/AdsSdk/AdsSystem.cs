using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Platform.AdsSdk;

/// <summary>
/// Plugs the ad network into a runtime: delivers its due callbacks at the start of each frame,
/// runs its main-thread queue at update, passes the app-state notification on, and
/// keeps the on-screen ads and the consent form in step with the network.
/// </summary>
public sealed class AdsSystem : EngineSystem
{
    private AdNetwork? _network;
    private AdOverlay? _overlay;

    /// <summary>
    /// After the UI's input step, which moves the focus on the consent form and the ad, and
    /// before the game's: what covers the screen takes the keys from the game.
    /// </summary>
    public override int Order => -90;

    // something covered the screen when the last frame was drawn (its closing press is its own)
    private bool _covered;

    /// <summary>The runtime's network; a quiet in-memory one when the host installed none.</summary>
    public AdNetwork Network => _network ??= Connect(new AdNetwork(clock: ClockOf(Runtime)));

    /// <summary>Gives the runtime a network built on its own clock (the host calls it before the first frame).</summary>
    public static AdNetwork Install(Runtime rt, AdNetworkSettings? settings = null, AdRequestLog? log = null, ConsentStore? consent = null)
    {
        var system = rt.GetSystem<AdsSystem>();
        var network = new AdNetwork(settings, log, ClockOf(rt), consent);
        system._network = system.Connect(network);
        // the views follow the new network (installing happens before the first frame)
        system._overlay = null;
        return network;
    }

    private static Func<double> ClockOf(Runtime rt) => () => rt.Time.unscaledTimeAsDouble;

    private AdNetwork Connect(AdNetwork n)
    {
        var app = Runtime.Application;
        n.Online = () => app.internetReachability != NetworkReachability.NotReachable;
        app.StateChanged -= OnAppStateChanged;
        app.StateChanged += OnAppStateChanged;
        n.CallbackFailed += ReportCallbackFault;
        return n;
    }

    private bool _reportedFault;

    private void ReportCallbackFault(Exception e)
    {
        // once: a fault in a handler that runs on every ad event must not flood the console;
        // it is reported even after the game switched its log off
        if (_reportedFault) return;
        _reportedFault = true;
        Runtime.Log.Fault($"an ad callback failed and the game went on without it: {e.GetType().Name}: {e.Message}");
    }

    private void OnAppStateChanged(AppState state) => Network.ReportAppState(state);

    /// <summary>The on-screen views of the ads and the consent form.</summary>
    public AdOverlay Overlay => _overlay ??= new AdOverlay(Runtime, Network);

    public override void OnInput()
    {
        var network = Network;
        var input = Runtime.Input;
        bool covered = _covered || network.Showing != null || network.Consent.FormShowing;
        // Escape or the pad's B closes an ad once its close control is there
        if (input.GetButtonDown(UIActions.Cancel) && network.Showing is { Closable: true } ad) ad.Close();
        network.Pump();
        // an ad or the consent form has the screen, as on a phone: the game gets no keys meanwhile
        if (covered) input.SuppressActions();
    }

    public override void OnUpdate(float dt) => Network.DrainMainThread(Runtime.RethrowExceptions);

    public override void OnLateUpdate()
    {
        Network.WaitForCallbacks();
        Overlay.Sync();
        _covered = Network.Showing != null || Network.Consent.FormShowing;
    }
}
