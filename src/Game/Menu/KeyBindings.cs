using System.Text;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Menu;

/// <summary>One action the player can bind: its name on screen, its default keys and its pad button.</summary>
/// <param name="Keys">key names as the host names them (the window's: "Space", "LeftShift", "J")</param>
/// <param name="Pad">the pad control, shown beside the keys (pads are not rebound)</param>
public sealed record ControlAction(string Id, string Title, string[] Keys, string Pad);

/// <summary>
/// The player's keys for each action, one set per program run (the runtime's): read from the
/// store at the start, changed on the CONTROLS screen, and read by the host's input map and
/// by every on-screen label that names a key. <see cref="Version"/> moves on every change.
/// </summary>
public sealed class KeyBindings : EngineSystem
{
    public const string MoveForward = "Move Forward";
    public const string MoveBack = "Move Back";
    public const string MoveLeft = "Move Left";
    public const string MoveRight = "Move Right";

    /// <summary>Every action the CONTROLS screen lists, in its order, with the defaults.</summary>
    public static readonly ControlAction[] Actions =
    [
        new(MoveForward, "MOVE FORWARD", ["W", "Up"], "Left stick"),
        new(MoveBack, "MOVE BACK", ["S", "Down"], "Left stick"),
        new(MoveLeft, "MOVE LEFT", ["A", "Left"], "Left stick"),
        new(MoveRight, "MOVE RIGHT", ["D", "Right"], "Left stick"),
        new(InputActions.Attack, "ATTACK", ["J"], "A"),
        new(InputActions.Sprint, "RUN", ["LeftShift", "RightShift"], "LB"),
        new(GameActions.Roar, "ROAR", ["R"], "B"),
        new(GameActions.LockOn, "LOCK ON", ["Space", "F"], "X"),
        new(GameActions.Cancel, "CANCEL DASH", ["C"], "Y"),
        new(GameActions.Revive, "REVIVE", ["V"], "Y"),
        new(InputActions.Pause, "PAUSE", ["Escape", "P"], "Start"),
        new(InputActions.Confirm, "CONFIRM", ["Enter", "KpEnter"], "A"),
        new(InputActions.Dodge, "DODGE", ["L", "LeftControl"], "RT"),
    ];

    /// <summary>Keys the window keeps for itself (overlay, fullscreen, screenshot) or the focus ring's Tab.</summary>
    public static readonly string[] Reserved = ["F3", "F11", "F12", "Tab"];

    private string[][] _keys = Defaults();

    /// <summary>The bindings of a program run.</summary>
    public static KeyBindings Of(Runtime rt) => rt.GetSystem<KeyBindings>();

    /// <summary>Moves on every change, so the input map and the labels know to look again.</summary>
    public int Version { get; private set; }

    /// <summary>Which key names the host knows; a stored name it does not know is dropped. Null: all.</summary>
    public Func<string, bool>? KnownKey { get; set; }

    private static string[][] Defaults()
    {
        var keys = new string[Actions.Length][];
        for (int i = 0; i < Actions.Length; i++) keys[i] = (string[])Actions[i].Keys.Clone();
        return keys;
    }

    public static int IndexOf(string action)
    {
        for (int i = 0; i < Actions.Length; i++)
            if (Actions[i].Id == action) return i;
        throw new ArgumentException($"no bindable action '{action}'", nameof(action));
    }

    /// <summary>The keys bound to an action now (do not change the array).</summary>
    public IReadOnlyList<string> KeysOf(string action) => _keys[IndexOf(action)];

    public IReadOnlyList<string> KeysAt(int index) => _keys[index];

    /// <summary>The action that has <paramref name="key"/>, or -1.</summary>
    public int Holder(string key)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (Array.IndexOf(_keys[i], key) >= 0) return i;
        return -1;
    }

    /// <summary>What binding <paramref name="key"/> to action <paramref name="index"/> would meet: null when it may.</summary>
    public string? Refusal(int index, string key)
    {
        if (Array.IndexOf(Reserved, key) >= 0) return $"{Show(key)} IS THE WINDOW'S OWN KEY";
        int holder = Holder(key);
        if (holder >= 0 && holder != index) return $"{Show(key)} IS TAKEN BY {Actions[holder].Title}";
        return null;
    }

    /// <summary>Binds <paramref name="key"/> alone to action <paramref name="index"/>; false (nothing changes) when refused.</summary>
    public bool Bind(int index, string key)
    {
        if (Refusal(index, key) != null) return false;
        _keys[index] = [key];
        Version++;
        return true;
    }

    /// <summary>Every action back to its default keys.</summary>
    public void ResetToDefaults()
    {
        _keys = Defaults();
        Version++;
    }

    /// <summary>The text the store keeps: "Action=Key,Key;Action=Key", only what differs from the defaults.</summary>
    public string Serialise()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Actions.Length; i++)
        {
            if (_keys[i].AsSpan().SequenceEqual(Actions[i].Keys)) continue;
            if (sb.Length > 0) sb.Append(';');
            sb.Append(Actions[i].Id).Append('=').AppendJoin(',', _keys[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Puts the defaults back, then the stored text over them. An unknown action or key is left
    /// out; a text that would give one key to two actions is not used at all (a damaged or
    /// hand-edited value must not leave an action that no key reaches).
    /// </summary>
    public void Load(string stored)
    {
        var keys = Defaults();
        foreach (var part in stored.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) continue;
            string id = part[..eq].Trim();
            int index = Array.FindIndex(Actions, a => a.Id == id);
            if (index < 0) continue;
            var names = part[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(IsUsable).Distinct().ToArray();
            if (names.Length > 0) keys[index] = names;
        }
        var seen = new HashSet<string>();
        bool clash = keys.SelectMany(k => k).Any(k => !seen.Add(k));
        _keys = clash ? Defaults() : keys;
        Version++;
    }

    private bool IsUsable(string name) =>
        name.Length is > 0 and <= 24 && name.All(char.IsAsciiLetterOrDigit) && Array.IndexOf(Reserved, name) < 0 && (KnownKey?.Invoke(name) ?? true);

    /// <summary>Reads the player's keys from the store (a new program run).</summary>
    public void LoadFrom(ProgressStore store) => Load(store.ReadString(StoreKeys.Controls));

    /// <summary>Writes the player's keys to the store.</summary>
    public void SaveTo(ProgressStore store) => store.WriteString(StoreKeys.Controls, Serialise());

    /// <summary>A key's name as the player reads it.</summary>
    public static string Show(string key) => key switch
    {
        "LeftShift" => "Shift",
        "RightShift" => "Right Shift",
        "LeftControl" => "Ctrl",
        "RightControl" => "Right Ctrl",
        "LeftAlt" => "Alt",
        "RightAlt" => "Alt Gr",
        "Escape" => "Esc",
        "KpEnter" => "Num Enter",
        "Up" => "↑",
        "Down" => "↓",
        "Left" => "←",
        "Right" => "→",
        "Zero" => "0",
        "One" => "1",
        "Two" => "2",
        "Three" => "3",
        "Four" => "4",
        "Five" => "5",
        "Six" => "6",
        "Seven" => "7",
        "Eight" => "8",
        "Nine" => "9",
        "Backspace" => "Backspace",
        _ when key.StartsWith("Kp", StringComparison.Ordinal) && key.Length > 2 => "Num " + key[2..],
        _ => key,
    };

    /// <summary>All of an action's keys for the CONTROLS screen: "Space, F".</summary>
    public string ShowKeys(int index) => string.Join(", ", _keys[index].Select(Show));

    /// <summary>The hint a control carries: its first key and its pad button, "Space / X".</summary>
    public string Hint(string action)
    {
        int i = IndexOf(action);
        return Show(_keys[i][0]) + " / " + Actions[i].Pad;
    }

    /// <summary>The first key of an action, as shown.</summary>
    public string Key(string action) => Show(_keys[IndexOf(action)][0]);
}
