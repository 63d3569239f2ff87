using Silverback.Platform.Character;

namespace Silverback.Game.Content;

/// <summary>
/// How each boss attacks, and how it shows it first. Every boss has a blow in front (step
/// aside, or roll through it) and one of a slam on a marked area (back off) or a charge down a
/// marked line (get out of it); the giants and the tyrannosaur also roar round themselves. The
/// wind-ups run 0.45 s (the goblin, the raptor) to 1.2 s (the golem's pound), never less than
/// the time a player needs to see the tell and press the dodge; the recovery after each attack
/// is the moment to strike back, and blows then count half again.
/// </summary>
public static class BossAttacks
{
    private static AttackMove Strike(string name, float windUp, float recovery, float damage = 1f, float arc = 110f, float reach = 0f) =>
        new(name, AttackShape.Strike, "Attack", windUp, recovery, damage, reach, 1.5f, arc);

    private static AttackMove Slam(string name, float windUp, float recovery, float radius, float damage = 1.6f, float ahead = 0f, string state = "Attack2") =>
        new(name, AttackShape.Slam, state, windUp, recovery, damage, ahead, radius);

    // a charge that misses ends metres past the gorilla: its recovery leaves time to run there
    // (a few metres at 5 a second) and land a swing, half a second more than a blow in front
    private static AttackMove Charge(string name, float windUp, float recovery, float length, float damage = 1.4f, float width = 1.4f) =>
        new(name, AttackShape.Charge, "Attack2", windUp, recovery, damage, length, width);

    // a roar is a slam centred on the boss itself: only backing off escapes it
    private static AttackMove Roar(float windUp, float radius) =>
        new("roar", AttackShape.Slam, "Roar", windUp, 1.3f, 1.2f, 0.05f, radius);

    private static readonly Dictionary<string, AttackMove[]> Table = new()
    {
        ["Lion"] = [Strike("swipe", 0.6f, 0.8f), Charge("pounce", 0.9f, 1.6f, 7f)],
        ["Bear"] = [Strike("maul", 0.65f, 0.8f), Strike("maul", 0.65f, 0.8f), Slam("slam", 1.0f, 1.2f, 2.6f)],
        ["Velociraptor"] = [Strike("bite", 0.45f, 0.6f, 1f, 90f), Strike("bite", 0.45f, 0.6f, 1f, 90f), Charge("leap", 0.75f, 1.5f, 8f, 1.5f)],
        ["Spinosaurus"] = [Strike("snap", 0.65f, 0.8f, 1f, 80f), Slam("stomp", 0.95f, 1.2f, 2.8f)],
        ["Crocodile"] = [Strike("snap", 0.7f, 1.0f, 1f, 70f), Charge("lunge", 0.9f, 1.8f, 6f, 1.5f, 1.2f)],
        ["Werewolf"] = [Strike("claws", 0.45f, 0.6f), Strike("claws", 0.45f, 0.6f), Charge("pounce", 0.7f, 1.5f, 7f)],
        ["Rhinoceros"] = [Strike("gore", 0.65f, 0.8f, 1f, 80f), Charge("charge", 1.0f, 2.0f, 10f, 1.5f, 1.6f)],
        ["Carnotaurus"] = [Strike("bite", 0.6f, 0.8f, 1f, 90f), Charge("horn charge", 0.9f, 1.7f, 9f, 1.5f)],
        ["Golem"] = [Strike("fist", 0.8f, 1.1f), Slam("ground pound", 1.2f, 1.5f, 3.2f)],
        ["Cyclops"] = [Strike("club", 0.7f, 0.9f), Slam("club slam", 1.05f, 1.3f, 2.8f, 1.6f, 2.6f)],
        ["Ogre"] = [Strike("swing", 0.75f, 1.0f), Slam("slam", 1.1f, 1.4f, 3f, 1.7f, 2.6f)],
        ["Troll"] = [Strike("swipe", 0.7f, 0.9f, 1f, 130f), Slam("slam", 1.0f, 1.3f, 2.8f), Roar(1.1f, 5f)],
        ["Tyrannosaur"] = [Strike("bite", 0.75f, 0.9f, 1.1f, 80f), Slam("stomp", 1.0f, 1.3f, 3.2f, 1.5f, 2.4f), Roar(1.1f, 5.5f)],
        ["Goblin"] = [Strike("stab", 0.45f, 0.5f), Strike("stab", 0.45f, 0.5f), Charge("dash", 0.6f, 1.3f, 7f, 1.3f)],
    };

    /// <summary>A boss's attacks in the order it uses them; a plain strike for one not listed.</summary>
    public static AttackMove[] For(string boss) =>
        Table.TryGetValue(boss, out var moves) ? moves : [Strike("strike", 0.6f, 0.8f), Slam("slam", 1f, 1.2f, 2.6f)];
}
