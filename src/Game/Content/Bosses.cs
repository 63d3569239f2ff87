using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>One boss: its model, its size and how hard it fights.</summary>
public sealed record BossSpec(string Name, Model Model, float Scale, BossBalance Fight)
{
    public int Health => Fight.Health;
    public int Damage => Fight.Damage;
    public float Cooldown => Fight.Cooldown;
    public float Speed => Fight.Speed;
    public float Reach => Fight.Reach;
}

/// <summary>The bosses of the fifteen boss levels; their numbers live in <see cref="Balance"/>.</summary>
public static class Bosses
{
    /// <summary>Boss of a level (1 to 19), or null on a bonus level.</summary>
    public static BossSpec? ForLevel(int level)
    {
        var info = Session.LevelCatalogue.Find(level);
        var fight = Balance.ForLevel(level);
        if (info == null || info.IsBonus || fight == null) return null;
        // the carnotaurus comes twice; the second is its own, darker beast
        int variant = level == 14 ? 1 : 0;
        var model = BossModels.For(info.Boss, variant) ?? Models.Creature(info.Boss, BodyPlan.Humanoid, Color.gray, Color.gray);
        return new BossSpec(info.Boss, model, Scales.GetValueOrDefault(info.Boss, 1.2f) * (variant == 1 ? 1.1f : 1f), fight);
    }

    /// <summary>How big each boss stands beside a gorilla about 2.3 units tall.</summary>
    private static readonly Dictionary<string, float> Scales = new()
    {
        ["Lion"] = 1.15f,
        ["Bear"] = 1.35f,
        ["Velociraptor"] = 1.1f,
        ["Spinosaurus"] = 1.5f,
        ["Crocodile"] = 1.45f,
        ["Werewolf"] = 1.1f,
        ["Rhinoceros"] = 1.5f,
        ["Carnotaurus"] = 1.35f,
        ["Golem"] = 1.45f,
        ["Cyclops"] = 1.55f,
        ["Ogre"] = 1.5f,
        ["Troll"] = 1.55f,
        ["Tyrannosaur"] = 1.75f,
        ["Goblin"] = 1.0f,
    };
}
