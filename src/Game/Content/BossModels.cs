/*
 * Builds the boss models out of simple solids. Each public method makes a new Model, gives it a
 * pose style from CreaturePoses, adds parts in model units and returns it; FourLegs, Giant and
 * Club add the pieces that several beasts share. A part carries a role, which says what it moves
 * with, and often a pivot, which has to match the joint it hangs from. BossBuilder.FitBody
 * measures these parts, leaving out those with the Tail role, so a changed size, place or role
 * also changes the boss's solid box and can change its attack range.
 */
using System.Numerics;
using Silverback.Game.Animation;
using Silverback.Platform.Rendering;
using static Silverback.Game.Content.ModelKit;

namespace Silverback.Game.Content;

/// <summary>
/// The bosses, each built for its silhouette: what makes it read from the follow camera is
/// put on big (the lion's mane, the rhinoceros' horn, the tyrannosaur's head). Origin at the
/// feet, facing +Z, before the boss's scale. <see cref="Bosses.Kinds"/> names them.
/// </summary>
public static class BossModels
{
    /// <summary>
    /// Short names for the roles, so that a part fits on one line. Left is the side of negative x
    /// for a model facing +Z, and Side relies on that.
    /// </summary>
    private const PartRole FL = PartRole.LegFrontLeft, FR = PartRole.LegFrontRight, BL = PartRole.LegBackLeft, BR = PartRole.LegBackRight;
    /// <summary>
    /// Arms and whatever they hold count towards the box that FitBody measures; Tail parts do not,
    /// so a tail can be as long as it likes without pushing the gorilla away.
    /// </summary>
    private const PartRole AL = PartRole.ArmLeft, AR = PartRole.ArmRight, Head = PartRole.Head, Jaw = PartRole.Jaw, Body = PartRole.Body, Tail = PartRole.Tail;

    /// <summary>
    /// Picks the role from the sign of x alone, so it takes a real offset (-0.27) as well as a bare
    /// sign (-1). Zero counts as right.
    /// </summary>
    private static PartRole Side(float x, PartRole left, PartRole right) => x < 0f ? left : right;

    /// <summary>Four legs at (±x, z) hanging from the hip height, tapering to a paw.</summary>
    private static void FourLegs(Model m, Color c, Color paw, float x, float zFront, float zBack, float top, float rTop, float rFoot, float pawLen)
    {
        // Each leg is a chain of points with a radius at each. With the lion's numbers (x 0.27,
        // zFront 0.62, top 1.0, rTop 0.16, rFoot 0.1) a front leg runs from height 1.0 through 0.5
        // to 0.1, its radius going from 0.16 through 0.12 to 0.1.
        foreach (float sx in new[] { -x, x })
        {
            m.Limb(Side(sx, FL, FR), c, (V(sx, top, zFront), rTop), (V(sx, top * 0.5f, zFront + 0.03f), rTop * 0.75f), (V(sx, rFoot, zFront + 0.05f), rFoot));
            // The paw's centre is 0.7 of rFoot up and its height is 1.4 of rFoot, so its sole
            // rests at height 0 whatever the radius. Its pivot repeats the first point of the limb
            // above, so that paw and leg turn about the same hip.
            m.Blob(V(sx, rFoot * 0.7f, zFront + pawLen * 0.35f), V(rFoot * 2.4f, rFoot * 1.4f, pawLen), paw, Side(sx, FL, FR), pivot: V(sx, top, zFront));
            // hind legs: a heavy thigh, then a shin that steps back
            m.Limb(Side(sx, BL, BR), c, (V(sx, top + 0.05f, zBack), rTop * 1.3f), (V(sx, top * 0.5f, zBack - 0.12f), rTop * 0.8f), (V(sx, rFoot, zBack), rFoot));
            // The hind leg starts 0.05 higher than the front one, and this pivot carries the same
            // 0.05; change one and the paw parts from its leg when it swings.
            m.Blob(V(sx, rFoot * 0.7f, zBack + pawLen * 0.3f), V(rFoot * 2.4f, rFoot * 1.4f, pawLen), paw, Side(sx, BL, BR), pivot: V(sx, top + 0.05f, zBack));
        }
    }

    /// <summary>
    /// The ruff is split between two roles: the chest piece is Body and stays put, while the larger
    /// piece round the face is Head and turns with it. They overlap in z (0.5 to 1.2 and 0.65 to
    /// 1.45), so a turning head opens no gap between them.
    /// </summary>
    public static Model Lion()
    {
        Color fur = Hex(0xD9A24E), light = Hex(0xF0D29A), mane = Hex(0x7A3A12), dark = Hex(0x2A1A10);
        var m = new Model("Lion") { Style = CreaturePoses.Feline };
        // The barrel reaches from z -1.05 to 0.85, so the tail's root at -0.95 starts inside it
        // and the joint stays hidden.
        m.Blob(V(0, 1.05f, -0.1f), V(0.8f, 0.78f, 1.9f), fur, Body);
        m.Blob(V(0, 1.02f, 0.55f), V(0.86f, 0.86f, 0.85f), fur, Body);
        m.Blob(V(0, 0.86f, -0.1f), V(0.62f, 0.42f, 1.5f), light, Body);
        // the mane: a great dark ruff round the head, spilling onto the chest
        m.Blob(V(0, 1.1f, 0.85f), V(1.0f, 1.0f, 0.7f), mane, Body);
        // At 1.25 wide against the face's 0.6, the ruff stands out about 0.3 on both sides of it.
        m.Blob(V(0, 1.5f, 1.05f), V(1.25f, 1.2f, 0.8f), mane, Head, pivot: V(0, 1.25f, 0.85f));
        m.Blob(V(0, 1.48f, 1.3f), V(0.6f, 0.6f, 0.6f), fur, Head);
        m.Blob(V(0, 1.34f, 1.58f), V(0.38f, 0.3f, 0.32f), light, Head);
        m.Blob(V(0, 1.44f, 1.72f), V(0.14f, 0.09f, 0.07f), dark, Head);
        m.Eyes(V(0.14f, 1.6f, 1.55f), 0.085f, Hex(0xE8B020));
        m.Blob(V(0.24f, 1.86f, 1.2f), V(0.17f, 0.17f, 0.09f), fur, Head);
        m.Blob(V(-0.24f, 1.86f, 1.2f), V(0.17f, 0.17f, 0.09f), fur, Head);
        m.Block(V(0, 1.2f, 1.52f), V(0.28f, 0.1f, 0.26f), light, Jaw);
        // The numbers after the two colours are, in order: half the stance width, front z, back z,
        // hip height, radius at the hip, radius at the foot and paw length.
        FourLegs(m, fur, light, 0.27f, 0.62f, -0.72f, 1.0f, 0.16f, 0.1f, 0.3f);
        // the tail ends in the dark tuft
        m.Limb(Tail, fur, (V(0, 1.2f, -0.95f), 0.07f), (V(0, 0.95f, -1.6f), 0.06f), (V(0, 0.85f, -2.05f), 0.05f));
        // The tuft spans z -2.0 to -2.3 and so covers the tail's end at -2.05. Its pivot is the
        // tail's root rather than its own place, which makes it sweep along with the tail instead
        // of spinning where it is.
        m.Blob(V(0, 0.84f, -2.15f), V(0.22f, 0.24f, 0.3f), mane, Tail, pivot: V(0, 1.2f, -0.95f));
        return m;
    }

    public static Model Bear()
    {
        Color fur = Hex(0x6E4424), light = Hex(0xA47A52), dark = Hex(0x1E140C), claw = Hex(0xE8E0D0);
        var m = new Model("Bear") { Style = CreaturePoses.Bear };
        m.Blob(V(0, 1.1f, -0.1f), V(1.15f, 1.05f, 2.0f), fur, Body);
        // Its top comes to 1.8, over the barrel's 1.625, and it sits forward at z 0.4, near the
        // front legs.
        m.Blob(V(0, 1.45f, 0.4f), V(0.95f, 0.7f, 0.85f), fur, Body); // the shoulder hump
        m.Blob(V(0, 1.32f, 1.1f), V(0.72f, 0.66f, 0.66f), fur, Head, pivot: V(0, 1.25f, 0.8f));
        m.Blob(V(0, 1.2f, 1.46f), V(0.36f, 0.3f, 0.44f), light, Head);
        m.Blob(V(0, 1.27f, 1.68f), V(0.15f, 0.11f, 0.08f), dark, Head);
        m.Eyes(V(0.15f, 1.45f, 1.38f), 0.075f, dark);
        m.Blob(V(0.27f, 1.64f, 1.02f), V(0.22f, 0.22f, 0.1f), fur, Head);
        m.Blob(V(-0.27f, 1.64f, 1.02f), V(0.22f, 0.22f, 0.1f), fur, Head);
        m.Block(V(0, 1.07f, 1.42f), V(0.26f, 0.08f, 0.3f), light, Jaw);
        FourLegs(m, fur, dark, 0.34f, 0.62f, -0.65f, 1.05f, 0.23f, 0.17f, 0.38f);
        // Three claws on each front paw, fanned a little because the tips step by 0.09 and the
        // roots by 0.08. The x of 0.34 and the pivot (1.05 up, 0.62 forward) are copied from the
        // front legs in the FourLegs call above and have to follow it. The paw ends near z 0.94,
        // so the roots at 0.9 are sunk in it and the tips at 1.04 show.
        foreach (float x in new[] { -0.34f, 0.34f })
            for (int k = -1; k <= 1; k++)
                m.Spike(V(x + k * 0.08f, 0.08f, 0.9f), V(x + k * 0.09f, 0.03f, 1.04f), 0.03f, claw, Side(x, FL, FR), V(x, 1.05f, 0.62f));
        m.Blob(V(0, 1.2f, -1.1f), V(0.22f, 0.22f, 0.2f), fur, Tail);
        return m;
    }

    public static Model Velociraptor()
    {
        Color skin = Hex(0x7E9A3C), stripe = Hex(0x3F5220), belly = Hex(0xD8CC90), crest = Hex(0xC0392B), claw = Hex(0xF0EAD8);
        var m = new Model("Velociraptor") { Style = CreaturePoses.Biped };
        m.Blob(V(0, 1.0f, 0), V(0.55f, 0.62f, 1.25f), skin, Body);
        m.Blob(V(0, 0.92f, 0.1f), V(0.42f, 0.42f, 1.0f), belly, Body);
        // The bands lie at z -0.4, -0.14, 0.12 and 0.38. Their tops reach 1.33, just over the
        // body's 1.31, which is what lets them show on the back.
        for (int k = 0; k < 4; k++) m.Block(V(0, 1.3f, -0.4f + k * 0.26f), V(0.44f, 0.06f, 0.1f), stripe, Body);
        // neck and head: long and low, the snout full of teeth
        m.Bone(V(0, 1.15f, 0.45f), V(0, 1.5f, 0.78f), 0.12f, skin, Head, V(0, 1.15f, 0.45f));
        m.Blob(V(0, 1.58f, 0.98f), V(0.3f, 0.28f, 0.56f), skin, Head);
        m.Eyes(V(0.11f, 1.66f, 0.98f), 0.07f, Hex(0xF2C230));
        // The crest leans further back with each spine: the first goes from z 0.9 to 0.78, the
        // last from 0.54 to 0.36, while the tips sink from 1.86 to 1.8.
        for (int k = 0; k < 4; k++) m.Spike(V(0, 1.72f, 0.9f - k * 0.12f), V(0, 1.86f - k * 0.02f, 0.78f - k * 0.14f), 0.05f, crest, Head);
        m.Blob(V(0, 1.48f, 1.04f), V(0.2f, 0.09f, 0.42f), belly, Jaw);
        // Here x is the offset itself, so the points scale it (0.2 * 1.1 = 0.22). In the loops
        // that run over -1 and 1 it is only a sign and the offsets are written out.
        foreach (float x in new[] { -0.2f, 0.2f })
        {
            m.Limb(Side(x, AL, AR), skin, (V(x * 0.9f, 1.05f, 0.45f), 0.05f), (V(x * 1.1f, 0.85f, 0.62f), 0.04f));
            m.Spike(V(x * 1.1f, 0.83f, 0.64f), V(x * 1.1f, 0.72f, 0.74f), 0.03f, claw, Side(x, AL, AR), V(x * 0.9f, 1.05f, 0.45f));
            // Kept in a variable because the leg starts here and the claw further down needs the
            // same point as its pivot.
            var hip = V(x, 1.0f, -0.05f);
            // The z values go forward, back and forward again (0.12, -0.12, 0.1), which gives the
            // bent leg of a running biped. The last point is 0.05 up with a radius of 0.05, so the
            // foot just touches the ground.
            m.Limb(Side(x, BL, BR), skin, (hip, 0.16f), (V(x * 1.1f, 0.6f, 0.12f), 0.1f), (V(x * 1.1f, 0.22f, -0.12f), 0.06f), (V(x * 1.1f, 0.05f, 0.1f), 0.05f));
            m.Spike(V(x * 1.1f, 0.1f, 0.12f), V(x * 1.1f, 0.26f, 0.26f), 0.035f, claw, Side(x, BL, BR), hip);
        }
        m.Limb(Tail, skin, (V(0, 1.05f, -0.55f), 0.15f), (V(0, 1.1f, -1.35f), 0.1f), (V(0, 1.15f, -2.1f), 0.04f));
        // A band lying on the tail has to take the tail's role and root, or it would hang in the
        // air when the tail swings.
        m.Block(V(0, 1.2f, -1.2f), V(0.2f, 0.05f, 0.12f), stripe, Tail, pivot: V(0, 1.05f, -0.55f));
        return m;
    }

    public static Model Spinosaurus()
    {
        Color skin = Hex(0x4C6E5E), belly = Hex(0xBFAE82), sail = Hex(0xC8502A), sailTip = Hex(0xF0A040), dark = Hex(0x1A2420);
        var m = new Model("Spinosaurus") { Style = CreaturePoses.Biped };
        m.Blob(V(0, 1.7f, 0), V(1.0f, 1.1f, 2.2f), skin, Body);
        m.Blob(V(0, 1.55f, 0.3f), V(0.78f, 0.8f, 1.4f), belly, Body);
        // the sail: a tall fan of spines along the back, tallest over the hips
        for (int k = 0; k < 9; k++)
        {
            // Nine spines, from z -1.0 to 1.0. They are 0.27 long at a step of 0.25, so neighbours
            // overlap by 0.02 and the sail has no slits.
            float z = -1.0f + k * 0.25f;
            // The middle spine (k = 4) has cosine 1 and is 1.6 tall; the end ones (k = 0 and 8)
            // have about 0.2 and are about 0.68 tall. Dividing by 4.6 rather than 4 keeps the
            // cosine above zero at the ends.
            float h = 0.45f + 1.15f * MathF.Cos((k - 4) / 4.6f * MathF.PI * 0.5f);
            // The block is placed by its centre, so half of h is added to keep its foot at 2.15
            // for any height, a little under the body's highest point of 2.25. As a Body part, the
            // sail also raises the box that FitBody makes.
            m.Block(V(0, 2.15f + h * 0.5f, z), V(0.07f, h, 0.27f), sail, Body);
            m.Blob(V(0, 2.15f + h, z), V(0.08f, 0.14f, 0.24f), sailTip, Body);
        }
        m.Bone(V(0, 1.95f, 0.85f), V(0, 2.3f, 1.25f), 0.26f, skin, Head, V(0, 1.95f, 0.85f));
        m.Blob(V(0, 2.38f, 1.62f), V(0.42f, 0.38f, 0.8f), skin, Head);
        m.Blob(V(0, 2.3f, 2.2f), V(0.26f, 0.22f, 0.7f), skin, Head); // the long crocodile snout
        m.Eyes(V(0.15f, 2.5f, 1.6f), 0.09f, Hex(0xF2C230));
        // The jaw runs from z 1.43 to 2.48 under both the skull and the snout, so opening it moves
        // the whole lower line of the head.
        m.Blob(V(0, 2.16f, 1.95f), V(0.3f, 0.14f, 1.05f), belly, Jaw);
        foreach (float x in new[] { -0.34f, 0.34f })
        {
            m.Limb(Side(x, AL, AR), skin, (V(x, 1.75f, 0.8f), 0.11f), (V(x * 1.1f, 1.35f, 1.05f), 0.08f));
            m.Spike(V(x * 1.1f, 1.3f, 1.08f), V(x * 1.1f, 1.15f, 1.2f), 0.05f, belly, Side(x, AL, AR), V(x, 1.75f, 0.8f));
            // The hips are set wider than the arms, 0.34 * 1.25 = 0.425 from the middle, which
            // still leaves the thigh (radius 0.3) partly inside the body's half width of 0.5.
            var hip = V(x * 1.25f, 1.6f, -0.2f);
            m.Limb(Side(x, BL, BR), skin, (hip, 0.3f), (V(x * 1.3f, 0.85f, 0.1f), 0.18f), (V(x * 1.3f, 0.3f, -0.2f), 0.12f), (V(x * 1.3f, 0.08f, 0.2f), 0.1f));
        }
        // Ends at z -3.2, far behind the body's -1.1, but the Tail role keeps that length out of
        // the solid box.
        m.Limb(Tail, skin, (V(0, 1.75f, -1.0f), 0.38f), (V(0, 1.6f, -2.1f), 0.24f), (V(0, 1.45f, -3.2f), 0.08f));
        m.Blob(V(0, 1.55f, -1.0f), V(0.08f, 0.08f, 0.08f), dark, Tail);
        return m;
    }

    public static Model Crocodile()
    {
        Color skin = Hex(0x3E5A28), scute = Hex(0x2A3E1A), belly = Hex(0xC8C088), tooth = Hex(0xF4F0E0);
        var m = new Model("Crocodile") { Style = CreaturePoses.Crawler };
        m.Blob(V(0, 0.45f, 0), V(1.0f, 0.45f, 2.4f), skin, Body);
        m.Blob(V(0, 0.35f, 0), V(0.86f, 0.3f, 2.1f), belly, Body);
        // Seven rows of two. The roll follows the sign of x (0.36 on one side, -0.36 on the
        // other), so the two lines of plates mirror each other. They reach from 0.63 to about
        // 0.73, and the body's top at 0.675 hides their lower part.
        for (int k = 0; k < 7; k++)
            foreach (float x in new[] { -0.18f, 0.18f })
                m.Block(V(x, 0.68f, -0.9f + k * 0.3f), V(0.12f, 0.1f, 0.18f), scute, Body, Roll(x * 2f));
        // head: a long flat snout lined with teeth, the eyes on top
        m.Blob(V(0, 0.5f, 1.35f), V(0.6f, 0.34f, 0.6f), skin, Head, pivot: V(0, 0.45f, 1.1f));
        m.Blob(V(0, 0.45f, 2.0f), V(0.4f, 0.2f, 1.05f), skin, Head);
        m.Eyes(V(0.17f, 0.7f, 1.4f), 0.13f, Hex(0xD8C040));
        // Five teeth a side, from z 1.65 to 2.33, pointing straight down. Their roots at 0.39 are
        // above the snout's underside at 0.35, so no tooth floats free of it.
        for (int k = 0; k < 5; k++)
            foreach (float x in new[] { -0.17f, 0.17f })
                m.Spike(V(x, 0.39f, 1.65f + k * 0.17f), V(x, 0.29f, 1.65f + k * 0.17f), 0.03f, tooth, Head);
        m.Blob(V(0, 0.33f, 1.9f), V(0.4f, 0.12f, 1.15f), belly, Jaw);
        // The legs sprawl: a front one goes out from 0.42 to 0.75 while it drops only from 0.4 to
        // 0.06. That is why they are built here and not by FourLegs, which keeps a leg at one x.
        foreach (float x in new[] { -1f, 1f })
        {
            m.Limb(Side(x, FL, FR), skin, (V(0.42f * x, 0.4f, 0.75f), 0.12f), (V(0.7f * x, 0.28f, 0.85f), 0.1f), (V(0.75f * x, 0.06f, 0.95f), 0.08f));
            m.Limb(Side(x, BL, BR), skin, (V(0.42f * x, 0.4f, -0.75f), 0.14f), (V(0.72f * x, 0.28f, -0.85f), 0.11f), (V(0.78f * x, 0.06f, -0.75f), 0.09f));
        }
        m.Limb(Tail, skin, (V(0, 0.45f, -1.1f), 0.28f), (V(0, 0.4f, -2.0f), 0.2f), (V(0, 0.34f, -3.0f), 0.07f));
        // The plates step down 0.035 and back 0.33 to follow the thinning tail: the first is at
        // height 0.62 and z -1.3, the last at 0.48 and -2.62.
        for (int k = 0; k < 5; k++) m.Block(V(0, 0.62f - k * 0.035f, -1.3f - k * 0.33f), V(0.08f, 0.14f, 0.16f), scute, Tail, pivot: V(0, 0.45f, -1.1f));
        return m;
    }

    public static Model Werewolf()
    {
        // warm grey-brown with a pale chest and burning eyes: it must not melt into the black gorilla
        Color fur = Hex(0x8A7058), pale = Hex(0xC8B090), dark = Hex(0x201810), eye = Hex(0xFFD21F), claw = Hex(0xF0EAD8);
        var m = new Model("Werewolf") { Style = CreaturePoses.Beast };
        // The pale chest on the next line takes the same pitch, so that it lies flat against this
        // leaning torso; tilt them together.
        m.Blob(V(0, 1.78f, 0.1f), V(1.0f, 1.05f, 0.75f), fur, Body, Pitch(0.35f));
        m.Blob(V(0, 1.72f, 0.38f), V(0.62f, 0.72f, 0.3f), pale, Body, Pitch(0.35f));
        m.Blob(V(0, 1.18f, -0.05f), V(0.72f, 0.5f, 0.55f), fur, Body);
        m.Blob(V(0, 2.35f, 0.5f), V(0.56f, 0.52f, 0.56f), fur, Head, pivot: V(0, 2.2f, 0.35f));
        m.Blob(V(0, 2.27f, 0.85f), V(0.27f, 0.25f, 0.46f), pale, Head);
        m.Blob(V(0, 2.33f, 1.07f), V(0.12f, 0.1f, 0.08f), dark, Head);
        m.Eyes(V(0.14f, 2.45f, 0.76f), 0.1f, eye);
        m.Spike(V(0.2f, 2.55f, 0.42f), V(0.26f, 2.92f, 0.34f), 0.09f, fur, Head);
        m.Spike(V(-0.2f, 2.55f, 0.42f), V(-0.26f, 2.92f, 0.34f), 0.09f, fur, Head);
        m.Block(V(0, 2.13f, 0.82f), V(0.22f, 0.08f, 0.36f), pale, Jaw);
        foreach (float x in new[] { -1f, 1f })
        {
            // The shoulder is the arm's first point and also the pivot of the claws, which keeps
            // them on the hand through a swing.
            var sh = V(0.58f * x, 2.05f, 0.25f);
            m.Limb(Side(x, AL, AR), fur, (sh, 0.17f), (V(0.7f * x, 1.45f, 0.4f), 0.14f), (V(0.7f * x, 0.95f, 0.5f), 0.11f));
            // The arm ends at 0.95 with a radius of 0.11, so its lowest point is 0.84. The claws
            // start at 0.86, just inside the hand, and spread towards their tips.
            for (int k = -1; k <= 1; k++)
                m.Spike(V(0.7f * x + k * 0.05f, 0.86f, 0.52f), V(0.7f * x + k * 0.06f, 0.7f, 0.62f), 0.025f, claw, Side(x, AL, AR), sh);
            var hip = V(0.27f * x, 1.15f, -0.05f);
            m.Limb(Side(x, BL, BR), fur, (hip, 0.18f), (V(0.3f * x, 0.7f, 0.2f), 0.13f), (V(0.3f * x, 0.32f, -0.15f), 0.09f), (V(0.3f * x, 0.06f, 0.12f), 0.08f));
        }
        // The radius swells from 0.12 to 0.16 before it shrinks to 0.08, which makes the tail
        // bushy rather than a plain taper.
        m.Limb(Tail, fur, (V(0, 1.2f, -0.35f), 0.12f), (V(0, 0.95f, -0.8f), 0.16f), (V(0, 0.7f, -1.1f), 0.08f));
        return m;
    }

    public static Model Rhinoceros()
    {
        Color hide = Hex(0x9A948C), fold = Hex(0x78726A), horn = Hex(0xEDE2C8), dark = Hex(0x2A2622);
        var m = new Model("Rhinoceros") { Style = CreaturePoses.Charger };
        m.Blob(V(0, 1.15f, -0.1f), V(1.25f, 1.15f, 2.4f), hide, Body);
        m.Blob(V(0, 1.42f, 0.55f), V(1.05f, 0.75f, 0.9f), hide, Body);
        // The two folds are 1.3 wide against the barrel's 1.25, so they stand out by 0.025 a side
        // and read as bands of thick skin. Widening the barrel past 1.3 would swallow them.
        m.Blob(V(0, 1.2f, 0.25f), V(1.3f, 1.0f, 0.25f), fold, Body);
        m.Blob(V(0, 1.2f, -0.55f), V(1.3f, 1.05f, 0.22f), fold, Body);
        // a long low head carried forward, with the great horn on the nose
        m.Blob(V(0, 1.1f, 1.42f), V(0.64f, 0.6f, 0.95f), hide, Head, Pitch(0.25f), V(0, 1.3f, 1.0f));
        // The nose horn rises 0.77 and leans 0.27 forward; the second, behind it, rises only 0.34.
        m.Spike(V(0, 1.28f, 1.78f), V(0, 2.05f, 2.05f), 0.15f, horn, Head);
        m.Spike(V(0, 1.38f, 1.5f), V(0, 1.72f, 1.56f), 0.1f, horn, Head);
        m.Eyes(V(0.28f, 1.24f, 1.36f), 0.07f, dark);
        m.Spike(V(0.24f, 1.5f, 1.08f), V(0.3f, 1.78f, 1.0f), 0.08f, hide, Head);
        m.Spike(V(-0.24f, 1.5f, 1.08f), V(-0.3f, 1.78f, 1.0f), 0.08f, hide, Head);
        m.Block(V(0, 0.86f, 1.72f), V(0.36f, 0.12f, 0.3f), fold, Jaw);
        // A foot radius of 0.2 against 0.24 at the hip makes near columns. The feet come out 0.48
        // wide and 0.3 long, broader than they are long, where the lion's are 0.24 by 0.3.
        FourLegs(m, hide, fold, 0.38f, 0.7f, -0.75f, 0.95f, 0.24f, 0.2f, 0.3f);
        m.Limb(Tail, hide, (V(0, 1.45f, -1.25f), 0.05f), (V(0, 1.0f, -1.4f), 0.04f));
        m.Blob(V(0, 0.95f, -1.42f), V(0.1f, 0.16f, 0.1f), dark, Tail, pivot: V(0, 1.45f, -1.25f));
        return m;
    }

    /// <summary>
    /// How one carnotaurus looks, by the variant its level's record names: the badlands' one is
    /// a young ember-eyed red beast with pale horns and knobs down its back; the canyon's an
    /// old slate-grey bull with black horns, a second pair over its eyes, a crest of spines and
    /// dark stripes (and a tenth bigger, as every second beast of a kind). Both stay inside the
    /// same outline, so their bodies, and so the fights, are the same size as they were.
    /// </summary>
    private sealed record CarnotaurusLook(
        Color Skin, Color Belly, Color Bump, Color Horn, Color Eye, Color? Stripe, bool BrowHorns, bool Crest);

    /// <summary>
    /// The variant number is the index into this array, so the order matters: 0 is the red beast, 1
    /// the grey one. A null Stripe means that no stripes are added.
    /// </summary>
    private static readonly CarnotaurusLook[] CarnotaurusLooks =
    [
        new(Skin: Hex(0xB0402A), Belly: Hex(0xE0B070), Bump: Hex(0x3A1A14), Horn: Hex(0xE8DCC0), Eye: Hex(0xFFB020), Stripe: null,
            BrowHorns: false, Crest: false),
        new(Skin: Hex(0x5E6A74), Belly: Hex(0xC8C0A8), Bump: Hex(0x2E343A), Horn: Hex(0x3A2E26), Eye: Hex(0xE8E060), Stripe: Hex(0x2A3036),
            BrowHorns: true, Crest: true),
    ];

    /// <summary>The bull-horned hunter, in the look of its variant (see <see cref="CarnotaurusLook"/>).</summary>
    public static Model Carnotaurus(int variant)
    {
        // A number outside the array takes the nearest look instead of throwing: -1 gives the
        // first and 5 the last.
        var look = CarnotaurusLooks[Math.Clamp(variant, 0, CarnotaurusLooks.Length - 1)];
        Color skin = look.Skin, belly = look.Belly, bump = look.Bump, horn = look.Horn, tooth = Hex(0xF4F0E0);
        var m = new Model(variant == 0 ? "Carnotaurus" : "Carnotaurus2") { Style = CreaturePoses.Biped };
        m.Blob(V(0, 1.6f, 0), V(0.95f, 1.0f, 2.0f), skin, Body);
        m.Blob(V(0, 1.45f, 0.3f), V(0.72f, 0.7f, 1.3f), belly, Body);
        if (look.Crest)
        {
            // a ridge of spines from the neck down the back, tallest over the hips
            for (int k = 0; k < 7; k++)
            {
                // Spines run from z 0.85 back to -0.95. The half sine makes the end ones 0.22 tall
                // and the middle one (k = 3) 0.38, so the highest tip is at 2.4, still below the
                // horns' 2.78.
                float z = 0.85f - k * 0.3f, tall = 0.22f + 0.16f * MathF.Sin(k / 6f * MathF.PI);
                m.Spike(V(0, 2.02f - MathF.Abs(k - 3f) * 0.02f, z), V(0, 2.02f + tall, z - 0.12f), 0.07f, bump, Body);
            }
        }
        else
        {
            // Six pairs of knobs. Measuring from 2.5, the middle of 0 to 5, lowers both ends
            // alike: 0.075 at k = 0 and at k = 5, so the rows follow the curve of the back.
            for (int k = 0; k < 6; k++)
                foreach (float x in new[] { -0.26f, 0.26f })
                    m.Blob(V(x, 2.03f - MathF.Abs(k - 2.5f) * 0.03f, -0.8f + k * 0.32f), V(0.14f, 0.12f, 0.14f), bump, Body);
        }
        // Matches only when the look has a stripe colour. The stripes reach 0.43 from the middle,
        // inside the body's half width of 0.475, so they leave the outline alone.
        if (look.Stripe is Color stripe)
            for (int k = 0; k < 4; k++)
                foreach (float x in new[] { -1f, 1f })
                    m.Blob(V(x * 0.4f, 1.78f, 0.55f - k * 0.42f), V(0.06f, 0.3f, 0.12f), stripe, Body);
        m.Bone(V(0, 1.85f, 0.75f), V(0, 2.15f, 1.0f), 0.24f, skin, Head, V(0, 1.85f, 0.75f));
        // a short deep skull with a bull's horns over the eyes
        m.Blob(V(0, 2.25f, 1.3f), V(0.52f, 0.56f, 0.72f), skin, Head);
        m.Spike(V(0.18f, 2.48f, 1.22f), V(0.42f, 2.78f, 1.14f), 0.09f, horn, Head);
        m.Spike(V(-0.18f, 2.48f, 1.22f), V(-0.42f, 2.78f, 1.14f), 0.09f, horn, Head);
        // The brow horns end 0.36 out, 2.46 up and at z 1.6. The main horns reach 0.42 out and
        // 2.78 up and the skull reaches z 1.66, so this pair does not widen, raise or lengthen the
        // head.
        if (look.BrowHorns)
            foreach (float x in new[] { 1f, -1f })
                m.Spike(V(x * 0.24f, 2.36f, 1.36f), V(x * 0.36f, 2.46f, 1.6f), 0.07f, horn, Head);
        m.Eyes(V(0.2f, 2.36f, 1.42f), 0.08f, look.Eye);
        for (int k = 0; k < 3; k++)
            foreach (float x in new[] { -0.16f, 0.16f })
                m.Spike(V(x, 2.06f, 1.4f + k * 0.11f), V(x, 1.96f, 1.4f + k * 0.11f), 0.025f, tooth, Head);
        m.Blob(V(0, 2.02f, 1.36f), V(0.42f, 0.16f, 0.6f), belly, Jaw);
        // The offset of 0.3 is scaled per joint: arms start at 0.3, hips at 0.39 and feet at about
        // 0.41.
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            // arms so small they are barely there
            m.Limb(Side(x, AL, AR), skin, (V(x, 1.55f, 0.8f), 0.06f), (V(x * 1.1f, 1.42f, 0.92f), 0.05f));
            var hip = V(x * 1.3f, 1.55f, -0.15f);
            m.Limb(Side(x, BL, BR), skin, (hip, 0.28f), (V(x * 1.35f, 0.85f, 0.12f), 0.17f), (V(x * 1.35f, 0.3f, -0.2f), 0.11f), (V(x * 1.35f, 0.07f, 0.2f), 0.09f));
        }
        m.Limb(Tail, skin, (V(0, 1.7f, -0.95f), 0.34f), (V(0, 1.55f, -2.0f), 0.2f), (V(0, 1.4f, -3.0f), 0.06f));
        return m;
    }

    public static Model Golem()
    {
        Color rock = Hex(0x8A847A), dark = Hex(0x5E5A52), moss = Hex(0x5E7E34), glow = Hex(0xFF9A2E);
        var m = new Model("Golem") { Style = CreaturePoses.Stone };
        // blocks of rock, each a little askew, held together by a glowing core
        m.Block(V(0, 2.0f, 0), V(1.55f, 1.15f, 0.95f), rock, Body, Yaw(0.08f) * Roll(0.05f));
        // The core's front is at z 0.52 and the untilted torso's at 0.475, so the glow shows
        // through as a thin raised patch.
        m.Block(V(0, 2.05f, 0.42f), V(0.5f, 0.4f, 0.2f), glow, Body);
        m.Block(V(-0.35f, 2.35f, 0.35f), V(0.7f, 0.45f, 0.35f), dark, Body, Roll(-0.15f));
        m.Block(V(0.4f, 1.75f, 0.32f), V(0.6f, 0.4f, 0.35f), dark, Body, Roll(0.2f));
        m.Block(V(0, 1.3f, 0), V(1.0f, 0.5f, 0.7f), dark, Body, Yaw(-0.1f));
        m.Block(V(0.45f, 2.62f, 0.1f), V(0.5f, 0.12f, 0.5f), moss, Body, Roll(0.1f));
        m.Block(V(-0.55f, 2.6f, -0.1f), V(0.45f, 0.12f, 0.55f), moss, Body);
        m.Block(V(0, 2.88f, 0.15f), V(0.6f, 0.52f, 0.58f), rock, Head, Yaw(0.12f), V(0, 2.62f, 0.1f));
        m.Block(V(0.14f, 2.92f, 0.45f), V(0.12f, 0.08f, 0.05f), glow, Head);
        m.Block(V(-0.14f, 2.92f, 0.45f), V(0.12f, 0.08f, 0.05f), glow, Head);
        m.Block(V(0, 2.7f, 0.42f), V(0.32f, 0.08f, 0.08f), dark, Jaw);
        foreach (float x in new[] { -1f, 1f })
        {
            // The arm is made of loose blocks, not one limb, so each of them has to be given this
            // shoulder as its pivot to swing as one arm.
            var sh = V(0.95f * x, 2.35f, 0);
            var arm = Side(x, AL, AR);
            m.Block(sh, V(0.7f, 0.65f, 0.7f), dark, arm, Yaw(0.3f * x) * Roll(0.2f * x), sh);
            m.Block(V(1.02f * x, 1.8f, 0.05f), V(0.48f, 0.75f, 0.5f), rock, arm, Roll(0.08f * x), sh);
            // This yaw is not multiplied by x, unlike the shoulder's: both forearms turn the same
            // way, so the two arms are not exact mirror images.
            m.Block(V(1.05f * x, 1.25f, 0.12f), V(0.44f, 0.6f, 0.46f), dark, arm, Yaw(0.2f), sh);
            m.Block(V(1.05f * x, 0.75f, 0.18f), V(0.68f, 0.62f, 0.66f), rock, arm, Yaw(-0.25f * x) * Roll(0.1f), sh);
            m.Block(V(1.05f * x, 1.52f, 0.36f), V(0.12f, 0.08f, 0.05f), glow, arm, pivot: sh);
            var hip = V(0.38f * x, 1.15f, 0);
            var leg = Side(x, BL, BR);
            m.Block(V(0.4f * x, 0.78f, 0), V(0.52f, 0.7f, 0.55f), rock, leg, Roll(0.05f * x), hip);
            // Half of the height 0.5 equals the centre's 0.25, so the foot stands on the ground,
            // and a yaw does not lift its corners.
            m.Block(V(0.42f * x, 0.25f, 0.08f), V(0.62f, 0.5f, 0.72f), dark, leg, Yaw(0.15f * x), hip);
        }
        return m;
    }

    /// <summary>An upright giant's frame: torso, belly, hips and two limbs a side.</summary>
    private static void Giant(Model m, Color skin, Color cloth, float armReach, float shoulderY = 2.1f, float bellySize = 0.85f)
    {
        // The arm's end is shoulderY - armReach: 2.1 - 1.05 = 1.05 for the cyclops, 2.15 - 1.45 =
        // 0.7 for the troll. The legs and torso stay the same for all who use this frame; arms,
        // shoulders and belly vary.
        m.Blob(V(0, 1.85f, 0), V(1.1f, 1.2f, 0.75f), skin, Body);
        // The belly grows in all three directions from one number. At the ogre's 1.15 it reaches z
        // 0.58, well past the chest's 0.375; at the default 0.85 it reaches 0.46.
        m.Blob(V(0, 1.5f, 0.12f), V(bellySize, bellySize * 0.9f, bellySize * 0.8f), skin, Body);
        m.Blob(V(0, 1.12f, 0), V(0.85f, 0.5f, 0.62f), cloth, Body);
        foreach (float x in new[] { -1f, 1f })
        {
            var sh = V(0.66f * x, shoulderY, 0.02f);
            m.Limb(Side(x, AL, AR), skin, (sh, 0.2f), (V(0.78f * x, shoulderY - armReach * 0.5f, 0.1f), 0.16f), (V(0.8f * x, shoulderY - armReach, 0.18f), 0.14f));
            // The fist's centre is 0.08 below the arm's end. Callers of Club pass a hand position
            // of their own, which has to stay near this point when the reach or the shoulder
            // height changes.
            m.Blob(V(0.8f * x, shoulderY - armReach - 0.08f, 0.2f), V(0.3f, 0.3f, 0.3f), skin, Side(x, AL, AR), pivot: sh);
            var hip = V(0.3f * x, 1.08f, 0);
            m.Limb(Side(x, BL, BR), skin, (hip, 0.22f), (V(0.32f * x, 0.55f, 0.05f), 0.17f), (V(0.32f * x, 0.12f, 0), 0.14f));
            m.Blob(V(0.32f * x, 0.08f, 0.12f), V(0.3f, 0.16f, 0.42f), skin * 0.8f, Side(x, BL, BR), pivot: hip);
        }
    }

    /// <summary>A club in the right hand, hanging from the fist.</summary>
    private static void Club(Model m, Vector3 shoulder, Vector3 hand, float length, float head, Color wood, Color? spikes = null)
    {
        // The factors 0.3 and 0.95 make a direction almost one unit long, so the shaft is about as
        // long as asked, pointing forward and a little down. For the cyclops (length 1.3, hand at
        // 0.8, 1.0, 0.2) the tip lands at 0.85, 0.61, 1.44.
        var tip = hand + V(0.05f, -length * 0.3f, length * 0.95f);
        m.Bone(hand, tip, 0.07f, wood, AR, shoulder);
        // Shaft, head and spikes share the right arm's role and the shoulder pivot, so the weapon
        // swings with the arm. The shoulder passed in must be the one Giant used: 0.66, shoulderY,
        // 0.02.
        m.Blob(tip, V(head, head, head * 1.3f), wood * 0.85f, AR, AlongY(tip - hand), shoulder);
        if (spikes is Color sc)
            for (int k = 0; k < 5; k++)
            {
                // Five spikes a fifth of a turn apart. With the ogre's head of 0.4, the first has
                // its root 0.16 from the centre, inside the head's half width of 0.2, and its tip
                // at 0.34.
                float a = k * MathF.PI * 2f / 5f;
                var d = V(MathF.Cos(a), MathF.Sin(a) * 0.6f, MathF.Sin(a) * 0.4f);
                m.Spike(tip + d * head * 0.4f, tip + d * head * 0.85f, 0.05f, sc, AR, shoulder);
            }
    }

    public static Model Cyclops()
    {
        Color skin = Hex(0xC99A70), cloth = Hex(0x5A3A22), wood = Hex(0x7A5230), white = Hex(0xF6F2EA), iris = Hex(0x2E5FB0);
        var m = new Model("Cyclops") { Style = CreaturePoses.Brute };
        Giant(m, skin, cloth, 1.05f);
        m.Blob(V(0, 2.62f, 0.08f), V(0.66f, 0.7f, 0.62f), skin, Head, pivot: V(0, 2.35f, 0.05f));
        // the one great eye in the middle of the face
        m.Blob(V(0, 2.72f, 0.34f), V(0.34f, 0.3f, 0.16f), white, Head);
        // White, iris and pupil end at z 0.42, 0.44 and 0.455. Each lies slightly ahead of the one
        // before, or it would be hidden inside it.
        m.Blob(V(0, 2.72f, 0.41f), V(0.16f, 0.16f, 0.06f), iris, Head);
        m.Blob(V(0, 2.72f, 0.44f), V(0.07f, 0.07f, 0.03f), Color.black, Head);
        m.Block(V(0, 2.9f, 0.33f), V(0.42f, 0.08f, 0.12f), skin * 0.7f, Head);
        m.Spike(V(0, 2.95f, 0.2f), V(0, 3.22f, 0.26f), 0.08f, Hex(0xE0D2B0), Head);
        m.Block(V(0, 2.45f, 0.32f), V(0.3f, 0.08f, 0.1f), skin * 0.6f, Jaw);
        // The shoulder height of 2.1 is Giant's default, which the call above leaves in place. No
        // spike colour is given, so the club stays plain.
        Club(m, V(0.66f, 2.1f, 0.02f), V(0.8f, 1.0f, 0.2f), 1.3f, 0.42f, wood);
        return m;
    }

    public static Model Ogre()
    {
        Color skin = Hex(0x86964A), cloth = Hex(0x6A4A2A), wood = Hex(0x5A3E22), tusk = Hex(0xF4EEDC), iron = Hex(0x9AA0A8);
        var m = new Model("Ogre") { Style = CreaturePoses.Brute };
        // In order: arm reach, shoulder height and belly size. The club below repeats the 2.05.
        Giant(m, skin, cloth, 1.0f, 2.05f, 1.15f);
        m.Blob(V(0, 2.48f, 0.12f), V(0.5f, 0.5f, 0.5f), skin, Head, pivot: V(0, 2.25f, 0.08f));
        m.Eyes(V(0.12f, 2.56f, 0.34f), 0.07f, Hex(0xD03020));
        m.Blob(V(0, 2.46f, 0.38f), V(0.14f, 0.14f, 0.14f), skin * 0.85f, Head);
        m.Blob(V(0.28f, 2.5f, 0.08f), V(0.16f, 0.12f, 0.06f), skin, Head);
        m.Blob(V(-0.28f, 2.5f, 0.08f), V(0.16f, 0.12f, 0.06f), skin, Head);
        m.Block(V(0, 2.3f, 0.3f), V(0.36f, 0.12f, 0.2f), skin * 0.75f, Jaw);
        // the tusks jutting up from the lower jaw
        m.Spike(V(0.12f, 2.34f, 0.4f), V(0.15f, 2.55f, 0.44f), 0.04f, tusk, Jaw);
        // The tusks have the Jaw role, so they move with the mouth and not with the skull.
        m.Spike(V(-0.12f, 2.34f, 0.4f), V(-0.15f, 2.55f, 0.44f), 0.04f, tusk, Jaw);
        Club(m, V(0.66f, 2.05f, 0.02f), V(0.8f, 1.0f, 0.2f), 1.25f, 0.4f, wood, iron);
        return m;
    }

    public static Model Troll()
    {
        Color skin = Hex(0x6A8C80), cloth = Hex(0x4A3A2E), hair = Hex(0xD07028), stone = Hex(0x7C7870), wood = Hex(0x5A3E22);
        var m = new Model("Troll") { Style = CreaturePoses.Brute };
        // long arms that nearly drag on the ground
        Giant(m, skin, cloth, 1.45f, 2.15f);
        // The head sits at z 0.35, ahead of the chest, and turns about a neck point behind and
        // below it, which gives the troll its stoop.
        m.Blob(V(0, 2.45f, 0.35f), V(0.52f, 0.5f, 0.52f), skin, Head, pivot: V(0, 2.3f, 0.15f));
        m.Spike(V(0, 2.45f, 0.58f), V(0, 2.32f, 0.95f), 0.1f, skin * 0.9f, Head);
        m.Eyes(V(0.13f, 2.55f, 0.56f), 0.07f, Hex(0xF0E040));
        m.Spike(V(0.22f, 2.5f, 0.3f), V(0.55f, 2.42f, 0.2f), 0.1f, skin, Head);
        m.Spike(V(-0.22f, 2.5f, 0.3f), V(-0.55f, 2.42f, 0.2f), 0.1f, skin, Head);
        // Three tufts fan out: the roots are 0.1 apart and the tips 0.14.
        for (int k = 0; k < 3; k++) m.Spike(V(-0.1f + k * 0.1f, 2.66f, 0.3f), V(-0.14f + k * 0.14f, 2.95f, 0.18f), 0.06f, hair, Head);
        m.Block(V(0, 2.26f, 0.5f), V(0.3f, 0.08f, 0.14f), skin * 0.6f, Jaw);
        // The hand's height of 0.62 is the fist's own: 2.15 - 1.45 - 0.08. The tip then comes to
        // 0.85, 0.32, 1.13.
        Club(m, V(0.66f, 2.15f, 0.02f), V(0.8f, 0.62f, 0.18f), 1.0f, 0.5f, wood);
        // The stone is placed by hand around that tip, not worked out from it, so a change to the
        // club's length or hand must be carried over here. It shares the arm's role and shoulder
        // to stay on the club as it swings.
        m.Block(V(0.85f, 0.35f, 1.2f), V(0.5f, 0.4f, 0.4f), stone, AR, pivot: V(0.66f, 2.15f, 0.02f));
        return m;
    }

    public static Model Tyrannosaur()
    {
        Color skin = Hex(0x6A5E3A), back = Hex(0x4A4228), belly = Hex(0xC8B488), tooth = Hex(0xF6F2E4), dark = Hex(0x1A140C);
        var m = new Model("Tyrannosaur") { Style = CreaturePoses.Biped };
        m.Blob(V(0, 2.0f, 0), V(1.2f, 1.3f, 2.4f), skin, Body);
        m.Blob(V(0, 1.8f, 0.3f), V(0.9f, 0.9f, 1.6f), belly, Body);
        // The dark back tops out at 2.7 against the body's 2.65, so it shows as a saddle along the
        // spine.
        m.Blob(V(0, 2.45f, -0.1f), V(0.9f, 0.5f, 2.0f), back, Body);
        m.Bone(V(0, 2.25f, 0.95f), V(0, 2.7f, 1.35f), 0.38f, skin, Head, V(0, 2.25f, 0.95f));
        // the great head: a deep skull, a jaw as long as it, a row of teeth
        m.Blob(V(0, 2.95f, 1.85f), V(0.9f, 0.85f, 1.3f), skin, Head);
        m.Blob(V(0, 2.85f, 2.5f), V(0.66f, 0.56f, 0.7f), skin, Head);
        m.Blob(V(0, 3.22f, 1.9f), V(0.7f, 0.3f, 1.0f), back, Head);
        m.Eyes(V(0.32f, 3.12f, 1.82f), 0.12f, Hex(0xF2C230));
        m.Block(V(0.3f, 3.25f, 1.82f), V(0.18f, 0.08f, 0.25f), dark, Head);
        m.Block(V(-0.3f, 3.25f, 1.82f), V(0.18f, 0.08f, 0.25f), dark, Head);
        // Six teeth a side, from z 1.9 to 2.65, all within the jaw's span of 1.4 to 2.7.
        for (int k = 0; k < 6; k++)
            foreach (float x in new[] { -0.27f, 0.27f })
                m.Spike(V(x, 2.62f, 1.9f + k * 0.15f), V(x, 2.45f, 1.9f + k * 0.15f), 0.045f, tooth, Head);
        m.Blob(V(0, 2.47f, 2.05f), V(0.74f, 0.26f, 1.3f), belly, Jaw);
        foreach (float x in new[] { -1f, 1f })
        {
            // the famous little arms
            m.Limb(Side(x, AL, AR), skin, (V(0.38f * x, 1.95f, 1.05f), 0.07f), (V(0.42f * x, 1.7f, 1.28f), 0.05f));
            // The claw's pivot is the arm's first point written out again; the two must stay
            // equal.
            m.Spike(V(0.42f * x, 1.68f, 1.3f), V(0.42f * x, 1.58f, 1.38f), 0.03f, tooth, Side(x, AL, AR), V(0.38f * x, 1.95f, 1.05f));
            var hip = V(0.55f * x, 2.0f, -0.15f);
            m.Limb(Side(x, BL, BR), skin, (hip, 0.42f), (V(0.6f * x, 1.1f, 0.25f), 0.26f), (V(0.6f * x, 0.42f, -0.2f), 0.16f), (V(0.6f * x, 0.1f, 0.3f), 0.14f));
        }
        // Four points taper the radius from 0.5 to 0.05 over some three units, down to z -4.2. The
        // dark ridge on the next line turns about the same root.
        m.Limb(Tail, skin, (V(0, 2.1f, -1.1f), 0.5f), (V(0, 1.9f, -2.3f), 0.34f), (V(0, 1.7f, -3.4f), 0.18f), (V(0, 1.55f, -4.2f), 0.05f));
        m.Blob(V(0, 2.35f, -2.0f), V(0.5f, 0.3f, 1.3f), back, Tail, pivot: V(0, 2.1f, -1.1f));
        return m;
    }

    public static Model Goblin()
    {
        Color skin = Hex(0x72B83C), cloth = Hex(0x7A2E8A), dark = Hex(0x241430), blade = Hex(0xC8D0D8), gold = Hex(0xF2C030), eye = Hex(0xFF3020);
        var m = new Model("Goblin") { Style = CreaturePoses.Beast };
        m.Blob(V(0, 1.55f, 0.05f), V(0.8f, 0.9f, 0.55f), cloth, Body, Pitch(0.25f));
        m.Blob(V(0, 1.12f, 0), V(0.6f, 0.42f, 0.45f), dark, Body);
        // a big head for its body, with ears like blades and the crown of the goblin king
        m.Blob(V(0, 2.2f, 0.25f), V(0.62f, 0.58f, 0.6f), skin, Head, pivot: V(0, 1.95f, 0.15f));
        m.Spike(V(0.26f, 2.28f, 0.2f), V(0.8f, 2.5f, 0.05f), 0.12f, skin, Head);
        m.Spike(V(-0.26f, 2.28f, 0.2f), V(-0.8f, 2.5f, 0.05f), 0.12f, skin, Head);
        m.Spike(V(0, 2.18f, 0.5f), V(0, 2.05f, 0.82f), 0.08f, skin * 0.85f, Head);
        m.Eyes(V(0.14f, 2.3f, 0.5f), 0.1f, eye);
        // The band spans 2.46 to 2.58 in height, and its top is where the points of the crown
        // below stand.
        m.Cylinder(V(0, 2.52f, 0.22f), V(0.44f, 0.12f, 0.44f), gold, Head);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.PI * 2f / 5f;
            // The points stand on a ring of radius 0.2 round z 0.22, the band's own centre, just
            // inside its radius of 0.22. Move the band and these numbers have to move too.
            var at = V(MathF.Cos(a) * 0.2f, 2.58f, 0.22f + MathF.Sin(a) * 0.2f);
            m.Spike(at, at + V(0, 0.18f, 0), 0.05f, gold, Head);
        }
        m.Block(V(0, 2.02f, 0.48f), V(0.3f, 0.07f, 0.12f), dark, Jaw);
        foreach (float x in new[] { -1f, 1f })
        {
            var sh = V(0.45f * x, 1.85f, 0.1f);
            m.Limb(Side(x, AL, AR), skin, (sh, 0.11f), (V(0.55f * x, 1.4f, 0.25f), 0.09f), (V(0.55f * x, 1.0f, 0.35f), 0.08f));
            var hip = V(0.22f * x, 1.05f, 0);
            m.Limb(Side(x, BL, BR), skin, (hip, 0.12f), (V(0.25f * x, 0.6f, 0.12f), 0.1f), (V(0.25f * x, 0.12f, -0.02f), 0.08f));
            m.Blob(V(0.25f * x, 0.07f, 0.12f), V(0.22f, 0.12f, 0.36f), dark, Side(x, BL, BR), pivot: hip);
        }
        // a long knife in the right hand
        var hand = V(0.55f, 0.98f, 0.38f);
        // The blade runs from z 0.43 to 1.23 and the gold grip from 0.33 to 0.53, so they overlap
        // by 0.1. The pivot is the right shoulder from the loop above, written out because sh
        // exists only inside it.
        m.Block(hand + V(0, 0, 0.45f), V(0.06f, 0.14f, 0.8f), blade, AR, pivot: V(0.45f, 1.85f, 0.1f));
        m.Block(hand + V(0, 0, 0.05f), V(0.1f, 0.1f, 0.2f), gold, AR, pivot: V(0.45f, 1.85f, 0.1f));
        return m;
    }
}
