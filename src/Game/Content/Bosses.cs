using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>One boss: its look and how hard it fights.</summary>
public sealed record BossSpec(
    string Name,
    BodyPlan Plan,
    Color Main,
    Color Accent,
    CreatureExtras Extras,
    float Scale,
    int Health,
    int Damage,
    float Cooldown,
    float Speed);

/// <summary>The bosses of the fifteen boss levels, getting tougher along the way.</summary>
public static class Bosses
{
    private static Color Hex(uint rgb) => Color.FromHex(rgb);

    /// <summary>Boss of a level (1 to 19), or null on a bonus level.</summary>
    public static BossSpec? ForLevel(int level)
    {
        var info = Session.LevelCatalogue.Find(level);
        if (info == null || info.IsBonus) return null;
        int k = info.ShownNumber - 1;
        var (plan, main, accent, extras, scale) = Looks[info.Boss];
        // toughness grows with the shown number: more health, harder and faster hits
        return new BossSpec(
            info.Boss, plan, main, accent, extras, scale,
            Health: 170 + 50 * k,
            Damage: 4 + k / 2,
            Cooldown: 1.9f - 0.035f * k,
            Speed: 3.2f + 0.12f * k);
    }

    private static readonly Dictionary<string, (BodyPlan, Color, Color, CreatureExtras, float)> Looks = new()
    {
        ["Lion"] = (BodyPlan.Quadruped, Hex(0xC8963E), Hex(0x7A4A1C), CreatureExtras.Mane, 1.1f),
        ["Bear"] = (BodyPlan.Quadruped, Hex(0x5A3B23), Hex(0x3A2615), CreatureExtras.Ears, 1.35f),
        ["Velociraptor"] = (BodyPlan.Dinosaur, Hex(0x6F8F3A), Hex(0xC9B77A), CreatureExtras.None, 0.8f),
        ["Spinosaurus"] = (BodyPlan.Dinosaur, Hex(0x4E6B5A), Hex(0xB8A77F), CreatureExtras.Sail, 1.55f),
        ["Crocodile"] = (BodyPlan.Reptile, Hex(0x3F5A2A), Hex(0x8C8A55), CreatureExtras.None, 1.5f),
        ["Werewolf"] = (BodyPlan.Humanoid, Hex(0x4A4540), Hex(0x6E655C), CreatureExtras.Ears | CreatureExtras.Snout | CreatureExtras.Glow, 1.15f),
        ["Rhinoceros"] = (BodyPlan.Quadruped, Hex(0x8A8580), Hex(0x6A6560), CreatureExtras.Horn, 1.6f),
        ["Carnotaurus"] = (BodyPlan.Dinosaur, Hex(0x9B3B2A), Hex(0xD9A066), CreatureExtras.Horn, 1.45f),
        ["Golem"] = (BodyPlan.Humanoid, Hex(0x7C7F83), Hex(0x55585C), CreatureExtras.Stone | CreatureExtras.Glow, 1.6f),
        ["Cyclops"] = (BodyPlan.Humanoid, Hex(0xB08968), Hex(0x6B4F3A), CreatureExtras.OneEye | CreatureExtras.Club, 1.8f),
        ["Ogre"] = (BodyPlan.Humanoid, Hex(0x7D8B4A), Hex(0x5C4B32), CreatureExtras.Club, 1.75f),
        ["Troll"] = (BodyPlan.Humanoid, Hex(0x5E7A6E), Hex(0x3E4F47), CreatureExtras.Ears | CreatureExtras.Club, 1.9f),
        ["Tyrannosaur"] = (BodyPlan.Dinosaur, Hex(0x5B4A3A), Hex(0xA8926F), CreatureExtras.None, 2.1f),
        ["Goblin"] = (BodyPlan.Humanoid, Hex(0x5F9E3C), Hex(0x4A3B2A), CreatureExtras.Ears | CreatureExtras.Glow, 1.0f),
    };
}
