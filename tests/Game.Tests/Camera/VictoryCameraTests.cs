/*
 * Wins every boss level from awkward standing places and checks on each frame of the victory orbit
 * that the camera's eye is outside the blocker boxes. Cases pairs each level with a place, Stand
 * puts the gorilla there, and one huge blow then ends the fight. The eye is tested against boxes
 * and not against drawn parts, so AssertCoversItsModel first proves that the boxes of the boss and
 * the trees enclose their models.
 */
using System.Numerics;
using Silverback.Game.Camera;
using Silverback.Game.Content;
using Silverback.Game.Levels;
using Silverback.Game.Session;
using Silverback.Game.Tests.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Tests.Camera;

/// <summary>The victory orbit and the pass panel behind it never put the eye inside a boss or a tree.</summary>
public class VictoryCameraTests
{
    /// <summary>
    /// The strings are also the keys of the switch in the test. A string without a case of its own
    /// lands in the default branch, beside a tree, so a new place needs a new case.
    /// </summary>
    public static TheoryData<int, string> Cases()
    {
        var data = new TheoryData<int, string>();
        foreach (var info in LevelCatalogue.Levels)
        {
            if (Bosses.ForLevel(info.Level) == null) continue;
            data.Add(info.Level, "in front of the boss");
            data.Add(info.Level, "at the boss's flank");
            data.Add(info.Level, "under a tree");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_eye_stays_out_of_every_boss_and_tree(int level, string where)
    {
        using var f = new LevelFixture(level);
        f.PlayUntilAccepting();
        Assert.True(f.Host.RunUntil(() => f.Gpm.UI.activeSelf, 4000)); // after the boss's introduction
        var boss = Runtime.Current.FindObjectOfType<CombatAI>()!;
        var gorilla = f.Gpm.gorilla[f.Gpm.i];
        var blockers = new List<CameraBlocker>();
        Runtime.Current.FindObjectsOfType(blockers);
        var bossBody = boss.GetComponent<CameraBlocker>()!;
        Assert.NotNull(bossBody);
        var trees = blockers.Where(b => b.gameObject.name == "Tree").ToList();
        Assert.NotEmpty(trees);
        foreach (var b in trees.Append(bossBody)) AssertCoversItsModel(b);

        var bt = boss.transform;
        switch (where)
        {
            case "in front of the boss":
                // The gorilla stands 0.9 outside the boss's body radius: with a radius of 1.5 it
                // would be 2.4 from the centre.
                Stand(gorilla, bt.position + bt.forward * (boss.bodyRadius + 0.9f), bt.position);
                break;
            case "at the boss's flank":
                Stand(gorilla, bt.position + bt.right * (boss.bodyRadius + 0.9f), bt.position);
                break;
            default:
                var tree = trees.OrderBy(t => Vector3.DistanceSquared(t.transform.position, bt.position)).First().transform;
                Stand(gorilla, tree.position + new Vector3(1.2f, 0f, 0f), tree.position);
                break;
        }
        f.Host.RunFrames(2);
        // The blow falls two frames after the gorilla was placed, so the orbit starts from that
        // tight spot.
        boss.Health.ChangeHealth(-1_000_000);

        var eye = GameObject.FindWithTag("MainCamera")!.transform;
        var orbit = f.Gpm.rotateCam[f.Gpm.i];
        int shots = 0;
        // The deadline uses unscaled time, so a change of time scale during the victory does not
        // move it.
        double end = f.Time.unscaledTimeAsDouble + GamePlayManager.PassPanelAt + 4f;
        while (f.Time.unscaledTimeAsDouble < end)
        {
            f.Host.Frame();
            // Frames without the orbit are neither checked nor counted. The final count of over
            // 200 keeps the test from passing when the orbit hardly ran.
            if (!orbit.activeSelf) continue;
            shots++;
            var p = eye.position;
            foreach (var b in blockers)
                Assert.False(b.gameObject.activeInHierarchy && b.Contains(p), $"frame {shots}: the eye at {p} is inside {b.gameObject.name}");
        }
        Assert.True(f.Gpm.passpanel.activeSelf);
        Assert.True(shots > 200, $"only {shots} frames of the victory shot");
    }

    /// <summary>
    /// The last argument is a point to look at, not a direction. Old velocity is cleared so that it
    /// cannot carry the body away from the place.
    /// </summary>
    private static void Stand(GameObject gorilla, Vector3 at, Vector3 facing)
    {
        gorilla.transform.position = at;
        var body = gorilla.GetComponent<Rigidbody>();
        if (body != null) body.velocity = Vector3.Zero;
        gorilla.transform.rotation = MathEx.LookRotation(MathEx.NormalizeOrZero(MathEx.Flat(facing - at)));
    }

    /// <summary>The box holds every corner of every part the body is drawn with.</summary>
    private static void AssertCoversItsModel(CameraBlocker b)
    {
        var model = b.GetComponent<ModelRenderer>()!.model!;
        foreach (var part in model.Parts)
        {
            var h = part.Size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose the signs: c = 5 gives +X, -Y, +Z. The corner is
                // turned and moved by the part alone, so box and parts are compared in the model's
                // own space.
                var corner = part.Position + Vector3.Transform(new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z), part.Rotation);
                Assert.True(corner.X >= b.min.X - 1e-3f && corner.Y >= b.min.Y - 1e-3f && corner.Z >= b.min.Z - 1e-3f
                    && corner.X <= b.max.X + 1e-3f && corner.Y <= b.max.Y + 1e-3f && corner.Z <= b.max.Z + 1e-3f,
                    $"{b.gameObject.name}: a corner of a {part.Kind} at {corner} lies outside its box");
            }
        }
    }
}
