using Silverback.Game.Levels;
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

/// <summary>A kind of boss as the levels name it: how its model is built (by variant) and how big it stands.</summary>
public sealed record BossKind(string Name, float Scale, Func<int, Model> Build);

/// <summary>The bosses of the boss levels; their numbers live in <see cref="Balance"/>.</summary>
public static class Bosses
{
    /// <summary>Every boss kind a level may name. Scale: beside a gorilla about 2.3 units tall.</summary>
    public static readonly IReadOnlyDictionary<string, BossKind> Kinds = new BossKind[]
    {
        new("Lion", 1.15f, _ => BossModels.Lion()),
        new("Bear", 1.35f, _ => BossModels.Bear()),
        new("Velociraptor", 1.1f, _ => BossModels.Velociraptor()),
        new("Spinosaurus", 1.5f, _ => BossModels.Spinosaurus()),
        new("Crocodile", 1.45f, _ => BossModels.Crocodile()),
        new("Werewolf", 1.1f, _ => BossModels.Werewolf()),
        new("Rhinoceros", 1.5f, _ => BossModels.Rhinoceros()),
        new("Carnotaurus", 1.35f, BossModels.Carnotaurus),
        new("Golem", 1.45f, _ => BossModels.Golem()),
        new("Cyclops", 1.55f, _ => BossModels.Cyclops()),
        new("Ogre", 1.5f, _ => BossModels.Ogre()),
        new("Troll", 1.55f, _ => BossModels.Troll()),
        new("Tyrannosaur", 1.75f, _ => BossModels.Tyrannosaur()),
        new("Goblin", 1.0f, _ => BossModels.Goblin()),
    }.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>Boss of a level (1 to the last), or null on a bonus level.</summary>
    public static BossSpec? ForLevel(int level)
    {
        var info = LevelCatalogue.Find(level);
        var fight = Balance.ForLevel(level);
        if (info == null || info.IsBonus || fight == null) return null;
        if (!Kinds.TryGetValue(info.Boss, out var kind)) throw new InvalidOperationException($"level {level}: no boss kind named '{info.Boss}'");
        // a second beast of a kind is its own, bigger one
        float scale = kind.Scale * (info.BossVariant == 1 ? 1.1f : 1f);
        return new BossSpec(info.Boss, kind.Build(info.BossVariant), scale, fight);
    }
}
