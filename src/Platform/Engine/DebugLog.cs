namespace Silverback.Platform.Engine;

/// <summary>The debug log, with the one switch that silences it for the whole program.</summary>
public sealed class DebugLog
{
    public bool logEnabled { get; set; } = true;
    public TextWriter Output { get; set; } = Console.Error;

    /// <summary>Lines written this run, kept for tests (bounded).</summary>
    public List<string> Recent { get; } = new();

    public void Write(string level, string message)
    {
        if (!logEnabled) return;
        string line = level.Length == 0 ? message : $"{level}: {message}";
        if (Recent.Count > 200) Recent.RemoveAt(0);
        Recent.Add(line);
        try { Output.WriteLine(line); } catch (IOException) { }
    }

    public void Info(string m) => Write("", m);
    public void Warning(string m) => Write("warning", m);
    public void Error(string m) => Write("error", m);

    /// <summary>Faults are reported even with the log off: the player must not lose them silently.</summary>
    internal void Fault(string m)
    {
        try { Console.Error.WriteLine($"error: {m}"); } catch (IOException) { }
        if (!ReferenceEquals(Output, Console.Error))
            try { Output.WriteLine($"error: {m}"); } catch (IOException) { }
        if (Recent.Count > 200) Recent.RemoveAt(0);
        Recent.Add(m);
    }
}

public static class Debug
{
    public static DebugLog Logger => Runtime.Current.Log;
    public static void Log(object? message) => Runtime.Current.Log.Info(message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Runtime.Current.Log.Warning(message?.ToString() ?? "null");
    public static void LogError(object? message) => Runtime.Current.Log.Error(message?.ToString() ?? "null");
}
