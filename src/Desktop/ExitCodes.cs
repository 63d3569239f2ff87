namespace Silverback.Desktop;

/// <summary>What the program's exit code tells a script (README lists them).</summary>
public static class ExitCodes
{
    /// <summary>A normal end, closing the window included.</summary>
    public const int Ok = 0;

    /// <summary>An unexpected error, or a screenshot that was asked for and could not be written.</summary>
    public const int Failed = 1;

    /// <summary>A bad option, or a data folder that cannot be used.</summary>
    public const int BadInput = 2;

    /// <summary>No display to open a window on (or no window could be made there).</summary>
    public const int NoDisplay = 3;
}
