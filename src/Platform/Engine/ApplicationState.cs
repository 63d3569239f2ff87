using System.Numerics;

namespace Silverback.Platform.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the game may ask of the device it runs on. The host fills it in.</summary>
public sealed class ApplicationState
{
    public NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public bool runInBackground { get; set; }
    public int targetFrameRate { get; set; } = 60;
    public bool isFocused { get; set; } = true;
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
    public event Action<bool>? PauseChanged;

    public void Quit() => QuitRequested = true;
    public void Vibrate() => VibrateCount++;

    public void OpenURL(string url)
    {
        OpenedUrls.Add(url);
        UrlOpened?.Invoke(url);
    }

    /// <summary>The host reports focus and pause changes (the app going to the background).</summary>
    public void ReportFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        FocusChanged?.Invoke(focused);
        PauseChanged?.Invoke(!focused);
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
