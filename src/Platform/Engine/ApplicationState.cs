namespace Silverback.Platform.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Whether the application is in front of the player or behind other windows (or minimised).</summary>
public enum AppState { Foreground, Background }

/// <summary>What the game may ask of the device it runs on. The host fills it in.</summary>
public sealed class ApplicationState
{
    public NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public bool runInBackground { get; set; }
    public int targetFrameRate { get; set; } = 60;
    /// <summary>Frames wait for the display's refresh (the host keeps <see cref="targetFrameRate"/> as a ceiling).</summary>
    public bool vSync { get; set; } = true;
    /// <summary>How much larger than designed the interface's text is drawn: 1, 1.25 or 1.5.</summary>
    public float textScale { get; set; } = 1f;
    public bool isFocused { get; private set; } = true;
    public bool isMinimized { get; private set; }
    public int systemMemorySize { get; set; } = 4096;
    public int qualityLevel { get; set; } = 1;
    public bool cursorVisible { get; set; } = true;
    public bool QuitRequested { get; private set; }
    public int VibrateCount { get; private set; }
    public string DataPath { get; set; } = "";

    /// <summary>Addresses the game asked to open (the host opens http and https ones).</summary>
    public List<string> OpenedUrls { get; } = new();

    public event Action<string>? UrlOpened;
    public event Action<bool>? FocusChanged;
    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    public event Action<bool>? PauseChanged;
    /// <summary>The app-state notification: every change between foreground and background, on the main thread.</summary>
    public event Action<AppState>? StateChanged;

    public AppState State => isFocused && !isMinimized ? AppState.Foreground : AppState.Background;

    /// <summary>
    /// In the background without leave to run there: the frame loop advances nothing (no game
    /// time, no routines, no sound) until the application is in front again.
    /// </summary>
    public bool IsSuspended => State == AppState.Background && !runInBackground;

    public void Quit() => QuitRequested = true;
    public void Vibrate() => VibrateCount++;

    public void OpenURL(string url)
    {
        OpenedUrls.Add(url);
        UrlOpened?.Invoke(url);
    }

    /// <summary>The host reports the window's focus; the minimised flag stays as it was.</summary>
    public void ReportFocus(bool focused) => ReportWindow(focused, isMinimized);

    /// <summary>The host reports its window every frame; the notifications go out only on a change.</summary>
    public void ReportWindow(bool focused, bool minimized)
    {
        var before = State;
        bool focusChanged = isFocused != focused;
        isFocused = focused;
        isMinimized = minimized;
        if (focusChanged) Raise(FocusChanged, focused);
        var now = State;
        if (now == before) return;
        Raise(PauseChanged, now == AppState.Background);
        Raise(StateChanged, now);
    }

    /// <summary>Where a listener's exception is reported (the runtime's log); the other listeners still hear.</summary>
    internal Action<string>? ListenerFailed { get; set; }

    // a listener that throws must not stop the others, nor the host that reported the change
    private void Raise<T>(Action<T>? listeners, T value)
    {
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try
            {
                ((Action<T>)d).Invoke(value);
            }
            catch (Exception e)
            {
                ListenerFailed?.Invoke($"a listener of the application's state failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

public static class Application
{
    private static ApplicationState S => Runtime.Current.Application;
    public static NetworkReachability internetReachability => S.internetReachability;
    public static bool runInBackground { get => S.runInBackground; set => S.runInBackground = value; }
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static bool isFocused => S.isFocused;
    public static string persistentDataPath => S.DataPath;
    public static void Quit() => S.Quit();
    public static void OpenURL(string url) => S.OpenURL(url);
}

public static class Handheld
{
    public static void Vibrate() => Runtime.Current.Application.Vibrate();
}

public static class SystemInfo
{
    public static int systemMemorySize => Runtime.Current.Application.systemMemorySize;
}

public static class QualitySettings
{
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true) =>
        Runtime.Current.Application.qualityLevel = Math.Clamp(level, 0, 2);

    public static int GetQualityLevel() => Runtime.Current.Application.qualityLevel;
}

public static class Cursor
{
    public static bool visible { get => Runtime.Current.Application.cursorVisible; set => Runtime.Current.Application.cursorVisible = value; }
}
