namespace Silverback.Game.Content;

/// <summary>
/// How the introduction shot frames one boss, in world units for its first beast: the trailing
/// shot's distance behind and height above it, the side shot's distance, and the height on its
/// body both look at. Each is worked out from the body (height h, length l, scaled): looking at
/// half its height, the trail sits half its length plus 1.4 h behind and half h above its back,
/// the side view 1.6 h or half its length away, whichever is more, plus 3; so the whole body,
/// head included, stays inside the frame (checked by eye at 1280x720 and 1920x1080).
/// </summary>
public sealed record BossShot(float TrailDistance, float TrailHeight, float SideDistance, float LookHeight);

public static class BossShots
{
    private static readonly Dictionary<string, BossShot> Table = new()
    {
        ["Lion"] = new(7.2f, 2.7f, 6.8f, 1.2f),
        ["Bear"] = new(6.9f, 2.8f, 7.0f, 1.25f),
        ["Velociraptor"] = new(6.1f, 2.6f, 6.4f, 1.05f),
        ["Spinosaurus"] = new(13.9f, 4.5f, 12.6f, 3f),
        ["Crocodile"] = new(8.1f, 2.5f, 6.8f, 1f),
        ["Werewolf"] = new(7.3f, 3.2f, 8.3f, 1.65f),
        ["Rhinoceros"] = new(8.5f, 3.1f, 8f, 1.55f),
        ["Carnotaurus"] = new(10f, 3.5f, 9.4f, 2f),
        ["Golem"] = new(8.7f, 3.8f, 10.4f, 2.3f),
        ["Cyclops"] = new(10.2f, 4.1f, 11.2f, 2.55f),
        ["Ogre"] = new(8.7f, 3.6f, 9.6f, 2.05f),
        ["Troll"] = new(9.5f, 3.9f, 10.5f, 2.35f),
        ["Tyrannosaur"] = new(16.1f, 4.6f, 12.9f, 3.1f),
        ["Goblin"] = new(6.2f, 2.9f, 7.5f, 1.4f),
    };

    /// <summary>The framing of a boss drawn <paramref name="grown"/> times its kind's size (a second, bigger beast).</summary>
    public static BossShot For(string boss, float grown = 1f)
    {
        var s = Table.TryGetValue(boss, out var shot) ? shot : new BossShot(8f, 3f, 8f, 1.5f);
        return new BossShot(s.TrailDistance * grown, s.TrailHeight * grown, s.SideDistance * grown, s.LookHeight * grown);
    }
}
