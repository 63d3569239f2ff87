using Silverback.Platform.Animation;

namespace Silverback.Game.Content;

/// <summary>Animator controllers of the game's characters.</summary>
public static class Animations
{
    private static AnimatorCondition Trigger(string name) => new(name, ConditionMode.Trigger);
    private static AnimatorCondition If(string name) => new(name, ConditionMode.If);
    private static AnimatorCondition IfNot(string name) => new(name, ConditionMode.IfNot);

    /// <summary>The gorilla: locomotion, the weak attack, hit, roar and death.</summary>
    public static AnimatorController Gorilla() =>
        new AnimatorController("Gorilla")
            .State("Locomotion", 1f, true, PoseKind.Locomotion, isDefault: true)
            .State("WeakAttack", 0.55f, false, PoseKind.Attack)
            // the chain's second and third swings, and the roll
            .State("Combo2", 0.5f, false, GamePoses.SwipeLeft)
            .State("Combo3", 0.75f, false, GamePoses.Slam)
            .State("Dodge", 0.38f, false, GamePoses.Dodge)
            .State("Hit", 0.35f, false, PoseKind.Hit)
            .State("Roar", 1.6f, false, GamePoses.Roar)
            .State("SmashAttack", 1.2f, false, PoseKind.Attack)
            .State("Dead", 1f, false, PoseKind.Dead)
            .Transition(null, "Dead", null, If("isDead"))
            .Transition("Dead", "Locomotion", null, IfNot("isDead"))
            .Transition(null, "Roar", null, Trigger("Roar"))
            .Transition(null, "WeakAttack", null, Trigger("WeakAttack"))
            .Transition(null, "Combo2", null, Trigger("Combo2"))
            .Transition(null, "Combo3", null, Trigger("Combo3"))
            .Transition(null, "Dodge", null, Trigger("Dodge"))
            .Transition(null, "Hit", null, Trigger("Hit"))
            .Transition(null, "Hit", null, Trigger("hit"))
            .Transition(null, "SmashAttack", null, Trigger("SmashAttack"))
            // quick into a blow, a roll or a flinch; slower back to walking and into a fall
            .Fade(null, "WeakAttack", 0.05f).Fade(null, "Combo2", 0.05f).Fade(null, "Combo3", 0.06f)
            .Fade(null, "Dodge", 0.04f).Fade(null, "Hit", 0.04f).Fade(null, "Roar", 0.15f)
            .Fade(null, "Locomotion", 0.2f).Fade(null, "Dead", 0.25f)
            .Transition("Combo2", "Locomotion", 1f)
            .Transition("Combo3", "Locomotion", 1f)
            .Transition("Dodge", "Locomotion", 1f)
            .Transition("SmashAttack", "Locomotion", 1f)
            .Transition("WeakAttack", "Locomotion", 1f)
            .Transition("Hit", "Locomotion", 1f)
            .Transition("Roar", "Locomotion", 1f);

    /// <summary>A boss or animal: locomotion, attacks, hit and death.</summary>
    public static AnimatorController Creature(string name) =>
        new AnimatorController(name)
            .State("Locomotion", 1f, true, PoseKind.Locomotion, isDefault: true)
            .State("Attack", 0.7f, false, PoseKind.Attack)
            // the heavy blow: the same strike wound up longer, so it can be seen coming
            .State("Attack2", 1.1f, false, GamePoses.HeavyAttack)
            .State("Hit", 0.35f, false, PoseKind.Hit)
            .State("Roar", 1.2f, false, GamePoses.Roar)
            .State("Dead", 1f, false, PoseKind.Dead)
            .Transition(null, "Dead", null, If("isDead"))
            .Transition(null, "Attack", null, Trigger("Attack"))
            // the gorilla's nearness provokes (it turns to face it), but only a wound-up attack
            // may look like one: the provocation is taken without a pose
            .Transition("Locomotion", "Locomotion", null, Trigger("WeakAttack"))
            .Transition(null, "Attack2", null, Trigger("Attack2"))
            .Transition(null, "Hit", null, Trigger("Hit"))
            .Transition(null, "Roar", null, Trigger("Roar"))
            // the wind-up gathers out of the walk; a flinch snaps in; recovering eases back
            .Fade(null, "Attack", 0.15f).Fade(null, "Attack2", 0.15f).Fade(null, "Roar", 0.15f)
            .Fade(null, "Hit", 0.04f).Fade(null, "Locomotion", 0.22f).Fade(null, "Dead", 0.3f)
            .Transition("Attack", "Locomotion", 1f)
            .Transition("Attack2", "Locomotion", 1f)
            .Transition("Hit", "Locomotion", 1f)
            .Transition("Roar", "Locomotion", 1f);

    /// <summary>An on-screen control's highlight: a pulse that loops while enabled.</summary>
    public static AnimatorController Highlight() =>
        new AnimatorController("Highlight").State("Pulse", 0.8f, true, PoseKind.Custom, isDefault: true);
}
