/*
 * Computes procedural poses for models built of parts: a rotation for one part and a matrix for
 * the whole body, worked out from the pose, its normalized time, the speed and a running phase.
 * Limb and Body switch on the same pose and derive the same curves separately, so legs and torso
 * stay in step only when both get the same input, and a threshold or ramp changed in one needs the
 * same change in the other. Blows take their timing from Strike. Crumble works apart from these,
 * block by block. Nothing is stored between calls, so the call order is free.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;
using PoseStyle = Silverback.Game.Animation.BodyStyle;

namespace Silverback.Game.Animation;

/// <summary>
/// The pose sets of styled models: the same roles moved the way each kind of body moves. A
/// cat gallops and pounces, a bear rears, a rhinoceros charges head down, a biped lunges to
/// bite, a crocodile snakes and snaps, a giant brings its club down, stone crumbles.
/// </summary>
public static class StyledPoses
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// A turn about X by the negated angle, so Swing(90) takes a limb hanging along -Y to +Z, which
    /// is forward here. Swing(x) is the same rotation as Pitch(-x).
    /// </summary>
    private static Quaternion Swing(float forwardDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -forwardDegrees * Deg);
    /// <summary>
    /// Positive angles lower the nose: Pitch(90) takes +Z to -Y. Heads, jaws and tails use it, so a
    /// negative angle on a head lifts it.
    /// </summary>
    private static Quaternion Pitch(float noseDownDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, noseDownDegrees * Deg);
    private static Quaternion YawQ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg);
    /// <summary>
    /// Positive angles carry a hanging limb towards +X and negative ones towards -X, which is why
    /// left and right arms get opposite signs to spread.
    /// </summary>
    private static Quaternion RollQ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg);

    /// <summary>
    /// Wraps time into one pass of the state, so 1.25 reads as 0.25. Exactly 1 wraps to 0, the
    /// start of the move.
    /// </summary>
    private static float Frac(float t) => t - MathF.Floor(t);
    /// <summary>
    /// A single hump: 0 at t = 0, 1 at 0.5, back to 0 at 1. The clamp keeps it at rest outside that
    /// range instead of swinging negative.
    /// </summary>
    private static float Once(float t) => MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Smoothstep from 0 at a to 1 at b, flat at both ends so moves start and stop without a jerk.
    /// It needs a &lt; b, as equal edges would divide by zero. Smooth(0, 0.4, 0.1) has x = 0.25 and
    /// gives about 0.16.
    /// </summary>
    private static float Smooth(float a, float b, float t)
    {
        float x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static bool IsLeft(PartRole r) => r is PartRole.ArmLeft or PartRole.LegFrontLeft or PartRole.LegBackLeft;
    /// <summary>
    /// Arms count as front limbs, so a pose written for forelegs also moves the arm roles of a
    /// model that has them.
    /// </summary>
    private static bool IsFront(PartRole r) => r is PartRole.ArmLeft or PartRole.ArmRight or PartRole.LegFrontLeft or PartRole.LegFrontRight;
    private static bool IsBack(PartRole r) => r is PartRole.LegBackLeft or PartRole.LegBackRight;

    /// <summary>
    /// Used for the recoil from a hit, where these styles get the plain foreleg swing and the other
    /// styles fling their arms out sideways.
    /// </summary>
    private static bool IsFourLegged(PoseStyle s) => s is PoseStyle.Feline or PoseStyle.Bear or PoseStyle.Charger or PoseStyle.Crawler;

    /// <summary>Wind-up, strike and recovery of one attack, each 0 to 1 over its share of the state.</summary>
    private readonly struct Strike
    {
        /// <summary>
        /// Each value climbs from 0 to 1 and then stays at 1 until the state ends. A pose that
        /// should fade must therefore multiply by (1 - Hit) or (1 - Back).
        /// </summary>
        public readonly float Wind, Hit, Back;
        public Strike(float t)
        {
            t = Frac(t);
            Wind = Smooth(0f, 0.4f, t);
            // Starts at 0.38, just before the wind-up is complete at 0.4, so the limb flows into
            // the blow without stopping. From 0.55 to 0.7 nothing changes and the struck pose is
            // held.
            Hit = Smooth(0.38f, 0.55f, t);
            Back = Smooth(0.7f, 1f, t);
        }
        /// <summary>An angle that rises to <paramref name="raised"/>, drops to <paramref name="struck"/>, returns to 0.</summary>
        public float Arc(float raised, float struck) => raised * Wind * (1f - Hit) + struck * Hit * (1f - Back);
        /// <summary>How far into the blow (0 at rest, 1 at impact and just after).</summary>
        public float Reach => Hit * (1f - Back);
    }

    /// <summary>
    /// Rotation of one part for the current pose. Roles that a style does not mention get the
    /// identity and stay as modelled. In products of quaternions the right-hand factor is applied
    /// first, so Swing * RollQ spreads the limb and then swings it; this is the reverse of the
    /// matrix products in Body.
    /// </summary>
    public static Quaternion Limb(PoseStyle style, PartRole role, in PoseInput input)
    {
        float t = input.NormalizedTime;
        float s = Math.Clamp(input.Speed, 0f, 1f);
        // One full stride per unit of phase. Body builds the same wave, which ties its bob and
        // sway to the legs.
        float c = MathF.Sin(input.Phase * 2f * MathF.PI);
        // Enlarges the main striking angle by a quarter for the two strong blows. The timing is
        // unchanged.
        float heavy = input.Pose == GamePoses.HeavyAttack || input.Pose == GamePoses.Slam ? 1.25f : 1f;
        switch (input.Pose)
        {
            // At a speed of 0.02 or less the guard fails and the default case takes over, so a
            // model that barely moves idles instead of marching on the spot.
            case PoseKind.Locomotion when s > 0.02f:
                return Gait(style, role, s, c, input.Phase);
            case PoseKind.Attack:
            case GamePoses.HeavyAttack:
                return Attack(style, role, new Strike(t), heavy);
            // The ape has its own left sweep and two-fisted slam. For other styles these two poses
            // fall to the unguarded cases below and play the style's ordinary attack, with the
            // slam at 1.25 strength.
            case GamePoses.SwipeLeft when style == PoseStyle.Ape:
                return Swipes.Left(role, new Strike(t));
            case GamePoses.Slam when style == PoseStyle.Ape:
                return Swipes.Both(role, new Strike(t));
            case GamePoses.SwipeLeft:
            case GamePoses.Slam:
                return Attack(style, role, new Strike(t), heavy);
            case GamePoses.Dodge:
            {
                // The tuck is deepest halfway through: at t = 0.5 the arms are 70 degrees forward
                // and the legs 45, and at t = 0.25 about 49 and 32. Body crouches by the same
                // curve.
                float k = Once(Frac(t));
                return role switch
                {
                    PartRole.ArmLeft or PartRole.ArmRight => Swing(70f * k),
                    PartRole.LegFrontLeft or PartRole.LegFrontRight or PartRole.LegBackLeft or PartRole.LegBackRight => Swing(45f * k),
                    PartRole.Head => Pitch(25f * k),
                    _ => Quaternion.Identity,
                };
            }
            case PoseKind.Hit:
            {
                float k = Once(Frac(t));
                // The order of the arms matters: arm roles are caught first for upright styles, so
                // the IsFront row serves forelegs, plus the arm roles of four-legged styles.
                return role switch
                {
                    PartRole.Head => Pitch(-28f * k),
                    PartRole.Jaw => Pitch(25f * k),
                    PartRole.Tail => Pitch(-20f * k),
                    PartRole.ArmLeft when !IsFourLegged(style) => RollQ(-35f * k) * Swing(-25f * k),
                    PartRole.ArmRight when !IsFourLegged(style) => RollQ(35f * k) * Swing(-25f * k),
                    _ when IsFront(role) => Swing(-20f * k),
                    _ => Quaternion.Identity,
                };
            }
            case GamePoses.Roar:
            {
                // A ramp with a plateau: up over the first fifth, full in the middle, down over
                // the last fifth. At t = 0.1 and t = 0.9 it is 0.5. Body repeats this formula, so
                // a change here belongs there too.
                float k = Math.Clamp(MathF.Min(Frac(t) / 0.2f, (1f - Frac(t)) / 0.2f), 0f, 1f);
                // Nine head shakes of up to 4 degrees per unit of phase, scaled by the ramp so
                // that the trembling fades in and out with the roar.
                float shake = 4f * MathF.Sin(input.Phase * 18f * MathF.PI) * k;
                // These styles lift their arms during the roar; for the others the arm roles fall
                // through to the identity.
                bool up = style is PoseStyle.Ape or PoseStyle.Brute or PoseStyle.Stone or PoseStyle.Beast;
                return role switch
                {
                    PartRole.Head => Pitch(-35f * k + shake),
                    PartRole.Jaw => Pitch(45f * k),
                    PartRole.ArmLeft when up => Swing(135f * k) * RollQ(-25f * k),
                    PartRole.ArmRight when up => Swing(135f * k) * RollQ(25f * k),
                    PartRole.Tail => Pitch(-25f * k),
                    _ => Quaternion.Identity,
                };
            }
            case PoseKind.Dead:
                // No time is passed on: the limbs take their final pose as soon as the state
                // begins, while Body eases the fall.
                return Dead(style, role);
            default:
                return Idle(style, role, input.Phase);
        }
    }

    private static Quaternion Gait(PoseStyle style, PartRole role, float s, float c, float phase)
    {
        // Leg swing in degrees, growing with speed: 31.5 at s = 0.5 and 45 at full speed. Biped
        // and Stone use their own angles instead.
        float amp = 18f + 27f * s;
        // a second wave, a little behind: the back legs of a gallop
        float c2 = MathF.Sin((phase + 0.3f) * 2f * MathF.PI);
        // Runs 0.2 of a cycle behind the legs, so the tail follows the body's motion instead of
        // moving with it.
        float tailWave = MathF.Sin((phase - 0.2f) * 2f * MathF.PI);
        switch (style)
        {
            // Above this speed a cat gallops, with each pair of legs moving together; at or below
            // it the default diagonal walk applies. Body switches to its galloping pitch at the
            // same 0.55, and the two must agree.
            case PoseStyle.Feline when s > 0.55f:
                return role switch
                {
                    _ when IsFront(role) => Swing(amp * 1.2f * c),
                    _ when IsBack(role) => Swing(-amp * 1.2f * c2),
                    PartRole.Tail => Pitch(-20f - 10f * c),
                    PartRole.Head => Pitch(4f * c),
                    _ => Quaternion.Identity,
                };
            case PoseStyle.Bear:
                // a bear paces: both legs of one side together
                return role switch
                {
                    PartRole.LegFrontLeft or PartRole.LegBackLeft => Swing(amp * 0.85f * c),
                    PartRole.LegFrontRight or PartRole.LegBackRight => Swing(-amp * 0.85f * c),
                    PartRole.Head => YawQ(5f * c),
                    _ => Quaternion.Identity,
                };
            // Diagonal legs move together, at up to 36 degrees at full speed.
            case PoseStyle.Charger:
                return role switch
                {
                    PartRole.LegFrontLeft or PartRole.LegBackRight => Swing(amp * 0.8f * c),
                    PartRole.LegFrontRight or PartRole.LegBackLeft => Swing(-amp * 0.8f * c),
                    // head carried low as it speeds up, horn first
                    PartRole.Head => Pitch(14f * s + 3f * c),
                    PartRole.Tail => Pitch(-15f * s),
                    _ => Quaternion.Identity,
                };
            // The stride has its own range, 25 to 50 degrees. The head's nod uses twice the stride
            // frequency, so it dips once per step, not once per pair of steps.
            case PoseStyle.Biped:
                return role switch
                {
                    PartRole.LegBackLeft => Swing((25f + 25f * s) * c),
                    PartRole.LegBackRight => Swing(-(25f + 25f * s) * c),
                    PartRole.ArmLeft or PartRole.ArmRight => Swing(6f * c),
                    PartRole.Tail => YawQ(-12f * tailWave),
                    PartRole.Head => Pitch(4f * MathF.Sin(phase * 4f * MathF.PI)) * YawQ(4f * c),
                    _ => Quaternion.Identity,
                };
            case PoseStyle.Crawler:
                // sprawled legs reach forward and out, the tail carries the body's wave
                return role switch
                {
                    PartRole.LegFrontLeft or PartRole.LegBackRight => YawQ(-30f * c) * Swing(10f * c),
                    PartRole.LegFrontRight or PartRole.LegBackLeft => YawQ(-30f * c) * Swing(-10f * c),
                    PartRole.Tail => YawQ(-22f * tailWave),
                    PartRole.Head => YawQ(8f * c),
                    _ => Quaternion.Identity,
                };
            // The angles do not depend on speed, so stone keeps the same stiff stride at any pace.
            // The constant 6 degree roll holds the arms a little away from the body.
            case PoseStyle.Stone:
                return role switch
                {
                    PartRole.LegBackLeft => Swing(16f * c),
                    PartRole.LegBackRight => Swing(-16f * c),
                    PartRole.ArmLeft => Swing(-9f * c) * RollQ(-6f),
                    PartRole.ArmRight => Swing(9f * c) * RollQ(6f),
                    _ => Quaternion.Identity,
                };
            case PoseStyle.Brute:
            case PoseStyle.Beast:
            {
                // Arm swing in degrees: 30 to 55 for Beast and 18 to 30 for Brute, which otherwise
                // share this gait.
                float arm = style == PoseStyle.Beast ? 30f + 25f * s : 18f + 12f * s;
                return role switch
                {
                    PartRole.LegBackLeft => Swing(amp * c),
                    PartRole.LegBackRight => Swing(-amp * c),
                    // arms swing against the legs on their side
                    PartRole.ArmLeft => Swing(-arm * c),
                    PartRole.ArmRight => Swing(arm * c),
                    PartRole.Tail => YawQ(-15f * tailWave),
                    PartRole.Head => Pitch(3f * MathF.Sin(phase * 4f * MathF.PI)),
                    _ => Quaternion.Identity,
                };
            }
            default:
                // knuckle-walkers and walking cats: the diagonal gait
                return role switch
                {
                    PartRole.LegFrontLeft or PartRole.ArmLeft or PartRole.LegBackRight => Swing(amp * c),
                    PartRole.LegFrontRight or PartRole.ArmRight or PartRole.LegBackLeft => Swing(-amp * c),
                    PartRole.Head => Pitch(3f * MathF.Sin(phase * 4f * MathF.PI)),
                    PartRole.Tail => YawQ(15f * tailWave) * Pitch(-10f),
                    _ => Quaternion.Identity,
                };
        }
    }

    private static Quaternion Attack(PoseStyle style, PartRole role, Strike k, float heavy)
    {
        // Three products recur below. Wind * (1 - Hit) lives only in the wind-up and is gone at
        // impact; r lives from the blow to the recovery; Wind * (1 - Back) spans both and fades in
        // the recovery. The heavy factor scales only the part that carries the blow, not the
        // supporting parts.
        float r = k.Reach;
        switch (style)
        {
            // Reached only for the normal and heavy attack, as Limb sends the ape's left swipe and
            // slam to Swipes.
            case PoseStyle.Ape:
                // one great swipe of the right arm, the left braced on the ground
                return role switch
                {
                    PartRole.ArmRight => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -k.Arc(150f, 60f) * heavy * Deg) * RollQ(20f * k.Wind * (1f - k.Back)),
                    PartRole.ArmLeft => Swing(15f * r),
                    PartRole.Head => Pitch(-10f * k.Wind + 12f * r),
                    PartRole.Jaw => Pitch(30f * k.Wind * (1f - k.Back)),
                    _ => Quaternion.Identity,
                };
            // The second Arc angle is the larger, so the paws do not drop at the strike but keep
            // reaching forward, from 60 to 110 degrees.
            case PoseStyle.Feline:
                // a pounce: front paws thrown out, hind legs pushing off, jaws open
                return role switch
                {
                    PartRole.LegFrontLeft or PartRole.LegFrontRight => Swing(k.Arc(60f, 110f) * heavy),
                    PartRole.LegBackLeft or PartRole.LegBackRight => Swing(-45f * r),
                    PartRole.Head => Pitch(-15f * k.Wind * (1f - k.Back)),
                    PartRole.Jaw => Pitch(40f * k.Wind * (1f - k.Back)),
                    PartRole.Tail => Pitch(-30f * k.Wind * (1f - k.Back)),
                    _ => Quaternion.Identity,
                };
            case PoseStyle.Bear:
                // up on the hind legs, then both forepaws come down
                return role switch
                {
                    PartRole.LegFrontLeft or PartRole.LegFrontRight => Swing(k.Arc(120f, 40f) * heavy),
                    PartRole.LegBackLeft or PartRole.LegBackRight => Swing(35f * k.Wind * (1f - k.Back)),
                    PartRole.Head => Pitch(25f * k.Wind * (1f - k.Back)),
                    PartRole.Jaw => Pitch(35f * k.Wind * (1f - k.Back)),
                    _ => Quaternion.Identity,
                };
            // The Arc changes sign: the nose goes down 28 degrees in the wind-up and is up 30 at
            // impact, or 35 and 37.5 for a heavy blow.
            case PoseStyle.Charger:
                // head dropped for the charge, then tossed up through the target
                return role switch
                {
                    PartRole.Head => Pitch(k.Arc(28f, -30f) * heavy),
                    PartRole.LegFrontLeft or PartRole.LegFrontRight => Swing(-25f * k.Wind * (1f - k.Hit) + 35f * r),
                    PartRole.LegBackLeft or PartRole.LegBackRight => Swing(-30f * r),
                    PartRole.Tail => Pitch(-30f * r),
                    _ => Quaternion.Identity,
                };
            // The jaw closes only 85 percent at impact, going from about 55 degrees to 8.25, and
            // the recovery shuts the rest.
            case PoseStyle.Biped:
                // the bite: head drawn back, then thrust forward with the jaws wide
                return role switch
                {
                    PartRole.Head => Pitch(k.Arc(-20f, 22f) * heavy),
                    PartRole.Jaw => Pitch(55f * k.Wind * (1f - k.Hit * 0.85f) * (1f - k.Back)),
                    PartRole.Tail => Pitch(-15f * r),
                    PartRole.LegBackLeft => Swing(20f * r),
                    PartRole.LegBackRight => Swing(-20f * r),
                    _ => Quaternion.Identity,
                };
            // The jaw has no recovery factor because Hit already brings it to 0 at t = 0.55. Here
            // the jaw is the striking part, so a heavy attack widens the gape to 68.75 degrees.
            case PoseStyle.Crawler:
                // the snap: jaws gape while it gathers, then slam shut as it lunges
                return role switch
                {
                    PartRole.Jaw => Pitch(55f * k.Wind * (1f - k.Hit) * heavy),
                    PartRole.Head => Pitch(-22f * k.Wind * (1f - k.Hit) + 6f * r),
                    PartRole.Tail => YawQ(30f * r),
                    _ when IsFront(role) => Swing(-30f * r),
                    _ => Quaternion.Identity,
                };
            case PoseStyle.Stone:
                // both fists raised high and brought down together
                return role switch
                {
                    PartRole.ArmLeft or PartRole.ArmRight => Swing(k.Arc(165f, 55f) * heavy),
                    PartRole.LegBackLeft or PartRole.LegBackRight => Swing(-10f * r),
                    PartRole.Head => Pitch(10f * r),
                    _ => Quaternion.Identity,
                };
            // The roll changes sign between wind-up and impact: each arm spreads 40 degrees
            // outwards, then crosses 20 degrees inwards. Left and right are mirrored.
            case PoseStyle.Beast:
                // both claws up and out, then raked down across the front
                return role switch
                {
                    PartRole.ArmLeft => Swing(k.Arc(130f, 30f) * heavy) * RollQ(-40f * k.Wind * (1f - k.Hit) + 20f * r),
                    PartRole.ArmRight => Swing(k.Arc(130f, 30f) * heavy) * RollQ(40f * k.Wind * (1f - k.Hit) - 20f * r),
                    PartRole.Head => Pitch(15f * r),
                    PartRole.Jaw => Pitch(40f * k.Wind * (1f - k.Back)),
                    PartRole.Tail => Pitch(-20f * r),
                    _ => Quaternion.Identity,
                };
            // Serves Brute and any style without a case above.
            default:
                // a giant's overhead blow with the weapon hand
                return role switch
                {
                    PartRole.ArmRight => Swing(k.Arc(170f, 50f) * heavy),
                    PartRole.ArmLeft => Swing(25f * k.Wind * (1f - k.Back)) * RollQ(-20f * k.Wind * (1f - k.Back)),
                    PartRole.Head => Pitch(-12f * k.Wind * (1f - k.Hit) + 10f * r),
                    PartRole.Jaw => Pitch(25f * k.Wind * (1f - k.Back)),
                    PartRole.LegBackLeft => Swing(15f * r),
                    _ => Quaternion.Identity,
                };
        }
    }

    /// <summary>
    /// Fixed end poses, chosen by style first. Stone gets the identity here and in Body because its
    /// collapse is expressed per block by Crumble. Elsewhere left and right limbs get different
    /// angles, so that a fallen body does not lie symmetrically; Crawler instead parts its front
    /// and back legs by 30 degrees each way.
    /// </summary>
    private static Quaternion Dead(PoseStyle style, PartRole role) => style switch
    {
        // legs in the air
        PoseStyle.Crawler => IsLeft(role) || role == PartRole.LegFrontRight || role == PartRole.LegBackRight ? Swing(IsFront(role) ? 30f : -30f) : role == PartRole.Jaw ? Pitch(20f) : Quaternion.Identity,
        PoseStyle.Brute or PoseStyle.Beast => role switch
        {
            PartRole.ArmLeft => Swing(-20f) * RollQ(-70f),
            PartRole.ArmRight => Swing(-20f) * RollQ(70f),
            PartRole.LegBackLeft => Swing(20f),
            PartRole.LegBackRight => Swing(10f),
            PartRole.Jaw => Pitch(25f),
            PartRole.Head => YawQ(30f),
            _ => Quaternion.Identity,
        },
        PoseStyle.Stone => Quaternion.Identity,
        _ => role switch
        {
            PartRole.ArmLeft or PartRole.LegFrontLeft or PartRole.LegBackLeft => Swing(25f),
            PartRole.ArmRight or PartRole.LegFrontRight or PartRole.LegBackRight => Swing(-20f),
            PartRole.Jaw => Pitch(30f),
            PartRole.Head => Pitch(15f),
            PartRole.Tail => YawQ(25f),
            _ => Quaternion.Identity,
        },
    };

    private static Quaternion Idle(PoseStyle style, PartRole role, float phase)
    {
        float b = MathF.Sin(phase * 2f * MathF.PI);
        // a slow look about, not in step with the breath
        float look = MathF.Sin(phase * 0.7f * MathF.PI);
        // The first matching row wins. Crawler's jaw and tail come before the general rows, and
        // the Stone row catches all its roles, so a stone head never looks about. Crawler's head
        // still uses the general row.
        return (style, role) switch
        {
            (PoseStyle.Crawler, PartRole.Jaw) => Pitch(8f + 4f * b),
            (PoseStyle.Crawler, PartRole.Tail) => YawQ(6f * look),
            (PoseStyle.Stone, _) => role is PartRole.ArmLeft or PartRole.ArmRight ? Swing(1.5f * b) : Quaternion.Identity,
            (_, PartRole.Head) => Pitch(2f * b) * YawQ(12f * look),
            (_, PartRole.Tail) => YawQ(15f * b) * Pitch(style == PoseStyle.Feline ? -15f : 0f),
            (_, PartRole.ArmLeft or PartRole.ArmRight) => Swing(3f * b),
            _ => Quaternion.Identity,
        };
    }

    /// <summary>The whole body's move for a styled model.</summary>
    public static Matrix4x4 Body(PoseStyle style, in PoseInput input, float height, float halfWidth)
    {
        float t = input.NormalizedTime;
        float s = Math.Clamp(input.Speed, 0f, 1f);
        // Pivot for most body turns, at 45 percent of the height. Turns about Vector3.Zero rock
        // the model from its base instead.
        var hips = new Vector3(0f, height * 0.45f, 0f);
        float c = MathF.Sin(input.Phase * 2f * MathF.PI);
        switch (input.Pose)
        {
            case PoseKind.Locomotion when s > 0.02f:
            {
                // The absolute value lifts the body twice per stride, once for each step, and
                // never pushes it below its rest height. With height 2 at full speed the peak is
                // 0.12.
                float bob = MathF.Abs(c) * height * (0.02f + 0.04f * s);
                // A slow cat, the charger, the ape and the beast only bob. Crawler has no bob at
                // all and just sways from side to side.
                return style switch
                {
                    PoseStyle.Feline when s > 0.55f => About(hips, Pitch(6f * c)) * Matrix4x4.CreateTranslation(0f, bob * 1.6f, 0f),
                    PoseStyle.Bear => About(hips, RollQ(4f * c)) * Matrix4x4.CreateTranslation(0f, bob, 0f),
                    PoseStyle.Crawler => About(hips, YawQ(7f * c)),
                    PoseStyle.Stone => About(Vector3.Zero, RollQ(5f * c)) * Matrix4x4.CreateTranslation(0f, bob * 1.5f, 0f),
                    PoseStyle.Brute => About(Vector3.Zero, RollQ(3f * c)) * Matrix4x4.CreateTranslation(0f, bob, 0f),
                    PoseStyle.Biped => About(hips, RollQ(2.5f * c)) * Matrix4x4.CreateTranslation(0f, bob, 0f),
                    _ => Matrix4x4.CreateTranslation(0f, bob, 0f),
                };
            }
            case GamePoses.Dodge:
            {
                // low and tucked, leaning into the roll
                float k = Once(Frac(t));
                // Matrices apply from left to right: the body tilts about the hips first, then
                // sinks by up to 22 percent of its height.
                return About(hips, Pitch(30f * k)) * Matrix4x4.CreateTranslation(0f, -height * 0.22f * k, 0f);
            }
            // Must stay ahead of the general attack cases, which also list Slam for the other
            // styles.
            case GamePoses.Slam when style == PoseStyle.Ape:
            {
                // Uses the same Strike timing as Limb, so the body drops forward exactly as the
                // fists come down.
                var k = new Strike(t);
                // rise up tall, then drop onto the fists
                return About(hips, Pitch(-14f * k.Wind * (1f - k.Hit) + 22f * k.Reach)) * Matrix4x4.CreateTranslation(0f, height * 0.08f * k.Wind * (1f - k.Hit), height * 0.25f * k.Reach);
            }
            case PoseKind.Attack:
            case GamePoses.HeavyAttack:
            case GamePoses.SwipeLeft:
            case GamePoses.Slam:
            {
                var k = new Strike(t);
                float r = k.Reach, w = k.Wind * (1f - k.Back);
                // Forward offsets scale with r, so they return to 0 in the recovery and give a
                // lunge, not lasting travel. The cat's hop has its own timing: Frac(t) * 1.4 peaks
                // at t = 0.36 with a quarter of the height and is back on the ground by 0.71.
                return style switch
                {
                    // up and forward through the air
                    PoseStyle.Feline => About(hips, Pitch(-18f * k.Wind * (1f - k.Hit) + 10f * r)) * Matrix4x4.CreateTranslation(0f, height * 0.25f * Once(Frac(t) * 1.4f), height * 0.6f * r),
                    // rear up about the hind feet
                    PoseStyle.Bear => About(new Vector3(0f, 0f, -height * 0.35f), Pitch(-42f * k.Wind * (1f - k.Hit) - 8f * r)) * Matrix4x4.CreateTranslation(0f, 0f, height * 0.2f * r),
                    PoseStyle.Charger => About(hips, Pitch(8f * w)) * Matrix4x4.CreateTranslation(0f, 0f, height * 0.7f * r),
                    PoseStyle.Biped => About(hips, Pitch(-6f * k.Wind * (1f - k.Hit) + 12f * r)) * Matrix4x4.CreateTranslation(0f, 0f, height * 0.3f * r),
                    PoseStyle.Crawler => About(hips, YawQ(10f * r)) * Matrix4x4.CreateTranslation(0f, 0f, height * 0.9f * r),
                    PoseStyle.Stone => About(Vector3.Zero, Pitch(-6f * k.Wind * (1f - k.Hit) + 14f * r)) * Matrix4x4.CreateTranslation(0f, -height * 0.05f * r, 0f),
                    PoseStyle.Ape => About(hips, YawQ((input.Pose == GamePoses.SwipeLeft ? 18f : -18f) * w) * Pitch(10f * r)) * Matrix4x4.CreateTranslation(0f, 0f, height * 0.3f * r),
                    _ => About(Vector3.Zero, Pitch(-8f * k.Wind * (1f - k.Hit) + 14f * r)) * Matrix4x4.CreateTranslation(0f, 0f, height * 0.25f * r),
                };
            }
            case PoseKind.Hit:
            {
                float k = Once(Frac(t));
                // Three side-to-side rocks over the state, for stone only. Multiplying by k makes
                // them start and end at zero.
                float wobble = style == PoseStyle.Stone ? 6f * MathF.Sin(Frac(t) * 6f * MathF.PI) * k : 0f;
                return About(hips, Pitch(-12f * k) * RollQ(wobble)) * Matrix4x4.CreateTranslation(0f, 0f, -height * 0.15f * k);
            }
            case GamePoses.Roar:
            {
                float k = Math.Clamp(MathF.Min(Frac(t) / 0.2f, (1f - Frac(t)) / 0.2f), 0f, 1f);
                // The bear pivots on the same point behind its centre as in its attack and rears
                // 40 degrees; other styles lean back 14.
                return style == PoseStyle.Bear
                    ? About(new Vector3(0f, 0f, -height * 0.35f), Pitch(-40f * k))
                    : About(new Vector3(0f, 0f, -height * 0.2f), Pitch(-14f * k));
            }
            case PoseKind.Dead:
            {
                // The time is clamped, not wrapped as in the other poses: with Frac, t = 1 would
                // become 0 and stand the corpse up again. The fall is complete at 0.35 of the
                // state and holds from there.
                float k = Math.Clamp(t / 0.35f, 0f, 1f);
                // Eases out, so the fall starts fast and settles gently: 0.5 becomes 0.75.
                k = 1f - (1f - k) * (1f - k);
                // The last row tips the body 90 degrees about its base, which takes a flank at x =
                // halfWidth to y = -halfWidth. The lift by halfWidth then brings that flank level
                // with the ground instead of under it.
                return style switch
                {
                    // the death roll: onto its back
                    PoseStyle.Crawler => About(hips, RollQ(-180f * k)) * Matrix4x4.CreateTranslation(0f, -height * 0.1f * k, 0f),
                    // giants fall flat on their backs
                    PoseStyle.Brute or PoseStyle.Beast => About(Vector3.Zero, Pitch(-88f * k)) * Matrix4x4.CreateTranslation(0f, height * 0.12f * k, 0f),
                    PoseStyle.Stone => Matrix4x4.Identity,
                    _ => Matrix4x4.CreateFromQuaternion(RollQ(-90f * k)) * Matrix4x4.CreateTranslation(0f, halfWidth * k, 0f),
                };
            }
            default:
                // Breathing: the body rises and sinks by 1 percent of its height, in phase with
                // the idle limbs. Very slow locomotion also ends up here.
                return Matrix4x4.CreateTranslation(0f, height * 0.01f * MathF.Sin(input.Phase * 2f * MathF.PI), 0f);
        }
    }

    /// <summary>
    /// Stone that dies falls apart: each block drops to the ground, a little outwards and
    /// tumbled, over the first half of the state.
    /// </summary>
    public static Matrix4x4 Crumble(ModelPart p, int index, float normalizedTime)
    {
        // Unwrapped time, so after the halfway point the blocks stay where they fell.
        float k = Smooth(0f, 0.5f, normalizedTime);
        if (k <= 0f) return Matrix4x4.Identity;
        // Height of the centre of a block lying on its thinnest side, taking the ground as y = 0
        // and Position as the block's centre.
        float rest = MathF.Min(p.Size.X, MathF.Min(p.Size.Y, p.Size.Z)) * 0.5f;
        // With size (1, 2, 0.6) and centre height 1.5, rest is 0.3 and the full drop 1.2. The Max
        // stops a block that already sits lower from being lifted.
        float drop = MathF.Max(0f, p.Position.Y - rest) * k;
        // A scatter computed from the index, so a block gets the same tumble in every frame; a
        // random number drawn per call would make it jitter. For indices from 0 up the range is
        // -35 to 34 degrees: index 0 gives -35, index 1 gives 2, index 2 gives -31.
        float spin = ((index * 37) % 70 - 35) * k;
        var centre = p.Position;
        // The block turns about its own centre, so the tumble does not disturb the drop. It then
        // slides outwards by half its X and 0.4 of its Z offset, plus an index-based shift in Z of
        // -0.16 to 0.16.
        return About(centre, Pitch(spin) * RollQ(spin * 0.6f))
            * Matrix4x4.CreateTranslation(p.Position.X * 0.5f * k, -drop, (p.Position.Z * 0.4f + ((index * 13) % 5 - 2) * 0.08f) * k);
    }

    /// <summary>
    /// Rotates about a pivot by moving it to the origin, turning and moving back; the order
    /// matters, since the leftmost matrix acts first. With pivot (0, 1, 0) and Pitch(90), the point
    /// (0, 2, 0) goes to (0, 1, 1) and the pivot itself stays put.
    /// </summary>
    private static Matrix4x4 About(Vector3 pivot, Quaternion q) =>
        Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(pivot);

    /// <summary>The gorilla's other swings: the left arm's sweep and both fists at once.</summary>
    private static class Swipes
    {
        /// <summary>
        /// The mirror of the right-arm swipe in Attack, with slightly smaller angles and the roll
        /// turned the other way; here the right arm braces.
        /// </summary>
        public static Quaternion Left(PartRole role, Strike k) => role switch
        {
            PartRole.ArmLeft => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -k.Arc(140f, 55f) * Deg) * RollQ(-25f * k.Wind * (1f - k.Back)),
            PartRole.ArmRight => Swing(15f * k.Reach),
            PartRole.Head => Pitch(-10f * k.Wind + 12f * k.Reach),
            PartRole.Jaw => Pitch(30f * k.Wind * (1f - k.Back)),
            _ => Quaternion.Identity,
        };

        /// <summary>
        /// Both arms share one Arc and differ only in the sign of the roll, which keeps the fists
        /// apart. The angles are used as they stand: the heavy factor is not passed in.
        /// </summary>
        public static Quaternion Both(PartRole role, Strike k) => role switch
        {
            PartRole.ArmLeft => Swing(k.Arc(175f, 60f)) * RollQ(-12f * k.Wind * (1f - k.Back)),
            PartRole.ArmRight => Swing(k.Arc(175f, 60f)) * RollQ(12f * k.Wind * (1f - k.Back)),
            PartRole.Head => Pitch(-20f * k.Wind * (1f - k.Hit) + 15f * k.Reach),
            PartRole.Jaw => Pitch(40f * k.Wind * (1f - k.Back)),
            _ => Quaternion.Identity,
        };
    }
}
