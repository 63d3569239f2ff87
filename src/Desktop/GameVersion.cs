using System.Reflection;

namespace Silverback.Desktop;

/// <summary>The game's version as the build stamped it (without the build's commit suffix).</summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }

    /// <summary>What the window's title bar says.</summary>
    public static string WindowTitle => "Silverback " + Text;
}
