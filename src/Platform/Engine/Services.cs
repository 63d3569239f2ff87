/*
 * Keeps one runtime's log, random numbers, device settings and screen size in instance classes,
 * with static classes in front of them for game code. A static call looks up Runtime.Current each
 * time it runs, so it follows a change of the current runtime. Requests to quit, vibrate or open
 * an address only leave a record or raise an event here; acting on them is left to the host, which
 * in turn sets properties and calls ReportFocus.
 */
using System.Numerics;

namespace Silverback.Platform.Engine;

/// <summary>The debug log, with the one switch that silences it for the whole program.</summary>
public sealed class DebugLog
{
    public bool logEnabled { get; set; } = true;
    public TextWriter Output { get; set; } = Console.Error;

    /// <summary>Lines written this run, kept for tests (bounded).</summary>
    public List<string> Recent { get; } = new();

    /// <summary>
    /// With the log off, nothing reaches Recent either. An empty level drops the prefix: Info gives
    /// "x" where Warning gives "warning: x".
    /// </summary>
    public void Write(string level, string message)
    {
        if (!logEnabled) return;
        string line = level.Length == 0 ? message : $"{level}: {message}";
        // The check runs before the add, so the list grows to 201 entries and then drops its
        // oldest for each new one.
        if (Recent.Count > 200) Recent.RemoveAt(0);
        Recent.Add(line);
        // The line is already in Recent, so an IOException costs only the output and does not
        // reach the caller; other exceptions still pass.
        try { Output.WriteLine(line); } catch (IOException) { }
    }

    public void Info(string m) => Write("", m);
    public void Warning(string m) => Write("warning", m);
    public void Error(string m) => Write("error", m);

    /// <summary>Faults are reported even with the log off: the player must not lose them silently.</summary>
    internal void Fault(string m)
    {
        // Goes to Console.Error, not to Output, so redirecting the log does not move faults.
        // Recent gets the message without the prefix.
        try { Console.Error.WriteLine($"error: {m}"); } catch (IOException) { }
        if (Recent.Count > 200) Recent.RemoveAt(0);
        Recent.Add(m);
    }
}

public static class Debug
{
    public static DebugLog Logger => Runtime.Current.Log;
    /// <summary>
    /// A null message is logged as the word null instead of throwing.
    /// </summary>
    public static void Log(object? message) => Runtime.Current.Log.Info(message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Runtime.Current.Log.Warning(message?.ToString() ?? "null");
    public static void LogError(object? message) => Runtime.Current.Log.Error(message?.ToString() ?? "null");
}

/// <summary>One seedable source of uniform random numbers for the whole game.</summary>
public sealed class RandomSource
{
    private System.Random _r;

    public RandomSource(int seed) => _r = new System.Random(seed);

    /// <summary>
    /// Replaces the generator, so the same seed followed by the same calls gives the same numbers
    /// again.
    /// </summary>
    public void Seed(int seed) => _r = new System.Random(seed);

    /// <summary>Integer in [min, max); max when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);

    /// <summary>
    /// The cast to float can round a draw just below 1 up to 1, so value * count can equal count.
    /// </summary>
    public float value => (float)_r.NextDouble();

    public Vector3 insideUnitSphere
    {
        get
        {
            // Draws points in the enclosing cube until one falls in the ball, which keeps them
            // uniform; about 52% pass. Each try takes three draws, so how far the sequence
            // advances varies from call to call.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>The random source of the current runtime.</summary>
public static class Rand
{
    /// <summary>
    /// An empty range gives min and draws nothing: Range(5, 3) is 5 and leaves the sequence where
    /// it was.
    /// </summary>
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float value => Runtime.Current.Random.value;
    public static Vector3 insideUnitSphere => Runtime.Current.Random.insideUnitSphere;
    public static Vector2 insideUnitCircle => Runtime.Current.Random.insideUnitCircle;
}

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
        // Recorded before the event, so the entry stays even if a handler throws.
        OpenedUrls.Add(url);
        UrlOpened?.Invoke(url);
    }

    /// <summary>The host reports focus and pause changes (the app going to the background).</summary>
    public void ReportFocus(bool focused)
    {
        // Repeated reports are dropped, so handlers run only on a change. The state is set before
        // the events, so a handler reading isFocused sees the new value. Losing focus sends false
        // to FocusChanged, then true to PauseChanged.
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
    /// <summary>
    /// Clamps to 0..2, so 7 becomes 2 and -1 becomes 0; writing qualityLevel on the state directly
    /// skips the clamp.
    /// </summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true) =>
        Runtime.Current.Application.qualityLevel = Math.Clamp(level, 0, 2);

    public static int GetQualityLevel() => Runtime.Current.Application.qualityLevel;
}

public static class Cursor
{
    public static bool visible { get => Runtime.Current.Application.cursorVisible; set => Runtime.Current.Application.cursorVisible = value; }
}

/// <summary>Size of the drawing surface in pixels.</summary>
public sealed class ScreenState
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
}

public static class Screen
{
    public static int width => Runtime.Current.Screen.width;
    public static int height => Runtime.Current.Screen.height;
}
