using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Menu;

/// <summary>
/// The settings panel's text size (100, 125 or 150 %) and frame rate (the display's vertical
/// sync, or a cap of 30, 60 or 120 frames a second): kept in the store, applied at once and at
/// the start of every run. The active marker of each row shows the choice.
/// </summary>
public class DisplaySettings : Behaviour
{
    public static readonly int[] TextSizes = [100, 125, 150];
    /// <summary>0 is vertical sync; the others are caps in frames a second.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120];

    public GameObject[] TextMarkers = new GameObject[3];
    public GameObject[] FrameMarkers = new GameObject[4];

    protected override void OnEnable() => ShowMarkers();

    public void SetTextSize(int percent)
    {
        if (Array.IndexOf(TextSizes, percent) < 0) return;
        ProgressStore.Instance.WriteInt(StoreKeys.TextSize, percent);
        Apply(Runtime.Application, ProgressStore.Instance);
        ShowMarkers();
    }

    public void SetFrameCap(int cap)
    {
        if (Array.IndexOf(FrameCaps, cap) < 0) return;
        ProgressStore.Instance.WriteInt(StoreKeys.FrameCap, cap);
        Apply(Runtime.Application, ProgressStore.Instance);
        ShowMarkers();
    }

    private void ShowMarkers()
    {
        var store = ProgressStore.Instance;
        int text = Array.IndexOf(TextSizes, KeptTextSize(store)), frames = Array.IndexOf(FrameCaps, KeptFrameCap(store));
        for (int k = 0; k < TextMarkers.Length; k++) TextMarkers[k]?.SetActive(k == text);
        for (int k = 0; k < FrameMarkers.Length; k++) FrameMarkers[k]?.SetActive(k == frames);
    }

    /// <summary>The kept text size in percent; 100 when none (or one the game never writes) is kept.</summary>
    public static int KeptTextSize(ProgressStore store)
    {
        int v = store.ReadInt(StoreKeys.TextSize, 100);
        return Array.IndexOf(TextSizes, v) >= 0 ? v : 100;
    }

    /// <summary>The kept frame cap; vertical sync (0) when none is kept.</summary>
    public static int KeptFrameCap(ProgressStore store)
    {
        int v = store.ReadInt(StoreKeys.FrameCap, 0);
        return Array.IndexOf(FrameCaps, v) >= 0 ? v : 0;
    }

    /// <summary>The kept text size and frame rate onto the application (the host follows it).</summary>
    public static void Apply(ApplicationState app, ProgressStore store)
    {
        app.textScale = KeptTextSize(store) / 100f;
        int cap = KeptFrameCap(store);
        app.vSync = cap == 0;
        // with vertical sync the cap only keeps a display without it (or a virtual one) from racing
        app.targetFrameRate = cap == 0 ? 60 : cap;
    }
}
