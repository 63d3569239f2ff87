/*
 * Compares CreatureSkins.SkinVertex with the same blend written out by hand, for each vertex of
 * one gorilla mesh. The first test gives the bones random motions, and the second gives them all
 * one shift, where the answer is known without blending. The matrices passed in are used as
 * complete motions, with no inverse rest matrix applied first.
 */
using System.Numerics;
using Silverback.Desktop.Rendering;
using Silverback.Game.Content;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Tests.Rendering;

public sealed class CreatureSkinningTests
{
    /// <summary>
    /// Built once at mesh level 1 and shared by both tests, which only read it.
    /// </summary>
    private static readonly CreatureMeshData Gorilla =
        CreatureMesher.Build(Models.Gorilla("Gorilla", Color.FromHex(0x9A9A9E), Color.FromHex(0x3A3230)), 1)!;

    [Fact]
    public void Every_corner_goes_where_its_bones_blended_take_it()
    {
        // each part turned and moved its own way, the whole creature placed: every corner must land
        // where the blend of its four bones' motions puts it (as the shader used to skin it)
        var d = Gorilla;
        // A fixed seed repeats the same motions on each run, so a failing corner can be found
        // again.
        var rng = new Random(3);
        var world = Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4f, 0.5f, -9f);
        // Filled to MaxBones, so a bone id below that limit finds a matrix. Each bone turns up to
        // half a radian about each axis and shifts up to 0.2 before the common placing.
        var bones = new Matrix4x4[CreatureMesher.MaxBones];
        for (int i = 0; i < bones.Length; i++)
            bones[i] = Matrix4x4.CreateFromYawPitchRoll(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)
                * Matrix4x4.CreateTranslation(rng.NextSingle() * 0.2f, rng.NextSingle() * 0.2f, 0f) * world;
        int blended = 0;
        for (int i = 0; i < d.Positions.Length; i++)
        {
            var id = d.BoneIds[i];
            var w = d.Weights[i];
            // Ids are stored as floats, so adding 0.5 before the cast rounds to the nearest:
            // 2.9999 gives 3 and not 2.
            var skin = bones[(int)(id.X + 0.5f)] * w.X + bones[(int)(id.Y + 0.5f)] * w.Y + bones[(int)(id.Z + 0.5f)] * w.Z + bones[(int)(id.W + 0.5f)] * w.W;
            var (at, normal) = CreatureSkins.SkinVertex(d, i, bones);
            Assert.True(Vector3.Distance(Vector3.Transform(d.Positions[i], skin), at) < 1e-4f, $"corner {i} is off");
            // TransformNormal leaves out the translation, and normalizing removes the scale of 1.3
            // and any shortening from the blend.
            Assert.True(Vector3.Distance(Vector3.Normalize(Vector3.TransformNormal(d.Normals[i], skin)), normal) < 1e-4f, $"corner {i}'s normal is off");
            if (w.Y > 0f) blended++;
        }
        // the surface bends at its joints: some corners follow more than one bone
        Assert.True(blended > 0);
    }

    [Fact]
    public void Unmoved_bones_leave_the_surface_as_sculpted_and_placed()
    {
        var d = Gorilla;
        var world = Matrix4x4.CreateTranslation(-2f, 1f, 3f);
        // With the same matrix for each bone and weights adding up to 1, the blend is that matrix
        // again. Positions must shift by it while normals keep their direction.
        var bones = Enumerable.Repeat(world, CreatureMesher.MaxBones).ToArray();
        for (int i = 0; i < d.Positions.Length; i++)
        {
            var (at, normal) = CreatureSkins.SkinVertex(d, i, bones);
            Assert.True(Vector3.Distance(d.Positions[i] + world.Translation, at) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.Normalize(d.Normals[i]), normal) < 1e-4f);
        }
    }
}
