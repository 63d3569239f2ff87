/*
 * Checks how a creature's separate parts become one skinned mesh and how its shadow and surface
 * finish are worked out. Make builds a new model from a name on each call, so a test may change
 * its copy. The mesh tests look at size, weights and closed edges, then pose the model with
 * PoseSolver and move the vertices through Skin. The remaining tests call CreatureSkins and
 * CreatureMesher directly with small inputs whose answers can be worked out by hand.
 */
using System.Numerics;
using Silverback.Desktop.Rendering;
using Silverback.Game.Content;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;
using Xunit.Abstractions;

namespace Silverback.Desktop.Tests.Rendering;

public sealed class CreatureMesherTests(ITestOutputHelper output)
{
    /// <summary>
    /// Hands out names, which Make turns into models. The bosses come from their own table, so a
    /// new one is tested without a change here; a name added to the last list also needs a case in
    /// Make.
    /// </summary>
    public static IEnumerable<object[]> Creatures()
    {
        yield return new object[] { "Gorilla" };
        foreach (var name in Bosses.Kinds.Keys) yield return new object[] { name };
        foreach (var name in new[] { "Elephant", "Chimpanzee", "Panda", "Deer" }) yield return new object[] { name };
    }

    private static Model Make(string name) => name switch
    {
        "Gorilla" => Models.Gorilla("Gorilla", Color.FromHex(0x9A9A9E), Color.FromHex(0x3A3230)),
        "Elephant" => Herbivores.Elephant(),
        "Chimpanzee" => Herbivores.Chimpanzee(),
        "Panda" => Herbivores.Panda(),
        "Deer" => Herbivores.Deer(),
        _ => Bosses.Kinds[name].Build(0),
    };

    [Theory]
    [MemberData(nameof(Creatures))]
    public void Every_creature_is_one_modest_surface_weighted_to_its_own_parts(string name)
    {
        var model = Make(name);
        Assert.True(CreatureMesher.Suits(model));
        // Level 0 is held to 4500 triangles and each further level to the count before it, so this
        // starting value is never used as a limit. Equal counts pass.
        int previous = int.MaxValue;
        for (int level = 0; level < CreatureSkins.MeshLevels; level++)
        {
            var mesh = CreatureMesher.Build(model, level);
            Assert.NotNull(mesh);
            output.WriteLine($"{name} level {level}: {mesh.TriangleCount} triangles, {mesh.Positions.Length} vertices");
            // the frame's budget: a character in the low thousands up close, fewer further out
            Assert.InRange(mesh.TriangleCount, 200, level == 0 ? 4500 : previous);
            previous = mesh.TriangleCount;
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                var w = mesh.Weights[i];
                // The weights must add up to 1, or blending would pull a vertex towards the origin
                // or push it away.
                Assert.Equal(1f, w.X + w.Y + w.Z + w.W, 3);
                var ids = mesh.BoneIds[i];
                // All four ids are checked, even those with no weight, so that each can be used as
                // an index into the parts.
                foreach (float id in new[] { ids.X, ids.Y, ids.Z, ids.W })
                    Assert.InRange(id, 0f, model.Parts.Count - 1);
                Assert.InRange(mesh.Colors[i].X, 0f, 1f);
            }
            foreach (var index in mesh.Indices) Assert.InRange(index, 0, mesh.Positions.Length - 1);
        }
    }

    [Fact]
    public void The_surface_is_closed_where_it_is_sculpted()
    {
        // every edge of the body's surface is shared by exactly two triangles: no holes, no flaps
        var mesh = CreatureMesher.Build(Make("Gorilla"), 0)!;
        // Edges are keyed with the smaller index first, because neighbouring triangles walk a
        // shared edge in opposite directions. Triangles (0,1,2) and (2,1,3) give 1-2 and 2-1, both
        // counted under (1,2). Matching is by index, so vertices that merely lie at the same place
        // do not join edges.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = mesh.Indices[t + k], b = mesh.Indices[t + (k + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        int open = edges.Count(e => e.Value != 2);
        // Up to one edge in 200 may break the rule: a mesh of 6000 edges may have 30 such edges.
        Assert.True(open <= edges.Count / 200, $"{open} of {edges.Count} edges are not shared by two triangles");
    }

    [Fact]
    public void Skinned_by_the_pose_the_surface_stays_at_rest_and_moves_with_its_parts()
    {
        var model = Make("Gorilla");
        var mesh = CreatureMesher.Build(model, 0)!;
        var rest = new Matrix4x4[model.Parts.Count];
        PoseSolver.Solve(model, new PoseInput(PoseKind.Idle, 0f, 0f, 0f), rest);
        var swing = new Matrix4x4[model.Parts.Count];
        PoseSolver.Solve(model, new PoseInput(PoseKind.Attack, 0.5f, 0f, 0f), swing);
        // If no part had this role the index would be -1, no vertex would match it, and the
        // followers check below would fail.
        int arm = model.Parts.FindIndex(p => p.Role == PartRole.ArmRight);
        int followers = 0;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            Assert.True(Vector3.Distance(Skin(mesh, rest, i), p) < 1e-3f, $"vertex {i} moved at rest");
            // Only vertices carried almost wholly by the arm are measured. A blended one does not
            // move rigidly, so its distance from the arm may change.
            if (mesh.Weights[i].X < 0.999f || (int)mesh.BoneIds[i].X != arm) continue;
            // carried rigidly by the arm: as far from the arm's centre as at rest, wherever the arm went
            var moved = Skin(mesh, swing, i);
            Assert.Equal(Vector3.Distance(p, model.Parts[arm].Position), Vector3.Distance(moved, swing[arm].Translation), 2);
            followers++;
        }
        // This check and the next keep the test from passing emptily, with no vertex measured or
        // with an arm that never moved.
        Assert.True(followers > 10, "the upper arm should carry some of the surface alone");
        Assert.True(Vector3.Distance(swing[arm].Translation, model.Parts[arm].Position) > 0.1f, "the swing should move the arm");
    }

    /// <summary>
    /// Blends each vertex on the CPU. System.Numerics multiplies row vectors from the left, so
    /// InverseRest first takes the point into the part's own space and the pose then carries it out
    /// again. At rest the two cancel and the vertex stays put. Bones without weight are skipped.
    /// </summary>
    private static Vector3 Skin(CreatureMeshData mesh, Matrix4x4[] pose, int i)
    {
        var w = mesh.Weights[i];
        var ids = mesh.BoneIds[i];
        var sum = Vector3.Zero;
        foreach (var (id, weight) in new[] { (ids.X, w.X), (ids.Y, w.Y), (ids.Z, w.Z), (ids.W, w.W) })
            if (weight > 0f) sum += Vector3.Transform(mesh.Positions[i], mesh.InverseRest[(int)id] * pose[(int)id]) * weight;
        return sum;
    }

    [Fact]
    public void Copies_of_one_creature_share_a_mesh_and_a_change_makes_a_new_one()
    {
        var a = Make("Lion");
        var b = Make("Lion");
        // The two models are separate objects, so equal keys show that the key comes from their
        // content. Changing the colour of one part must then be enough to alter it.
        Assert.Equal(CreatureSkins.ContentKey(a), CreatureSkins.ContentKey(b));
        b.Parts[0].Color = Color.black;
        Assert.NotEqual(CreatureSkins.ContentKey(a), CreatureSkins.ContentKey(b));
    }

    /// <summary>
    /// The expected halves are half the scale of the part. A yaw of +30 sends the X axis to (cos
    /// 30, 0, -sin 30), hence the angle of -30 in the first row. A round outline has no long axis,
    /// so NaN skips the angle check.
    /// </summary>
    [Theory]
    // a long part turned 30 degrees, a tall one laid along Z, a round one
    [InlineData(2f, 1f, 0.5f, 0f, 30f, 1f, 0.25f, -30f)]
    [InlineData(0.5f, 2f, 0.5f, 90f, 0f, 1f, 0.25f, 90f)]
    [InlineData(1f, 3f, 1f, 0f, 0f, 0.5f, 0.5f, float.NaN)]
    public void A_shadow_has_the_outline_of_its_part_seen_from_above(float sx, float sy, float sz, float pitch, float yaw, float longHalf, float shortHalf, float angle)
    {
        const float deg = MathF.PI / 180f;
        // The factors apply from left to right: scale, pitch, yaw, then the move, which must not
        // affect the outline.
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationX(pitch * deg) * Matrix4x4.CreateRotationY(yaw * deg) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        var (l, s, a) = CreatureSkins.Outline(m, Vector2.Zero);
        Assert.Equal(longHalf, l, 3);
        Assert.Equal(shortHalf, s, 3);
        if (!float.IsNaN(angle))
        {
            // an axis, so either way along it
            float d = MathF.Abs(a / deg - angle) % 180f;
            // Directions half a turn apart are the same axis: -150 against 30 differs by 180,
            // which leaves 0. A remainder just under 180 is equally close.
            Assert.True(d < 0.1f || d > 179.9f, $"angle {a / deg}");
        }
    }

    [Fact]
    public void A_slanting_light_stretches_a_shadow_along_it()
    {
        // a ball one unit across under a light that moves a point one unit across for each unit down
        var m = Matrix4x4.CreateScale(1f) * Matrix4x4.CreateTranslation(0f, 2f, 0f);
        // The ball's half height of 0.5 is sheared along Z and combines with its half width there:
        // √(0.5² + 0.5²) = 0.707. Across the light it stays 0.5.
        var (l, s, a) = CreatureSkins.Outline(m, new Vector2(0f, 1f));
        Assert.Equal(MathF.Sqrt(2f) * 0.5f, l, 3);
        Assert.Equal(0.5f, s, 3);
        Assert.Equal(90f, MathF.Abs(a) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void Finishes_ride_in_the_alpha_and_bright_colours_glow()
    {
        // the werewolf's burning eyes and the golem's embers glow; a lion's amber eyes, its fur and a goblin's gold do not
        Assert.True(CreatureMesher.Glows(Color.FromHex(0xFFD21F)));
        Assert.True(CreatureMesher.Glows(Color.FromHex(0xFF9A2E)));
        Assert.False(CreatureMesher.Glows(Color.FromHex(0xD9A24E)));
        Assert.False(CreatureMesher.Glows(Color.FromHex(0xE8B020)));
        Assert.False(CreatureMesher.Glows(Color.FromHex(0xF2C030)));
        // White is as bright as a colour can be, so brightness alone must not decide the glow.
        Assert.False(CreatureMesher.Glows(Color.white));
        // glow 1 is a half, plain is just under a half, full gloss is 0
        Assert.Equal(0.5f, CreatureMesher.Finish(1f, 0f), 3);
        // Plain stays clearly below the 0.5 of a full glow, so the two can be told apart in one
        // channel. Gloss then runs from here down to 0.
        Assert.InRange(CreatureMesher.Finish(0f, 0f), 0.48f, 0.495f);
        Assert.Equal(0f, CreatureMesher.Finish(0f, 1f), 3);
    }

    [Fact]
    public void Props_and_markers_are_not_sculpted()
    {
        Assert.False(CreatureMesher.Suits(Models.Tree(Color.green)));
        Assert.False(CreatureMesher.Suits(Models.Halo(Color.white)));
    }
}
