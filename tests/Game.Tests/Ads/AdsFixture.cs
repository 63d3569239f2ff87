using Silverback.Game.Ads;
using Silverback.Game.Content;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.Storage;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Ads;

/// <summary>
/// A fresh program run with the ad controller of the scenes on an object of its own, over a
/// simulated network on the runtime's clock. Frames are exact; nothing waits on the wall clock.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly AdNetwork Network;
    public readonly GoogleAdMobControllerM Ads;
    public readonly ProgressStore Store = new(new MemoryKeyValueBackend());
    public DateTime Clock = new(2026, 6, 1, 12, 0, 0);

    public AdsFixture(bool testAds = true, double? fill = 1.0, int memoryMb = 4096, bool appOpen = false,
        bool online = true, Action<GoogleAdMobControllerM>? setup = null, bool start = true)
    {
        Host = new HeadlessHost(seed: 1) { FrameTime = 0.02f };
        GameRun.Begin(Host.Runtime, Store);
        Network = AdsSystem.Install(Host.Runtime, new AdNetworkSettings { FillRate = fill, LatencySeconds = 0.1 });
        Host.Runtime.Application.systemMemorySize = memoryMb;
        if (!online) Host.Runtime.Application.internetReachability = NetworkReachability.NotReachable;
        Ads = AdsContent.CreateController(Host.Runtime);
        Ads.TestAds = testAds;
        Ads.IsAppOpenAd = appOpen;
        Ads.LocalNow = () => Clock;
        setup?.Invoke(Ads);
        if (start) Settle();
    }

    /// <summary>Runs frames until the network has answered everything and the main thread has taken it in.</summary>
    public void Settle()
    {
        // at least one frame: a behaviour's Start, or a queued main-thread action, runs in it
        Host.RunFrames(1);
        Assert.True(Host.RunUntil(() => Network.PendingCount == 0 && Network.MainThreadQueued == 0, 2000), "the network never went quiet");
    }

    public List<AdLogEntry> Log => Network.Log.Entries;

    public int Count(string format, string operation) => Log.FindAll(e => e.Format == format && e.Operation == operation).Count;

    /// <summary>Lets the full-screen ad's close control appear and uses it.</summary>
    public void CloseFullScreen()
    {
        var ad = Network.Showing!;
        Host.Advance((float)ad.CloseAfter + 0.05f);
        Assert.True(ad.Close());
        Settle();
    }

    public void Dispose() => Host.Dispose();
}
