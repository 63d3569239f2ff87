namespace Silverback.Game;

/// <summary>The game's own input actions, beside the generic ones; the host maps keys and pads onto them.</summary>
public static class GameActions
{
    public const string Roar = "Roar";
    public const string LockOn = "LockOn";
    public const string Cancel = "Cancel";
    public const string Revive = "Revive";
}
