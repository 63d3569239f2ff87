/*
 * Computes, from one frame's pose input, a rotation for each kind of limb and a transform for the
 * whole model. PoseSolver.Solve asks Body for the transform first, then Limb for the joint
 * rotations, and applies limb before body. Both methods choose the motion with a switch over the
 * same cases in the same order, so a pose changed in one usually needs its match in the other. The
 * results depend only on the arguments and the shout pose set at construction; nothing is
 * remembered between frames.
 */
using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Animation;

/// <summary>
/// The plain swing of every limb: walk, strike, flinch, fall on the side, jump, breathe. A game
/// names the pose it shouts with, if any: arms up and head back.
/// </summary>
public sealed class BasicPoses : PoseStyle
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Poses without a shout.</summary>
    public static readonly BasicPoses Plain = new(null);

    /// <summary>
    /// Null never equals a pose, so the shout cases below are then skipped.
    /// </summary>
    private readonly PoseKind? _shout;

    public BasicPoses(PoseKind? shout) => _shout = shout;

    /// <summary>Forward swing in degrees (a hanging limb's foot moves to +Z): a rotation of minus that about X.</summary>
    private static Quaternion Swing(float forwardDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -forwardDegrees * Deg);

    /// <summary>
    /// Opposite in sign to Swing: a positive angle carries a forward-pointing part down, so
    /// Pitch(-35) lifts the head.
    /// </summary>
    private static Quaternion Pitch(float noseDownDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, noseDownDegrees * Deg);

    /// <summary>
    /// Half a sine wave: 0 at the start, 1 at t = 0.5, back to 0 at the end, so a one-shot motion
    /// begins and ends at rest.
    /// </summary>
    private static float Once(float t) => MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Normalised time runs on past 1, so 1.25 becomes 0.25 and a state held beyond its length
    /// repeats its motion.
    /// </summary>
    private static float Frac(float t) => t - MathF.Floor(t);

    /// <summary>
    /// Gives the rotation only; PoseSolver turns it about the part's joint. The jaw is also carried
    /// by the head's pose there, so its angles here are relative to the head.
    /// </summary>
    public override Quaternion Limb(PartRole role, in PoseInput input)
    {
        float t = input.NormalizedTime;
        float s = Math.Clamp(input.Speed, 0f, 1f);
        float c = MathF.Sin(input.Phase * 2f * MathF.PI);
        switch (input.Pose)
        {
            // At a speed of 0.02 or less the walk falls through, normally to the idle breath. Body
            // uses the same threshold, so limbs and body switch together.
            case PoseKind.Locomotion when s > 0.02f:
            {
                // 18 degrees at the slowest to 45 at full speed. PoseSolver.StrideRate repeats
                // this formula to match steps to ground speed; change only one and the feet slide.
                float amp = 18f + 27f * s;
                // diagonal gait: front left with back right; an arm is a front leg, or swings against the leg on its side
                return role switch
                {
                    PartRole.LegFrontLeft or PartRole.ArmLeft or PartRole.LegBackRight => Swing(amp * c),
                    PartRole.LegFrontRight or PartRole.ArmRight or PartRole.LegBackLeft => Swing(-amp * c),
                    PartRole.Head => Pitch(3f * MathF.Sin(input.Phase * 4f * MathF.PI)),
                    PartRole.Tail => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 15f * c * Deg),
                    _ => Quaternion.Identity,
                };
            }
            case PoseKind.Attack:
            {
                float k = Once(Frac(t));
                return role switch
                {
                    PartRole.ArmLeft or PartRole.ArmRight or PartRole.LegFrontLeft or PartRole.LegFrontRight => Swing(100f * k),
                    PartRole.LegBackLeft or PartRole.LegBackRight => Swing(-15f * k),
                    PartRole.Head => Pitch(10f * k),
                    PartRole.Jaw => Pitch(20f * k),
                    _ => Quaternion.Identity,
                };
            }
            case PoseKind.Hit:
            {
                // In a quaternion product the right-hand factor acts first: the arm swings back,
                // then tilts outward.
                float k = Once(Frac(t));
                return role switch
                {
                    PartRole.ArmLeft => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -30f * k * Deg) * Swing(-20f * k),
                    PartRole.ArmRight => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * k * Deg) * Swing(-20f * k),
                    PartRole.Head => Pitch(-25f * k),
                    _ => Quaternion.Identity,
                };
            }
            // Tested after locomotion, attack and hit, which therefore win if the shout is one of
            // them, but before dead, jump and idle, which it would replace.
            case var shout when shout == _shout:
            {
                // rise into it over the first fifth, hold, let go over the last fifth
                float k = Math.Clamp(MathF.Min(Frac(t) / 0.2f, (1f - Frac(t)) / 0.2f), 0f, 1f);
                // Nine shakes per unit of phase, up to 4 degrees, scaled by k so they fade in and
                // out with the shout.
                float shake = 4f * MathF.Sin(input.Phase * 18f * MathF.PI) * k;
                return role switch
                {
                    PartRole.Head => Pitch(-35f * k + shake),
                    PartRole.Jaw => Pitch(40f * k),
                    // arms thrown up and a little apart
                    PartRole.ArmLeft => Swing(135f * k) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -25f * k * Deg),
                    PartRole.ArmRight => Swing(135f * k) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 25f * k * Deg),
                    PartRole.Tail => Pitch(-30f * k),
                    _ => Quaternion.Identity,
                };
            }
            // A fixed sprawl with no use of time; the fall itself is in Body.
            case PoseKind.Dead:
                return role switch
                {
                    PartRole.ArmLeft or PartRole.LegFrontLeft or PartRole.LegBackLeft => Swing(25f),
                    PartRole.ArmRight or PartRole.LegFrontRight or PartRole.LegBackRight => Swing(-20f),
                    PartRole.Jaw => Pitch(25f),
                    _ => Quaternion.Identity,
                };
            case PoseKind.Jump:
                return role switch
                {
                    PartRole.LegBackLeft or PartRole.LegBackRight => Swing(-40f),
                    PartRole.LegFrontLeft or PartRole.LegFrontRight or PartRole.ArmLeft or PartRole.ArmRight => Swing(50f),
                    _ => Quaternion.Identity,
                };
            default:
            {
                // idle: a slow breath in the arms and head
                float b = MathF.Sin(input.Phase * 2f * MathF.PI);
                return role switch
                {
                    PartRole.ArmLeft or PartRole.ArmRight => Swing(2.5f * b),
                    PartRole.Head => Pitch(2f * b),
                    PartRole.Tail => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 8f * b * Deg),
                    _ => Quaternion.Identity,
                };
            }
        }
    }

    /// <summary>The whole model's offset: bob, lunge, flinch, rear up, fall on the side.</summary>
    public override Matrix4x4 Body(Model model, in PoseInput input, float height)
    {
        Body(model, input, height, out var body);
        return body;
    }

    private void Body(Model model, in PoseInput input, float height, out Matrix4x4 body)
    {
        float t = input.NormalizedTime;
        float s = Math.Clamp(input.Speed, 0f, 1f);
        var centre = new Vector3(0f, height * 0.45f, 0f);
        switch (input.Pose)
        {
            case PoseKind.Locomotion when s > 0.02f:
            {
                // The absolute value gives two rises a cycle, one for each diagonal pair's step,
                // and never sinks below the ground. At height 2 and full speed the peak is 0.12.
                float bob = MathF.Abs(MathF.Sin(input.Phase * 2f * MathF.PI)) * height * (0.02f + 0.04f * s);
                body = Matrix4x4.CreateTranslation(0f, bob, 0f);
                return;
            }
            case PoseKind.Attack:
            {
                float k = Once(Frac(t));
                // Matrices apply left to right, so the model tips about its centre first and the
                // lunge stays straight along Z.
                body = About(centre, Pitch(12f * k)) * Matrix4x4.CreateTranslation(0f, 0f, height * 0.35f * k);
                return;
            }
            case PoseKind.Hit:
            {
                float k = Once(Frac(t));
                body = About(centre, Pitch(-12f * k)) * Matrix4x4.CreateTranslation(0f, 0f, -height * 0.15f * k);
                return;
            }
            case var shout when shout == _shout:
            {
                // Must match the envelope in Limb. At t = 0.1 it gives 0.5, at 0.5 it is clamped
                // to 1, at 0.9 it is 0.5 again.
                float k = Math.Clamp(MathF.Min(Frac(t) / 0.2f, (1f - Frac(t)) / 0.2f), 0f, 1f);
                // The pivot is at ground level behind the centre, so the front rears up while the
                // rear stays near the ground.
                body = About(new Vector3(0f, 0f, -height * 0.2f), Pitch(-14f * k));
                return;
            }
            case PoseKind.Dead:
            {
                // fall over in the first part of the state and stay down
                float k = Math.Clamp(t / 0.35f, 0f, 1f);
                // Eases out: at t = 0.175, k goes from 0.5 to 0.75, a roll of 67.5 degrees. Time
                // is clamped, not wrapped, so the body does not get up again.
                k = 1f - (1f - k) * (1f - k);
                // The roll turns the rightmost point straight down by this distance; raising the
                // body by the same amount puts it back at ground level.
                float halfWidth = PoseSolver.HalfWidth(model);
                // rolled about the forward axis onto the right side, resting on it
                body = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -90f * k * Deg))
                    * Matrix4x4.CreateTranslation(0f, halfWidth * k, 0f);
                return;
            }
            case PoseKind.Jump:
                body = About(centre, Pitch(-8f));
                return;
            default:
                body = Matrix4x4.CreateTranslation(0f, height * 0.01f * MathF.Sin(input.Phase * 2f * MathF.PI), 0f);
                return;
        }
    }

    /// <summary>
    /// Moves the pivot to the origin, rotates, and moves it back, so the pivot itself stays where
    /// it was.
    /// </summary>
    private static Matrix4x4 About(Vector3 pivot, Quaternion q) =>
        Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(pivot);

}
