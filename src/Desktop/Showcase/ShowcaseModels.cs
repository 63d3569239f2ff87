/*
 * Puts together creature and scenery models from spheres, capsules, cones and boxes, and the state
 * machine that animates the creatures. A builder starts an empty model, adds parts by centre, full
 * size and colour, and returns it. Creature parts also carry a role, which tells the animation
 * which limb they belong to, and some carry a pivot to turn about. Models stand on y = 0 and
 * creatures face +Z, so a caller can set them on the ground and turn them by yaw alone. The
 * controller from Fighter is driven from outside by a Speed value and named triggers.
 */
using Silverback.Game.Animation;
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;
using Silverback.Game;

namespace Silverback.Desktop.Showcase;

/// <summary>Models and animator set-ups of the showcase, built from primitives.</summary>
internal static class ShowcaseModels
{
    /// <summary>
    /// Degrees to a rotation about X. A positive angle tips the part's up axis toward +Z, so at 90
    /// an upright capsule lies along the body from back to front.
    /// </summary>
    private static Quaternion PitchDeg(float d) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, d * MathF.PI / 180f);

    /// <summary>A knuckle-walking gorilla, facing +Z, feet at y = 0.</summary>
    public static Model Gorilla(string name, Color fur, Color back, Color skin)
    {
        var m = new Model(name) { Style = CreaturePoses.Plain };
        // The shade is derived from the caller's fur colour, so chest and brow stay darker than
        // the rest whatever colour is passed.
        var dark = fur * 0.8f;
        // legs
        m.Capsule(new Vector3(-0.3f, 0.38f, -0.3f), new Vector3(0.34f, 0.76f, 0.34f), fur, PartRole.LegBackLeft);
        // Height 0.76 about a centre at 0.38 puts the sole at 0.38 - 0.76 / 2 = 0. Change one of
        // the two numbers and the other must follow, or the gorilla floats or sinks.
        m.Capsule(new Vector3(0.3f, 0.38f, -0.3f), new Vector3(0.34f, 0.76f, 0.34f), fur, PartRole.LegBackRight);
        // trunk, leaning forward onto the knuckles
        m.Add(PrimitiveKind.Sphere, new Vector3(0f, 1.05f, 0f), new Vector3(1.15f, 1.0f, 1.35f), fur, PartRole.Body, PitchDeg(20f));
        m.Add(PrimitiveKind.Sphere, new Vector3(0f, 1.38f, -0.22f), new Vector3(0.95f, 0.5f, 0.95f), back, PartRole.Body, PitchDeg(15f));
        m.Sphere(new Vector3(0f, 1.18f, 0.38f), new Vector3(0.85f, 0.85f, 0.6f), dark, PartRole.Body);
        // head: skull, face, brow, eyes all turn with the neck
        m.Sphere(new Vector3(0f, 1.78f, 0.55f), new Vector3(0.56f, 0.6f, 0.56f), fur, PartRole.Head);
        m.Box(new Vector3(0f, 1.73f, 0.8f), new Vector3(0.38f, 0.3f, 0.14f), skin, PartRole.Head);
        m.Box(new Vector3(0f, 1.9f, 0.77f), new Vector3(0.5f, 0.1f, 0.16f), dark, PartRole.Head);
        m.Sphere(new Vector3(-0.1f, 1.82f, 0.86f), new Vector3(0.07f, 0.07f, 0.05f), new Color(0.9f, 0.85f, 0.7f), PartRole.Head);
        m.Sphere(new Vector3(0.1f, 1.82f, 0.86f), new Vector3(0.07f, 0.07f, 0.05f), new Color(0.9f, 0.85f, 0.7f), PartRole.Head);
        // The jaw has a role of its own rather than the head's, so a pose can move it apart from
        // the skull.
        m.Box(new Vector3(0f, 1.56f, 0.78f), new Vector3(0.34f, 0.12f, 0.22f), skin * 0.8f, PartRole.Jaw);
        // arms reach the ground; hands swing with them about the shoulder
        var shoulderL = new Vector3(-0.64f, 1.48f, 0.35f);
        // The arm capsules run from 0.14 to 1.5, so this point lies just inside their top end,
        // where a shoulder would be.
        var shoulderR = new Vector3(0.64f, 1.48f, 0.35f);
        m.Capsule(new Vector3(-0.64f, 0.82f, 0.38f), new Vector3(0.36f, 1.36f, 0.36f), fur, PartRole.ArmLeft);
        m.Capsule(new Vector3(0.64f, 0.82f, 0.38f), new Vector3(0.36f, 1.36f, 0.36f), fur, PartRole.ArmRight);
        // The hand lies from 0 to 0.2, on the ground and overlapping the arm's lower end at 0.14.
        // Its pivot is given because its own centre is far from the shoulder; turned about any
        // other point it would come off the arm.
        m.Add(PrimitiveKind.Sphere, new Vector3(-0.64f, 0.1f, 0.44f), new Vector3(0.3f, 0.2f, 0.38f), skin, PartRole.ArmLeft, pivot: shoulderL);
        m.Add(PrimitiveKind.Sphere, new Vector3(0.64f, 0.1f, 0.44f), new Vector3(0.3f, 0.2f, 0.38f), skin, PartRole.ArmRight, pivot: shoulderR);
        return m;
    }

    /// <summary>A deer-like herbivore on four legs, facing +Z.</summary>
    public static Model Deer()
    {
        var m = new Model("Deer") { Style = CreaturePoses.Plain };
        var coat = new Color(0.55f, 0.36f, 0.2f);
        var belly = new Color(0.8f, 0.7f, 0.55f);
        // Turned by 90 degrees, the capsule's 1.5 becomes the length of the trunk and its depth of
        // 0.6 the height, so the trunk spans y from 0.75 to 1.35.
        m.Add(PrimitiveKind.Capsule, new Vector3(0f, 1.05f, 0f), new Vector3(0.55f, 1.5f, 0.6f), coat, PartRole.Body, PitchDeg(90f));
        // Neck, skull and the two cones on top share the pivot (0, 1.2, 0.5) at the base of the
        // neck, so they turn as one piece. Move it in one of them and the head comes apart when it
        // nods.
        m.Add(PrimitiveKind.Cylinder, new Vector3(0f, 1.45f, 0.62f), new Vector3(0.22f, 0.7f, 0.22f), coat, PartRole.Head, PitchDeg(35f), new Vector3(0f, 1.2f, 0.5f));
        m.Add(PrimitiveKind.Sphere, new Vector3(0f, 1.78f, 0.85f), new Vector3(0.26f, 0.26f, 0.42f), coat, PartRole.Head, pivot: new Vector3(0f, 1.2f, 0.5f));
        m.Add(PrimitiveKind.Cone, new Vector3(-0.1f, 2.05f, 0.78f), new Vector3(0.06f, 0.4f, 0.06f), belly, PartRole.Head, pivot: new Vector3(0f, 1.2f, 0.5f));
        m.Add(PrimitiveKind.Cone, new Vector3(0.1f, 2.05f, 0.78f), new Vector3(0.06f, 0.4f, 0.06f), belly, PartRole.Head, pivot: new Vector3(0f, 1.2f, 0.5f));
        // Shared by the four legs: 0.9 tall about a centre at 0.45, so they stand on 0 and end
        // inside the trunk, whose underside is at 0.75.
        var leg = new Vector3(0.13f, 0.9f, 0.13f);
        m.Cylinder(new Vector3(-0.18f, 0.45f, 0.5f), leg, coat, PartRole.LegFrontLeft);
        m.Cylinder(new Vector3(0.18f, 0.45f, 0.5f), leg, coat, PartRole.LegFrontRight);
        m.Cylinder(new Vector3(-0.18f, 0.45f, -0.5f), leg, coat, PartRole.LegBackLeft);
        m.Cylinder(new Vector3(0.18f, 0.45f, -0.5f), leg, coat, PartRole.LegBackRight);
        m.Add(PrimitiveKind.Sphere, new Vector3(0f, 1.15f, -0.82f), new Vector3(0.16f, 0.16f, 0.2f), belly, PartRole.Tail);
        return m;
    }

    /// <summary>A boar: squat body, tusks, short legs.</summary>
    public static Model Boar()
    {
        var m = new Model("Boar") { Style = CreaturePoses.Plain };
        var hide = new Color(0.3f, 0.24f, 0.2f);
        m.Sphere(new Vector3(0f, 0.6f, 0f), new Vector3(0.7f, 0.6f, 1.2f), hide, PartRole.Body);
        m.Sphere(new Vector3(0f, 0.62f, 0.62f), new Vector3(0.42f, 0.4f, 0.45f), hide, PartRole.Head);
        // The tusks take the head's role so that they go where it goes.
        m.Add(PrimitiveKind.Cone, new Vector3(-0.12f, 0.55f, 0.85f), new Vector3(0.05f, 0.2f, 0.05f), Color.white, PartRole.Head, PitchDeg(-60f));
        m.Add(PrimitiveKind.Cone, new Vector3(0.12f, 0.55f, 0.85f), new Vector3(0.05f, 0.2f, 0.05f), Color.white, PartRole.Head, PitchDeg(-60f));
        // Legs 0.4 tall about a centre at 0.2, which again puts the feet on y = 0.
        var leg = new Vector3(0.12f, 0.4f, 0.12f);
        m.Cylinder(new Vector3(-0.2f, 0.2f, 0.35f), leg, hide, PartRole.LegFrontLeft);
        m.Cylinder(new Vector3(0.2f, 0.2f, 0.35f), leg, hide, PartRole.LegFrontRight);
        m.Cylinder(new Vector3(-0.2f, 0.2f, -0.35f), leg, hide, PartRole.LegBackLeft);
        m.Cylinder(new Vector3(0.2f, 0.2f, -0.35f), leg, hide, PartRole.LegBackRight);
        return m;
    }

    /// <summary>
    /// Every measure but the trunk's thickness scales with the height. At 4.5 the trunk runs from 0
    /// to 2.7, the lower cone from about 1.67 to 3.92 and the upper from about 2.93 to 4.73, so the
    /// tip ends 5% above the height asked for. The parts have no roles.
    /// </summary>
    public static Model Tree(float height)
    {
        var m = new Model("Tree");
        var bark = new Color(0.4f, 0.28f, 0.17f);
        var leaves = new Color(0.18f, 0.42f, 0.16f);
        m.Cylinder(new Vector3(0f, height * 0.3f, 0f), new Vector3(0.4f, height * 0.6f, 0.4f), bark);
        m.Cone(new Vector3(0f, height * 0.62f, 0f), new Vector3(height * 0.55f, height * 0.5f, height * 0.55f), leaves);
        m.Cone(new Vector3(0f, height * 0.85f, 0f), new Vector3(height * 0.4f, height * 0.4f, height * 0.4f), leaves * 1.15f);
        return m;
    }

    /// <summary>
    /// The larger sphere reaches from -0.1 to 0.5 of the size, so the rock is partly buried and
    /// shows no gap on a slope: at 2.4 it goes 0.24 below the ground and 1.2 above.
    /// </summary>
    public static Model Rock(float size)
    {
        var m = new Model("Rock");
        m.Sphere(new Vector3(0f, size * 0.2f, 0f), new Vector3(size, size * 0.6f, size * 0.85f), new Color(0.48f, 0.47f, 0.45f));
        m.Sphere(new Vector3(size * 0.3f, size * 0.15f, size * 0.2f), new Vector3(size * 0.5f, size * 0.4f, size * 0.5f), new Color(0.42f, 0.41f, 0.4f));
        return m;
    }

    /// <summary>Idle and walk by Speed; attack, roar and hit by trigger, each back to idle when done.</summary>
    public static AnimatorController Fighter(bool roarLoops = false)
    {
        // State and parameter names are plain strings that the scene repeats when it sets Speed,
        // fires Attack or Roar, tests the current state or plays Dead, so a rename has to be made
        // there too. With roarLoops the start state is Roar instead of Idle.
        var c = new AnimatorController("Fighter")
            .State("Idle", 2f, true, PoseKind.Idle, isDefault: !roarLoops)
            .State("Locomotion", 1f, true, PoseKind.Locomotion)
            .State("Attack", 0.7f, false, PoseKind.Attack)
            .State("Roar", 1.8f, roarLoops, GamePoses.Roar, isDefault: roarLoops)
            .State("Hit", 0.45f, false, PoseKind.Hit)
            .State("Dead", 3f, false, PoseKind.Dead);
        // Both directions use the same threshold: a Speed of 0.3 walks and 0 stands.
        c.Transition("Idle", "Locomotion", null, new AnimatorCondition("Speed", ConditionMode.Greater, 0.05f));
        c.Transition("Locomotion", "Idle", null, new AnimatorCondition("Speed", ConditionMode.Less, 0.05f));
        // No source state is named, so these four are not tied to Idle or Locomotion.
        c.Transition(null, "Attack", null, new AnimatorCondition("Attack", ConditionMode.Trigger));
        c.Transition(null, "Roar", null, new AnimatorCondition("Roar", ConditionMode.Trigger));
        c.Transition(null, "Hit", null, new AnimatorCondition("Hit", ConditionMode.Trigger));
        c.Transition(null, "Dead", null, new AnimatorCondition("Die", ConditionMode.Trigger));
        // The 1 is the end of the clip: the state plays through before it goes back to Idle. Dead
        // has no such way back.
        c.Transition("Attack", "Idle", 1f);
        c.Transition("Hit", "Idle", 1f);
        // Left out for a looping roar, which would otherwise drop to Idle after its first pass.
        if (!roarLoops) c.Transition("Roar", "Idle", 1f);
        return c;
    }
}
