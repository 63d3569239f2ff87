namespace Silverback.Platform.Storage;

/// <summary>One stored value: an int when <see cref="Text"/> is null, otherwise a string.</summary>
internal readonly record struct PrefValue(int Int, string? Text)
{
    public static PrefValue Of(int value) => new(value, null);

    public static PrefValue Of(string value) => new(0, value);

    public bool IsInt => Text is null;
}
