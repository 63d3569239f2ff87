/*
 * Checks SceneRenderer.Quantise, which rounds a pose input so that similar ones can share one
 * solved pose, and gives a key for it. Random inputs are solved both exactly and rounded, and the
 * parts must stay close together. A dictionary of earlier results shows that a key stands for one
 * pose and that the number of different poses stays small.
 */
using System.Numerics;
using Silverback.Desktop.Rendering;
using Silverback.Game.Content;
using Silverback.Platform.Animation;

namespace Silverback.Desktop.Tests.Rendering;

public sealed class SharedPoseTests
{
    [Theory]
    [InlineData(HerbivoreKind.Elephant)]
    [InlineData(HerbivoreKind.Deer)]
    public void A_shared_pose_puts_every_part_within_a_few_centimetres_of_the_exact_one(HerbivoreKind kind)
    {
        var model = Herbivores.Spec(kind).Model;
        var exact = new Matrix4x4[model.Parts.Count];
        var shared = new Matrix4x4[model.Parts.Count];
        // The fixed seed gives the same 3000 inputs on each run, 500 for each of the six poses.
        var rnd = new Random(11);
        var poses = new[] { PoseKind.Idle, PoseKind.Locomotion, PoseKind.Attack, PoseKind.Hit, PoseKind.Dead, PoseKind.Jump };
        var keys = new Dictionary<(PoseKind, int), Vector3[]>();
        for (int n = 0; n < 3000; n++)
        {
            var input = new PoseInput(poses[n % poses.Length], (float)rnd.NextDouble() * 2.5f, (float)rnd.NextDouble(), (float)rnd.NextDouble() * 50f);
            PoseSolver.Solve(model, input, exact);
            Assert.True(SceneRenderer.Quantise(input, out var q, out int key));
            PoseSolver.Solve(model, q, shared);
            // The tolerance grows with the animal: at a height of 2 a part may be off by 0.12.
            for (int i = 0; i < exact.Length; i++)
                Assert.True(Vector3.Distance(exact[i].Translation, shared[i].Translation) < 0.06f * model.Height, $"{input} part {i}");
            // one key, one pose: inputs that share a key must pose alike
            var centres = Array.ConvertAll(shared, m => m.Translation);
            // The key is looked up together with the pose kind, so two kinds may use the same
            // number.
            if (keys.TryGetValue((input.Pose, key), out var seen))
                for (int i = 0; i < centres.Length; i++) Assert.True(Vector3.Distance(seen[i], centres[i]) < 1e-4f);
            else keys[(input.Pose, key)] = centres;
        }
        // Rounding too finely would pass the distance checks but leave little to share; this limit
        // catches that.
        Assert.True(keys.Count < 700, $"{keys.Count} poses");
    }

    [Fact]
    public void The_roar_is_never_shared()
    {
        Assert.False(SceneRenderer.Quantise(new PoseInput(Silverback.Game.GamePoses.Roar, 0.3f, 0f, 2f), out _, out _));
    }
}
