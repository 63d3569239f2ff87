/*
 * Poses one gorilla model with PoseSolver and checks where its parts end up in model space. Solve
 * returns one matrix per part, in the order of Gorilla.Parts, and Centre, Hand and JawTip pick
 * points out of that array by the part's role. The first test shows that the idle pose at time
 * zero is the model's own layout; the moving poses are then measured against it. Forward is +Z, up
 * is +Y and the animal's right is +X.
 */
using System.Numerics;
using Silverback.Desktop.Showcase;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;
using Silverback.Game;

namespace Silverback.Desktop.Tests.Rendering;

public sealed class PoseSolverTests
{
    private static readonly Model Gorilla = ShowcaseModels.Gorilla("G", Color.black, Color.gray, Color.gray);

    /// <summary>
    /// Time, speed and phase default to zero, so Solve(PoseKind.Idle) is the rest pose the other
    /// tests compare with.
    /// </summary>
    private static Matrix4x4[] Solve(PoseKind pose, float t = 0f, float speed = 0f, float phase = 0f)
    {
        var m = new Matrix4x4[Gorilla.Parts.Count];
        PoseSolver.Solve(Gorilla, new PoseInput(pose, t, speed, phase), m);
        return m;
    }

    /// <summary>Centre of the first part with a role, in model space.</summary>
    private static Vector3 Centre(Matrix4x4[] posed, PartRole role, int nth = 0)
    {
        // nth goes down only when the role matches, because && skips the right side otherwise.
        // With nth = 1 the first match is passed over and the second is returned.
        for (int i = 0; i < Gorilla.Parts.Count; i++)
            if (Gorilla.Parts[i].Role == role && nth-- == 0) return posed[i].Translation;
        // A missing role stops the test here; a zero vector would look like a real position.
        throw new InvalidOperationException(role.ToString());
    }

    /// <summary>The hand: the second ArmLeft/ArmRight part, at the end of the arm.</summary>
    private static Vector3 Hand(Matrix4x4[] posed, PartRole arm) => Centre(posed, arm, 1);

    [Fact]
    public void At_rest_every_part_sits_where_the_model_puts_it()
    {
        var posed = Solve(PoseKind.Idle, phase: 0f);
        for (int i = 0; i < Gorilla.Parts.Count; i++)
        {
            var p = Gorilla.Parts[i];
            // The same order the solver must keep: size, then rotation, then position. The
            // position thus ends up in the translation, which is what Centre reads.
            var expected = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            Assert.True(Near(expected, posed[i]), $"part {i} ({p.Role}) moved at rest");
        }
    }

    [Fact]
    public void Walking_swings_the_limbs_in_a_diagonal_gait()
    {
        var posed = Solve(PoseKind.Locomotion, speed: 0.6f, phase: 0.25f);
        var rest = Solve(PoseKind.Idle);
        // Subtracting the rest position leaves only the swing: positive is forward, negative is
        // back.
        float left = Hand(posed, PartRole.ArmLeft).Z - Hand(rest, PartRole.ArmLeft).Z;
        float right = Hand(posed, PartRole.ArmRight).Z - Hand(rest, PartRole.ArmRight).Z;
        // The product is below zero only when the two swings have opposite signs; an arm that does
        // not move at all gives zero and fails as well.
        Assert.True(left * right < 0f, "arms must swing against each other");
        Assert.True(MathF.Abs(left) > 0.3f, "the swing is too small to see");
        // the back leg on the other side swings with the left arm
        float legRight = Centre(posed, PartRole.LegBackRight).Z - Centre(rest, PartRole.LegBackRight).Z;
        Assert.True(legRight * left > 0f);
        // half a cycle later it is the other way round
        var later = Solve(PoseKind.Locomotion, speed: 0.6f, phase: 0.75f);
        Assert.True((Hand(later, PartRole.ArmLeft).Z - Hand(rest, PartRole.ArmLeft).Z) * left < 0f);
    }

    [Fact]
    public void Attack_lunges_forward_with_the_arms_and_comes_back()
    {
        var rest = Solve(PoseKind.Idle);
        var mid = Solve(PoseKind.Attack, 0.5f);
        // Just short of the end of the attack, where the body must be back within 0.05 of its rest
        // place, so the return to idle shows no jump.
        var done = Solve(PoseKind.Attack, 0.999f);
        Assert.True(Centre(mid, PartRole.Body).Z > Centre(rest, PartRole.Body).Z + 0.3f);
        Assert.True(Hand(mid, PartRole.ArmRight).Z > Hand(rest, PartRole.ArmRight).Z + 0.8f);
        Assert.True(Hand(mid, PartRole.ArmRight).Y > Hand(rest, PartRole.ArmRight).Y + 0.5f, "the blow is raised");
        Assert.True(Vector3.Distance(Centre(done, PartRole.Body), Centre(rest, PartRole.Body)) < 0.05f);
    }

    [Fact]
    public void Roar_lifts_the_head_and_opens_the_jaw()
    {
        var rest = Solve(PoseKind.Idle);
        var roar = Solve(GamePoses.Roar, 0.5f);
        // the face sits in front of the skull: tipping the head back raises it
        var faceRest = Centre(rest, PartRole.Head, 1);
        var faceRoar = Centre(roar, PartRole.Head, 1);
        var skullRoar = Centre(roar, PartRole.Head, 0);
        // Face height is taken relative to the skull in both poses, so raising the whole body does
        // not pass for tipping the head back.
        Assert.True(faceRoar.Y - skullRoar.Y > faceRest.Y - Centre(rest, PartRole.Head, 0).Y + 0.05f);
        // the jaw's front drops away from the face
        float gapRest = Vector3.Distance(faceRest, JawTip(rest));
        float gapRoar = Vector3.Distance(faceRoar, JawTip(roar));
        Assert.True(gapRoar > gapRest + 0.08f, $"jaw gap {gapRest} -> {gapRoar}");
    }

    /// <summary>
    /// The lower front edge of the jaw: parts are unit shapes around their centre, scaled by the
    /// matrix, so (0, -0.5, 0.5) is that edge. A centre alone would hardly show the jaw turning
    /// open.
    /// </summary>
    private static Vector3 JawTip(Matrix4x4[] posed)
    {
        for (int i = 0; i < Gorilla.Parts.Count; i++)
            if (Gorilla.Parts[i].Role == PartRole.Jaw) return Vector3.Transform(new Vector3(0f, -0.5f, 0.5f), posed[i]);
        throw new InvalidOperationException("no jaw");
    }

    [Fact]
    public void Dead_lies_on_its_side_on_the_ground()
    {
        var dead = Solve(PoseKind.Dead, 1f);
        var head = Centre(dead, PartRole.Head);
        // The head must lie low but not below the ground, which is at y = 0.
        Assert.InRange(head.Y, 0f, 0.9f);
        Assert.True(head.X > 1.2f, "rolled onto its right side, the head points right");
        // nothing sinks far into the ground
        for (int i = 0; i < dead.Length; i++)
            Assert.True(dead[i].Translation.Y > -0.25f, $"part {i} is under the ground");
    }

    /// <summary>
    /// Adds up the differences of all 16 entries, so many small errors count together. A NaN in any
    /// entry makes the comparison false and fails the test.
    /// </summary>
    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        var d = a - b;
        float s = 0f;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                s += MathF.Abs(d[r, c]);
        return s < 1e-4f;
    }
}
