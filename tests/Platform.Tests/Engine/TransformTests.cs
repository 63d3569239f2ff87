/*
 * Checks how transforms and game objects behave in a parent and child tree: world pose worked out
 * from local pose, active state passed down, angle conversions, and what a transform still answers
 * once its object is destroyed. xUnit makes a new instance of the class for each test, so every
 * test starts with its own headless host, in which the objects are made, and Dispose ends it
 * afterwards. Expected positions are worked out by hand from simple parent poses.
 */
using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Tests.Engine;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, because turning through sines and cosines leaves tiny remainders where
    /// the exact answer is 0.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = MathEx.Euler(0, 90, 0);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        // The parent's yaw turns (0, 0, 2) into (2, 0, 0), and its position adds 10 on X.
        child.localPosition = new Vector3(0, 0, 2);
        Near(new Vector3(12, 0, 0), child.position); // parent's forward is +X after a 90 degree yaw
        Near(Vector3.UnitX, child.forward);
        Assert.Same(child, parent.GetChild(0));

        // Without the second argument the world pose is kept, so the local position has to change
        // from (0, 0, 2) to (12, 0, 0).
        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.position);
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void Look_rotation_and_euler_angles_agree()
    {
        var q = MathEx.LookRotation(new Vector3(1, 0, 1));
        Near(new Vector3(0, 45, 0), MathEx.ToEuler(q));
        // The pitch of 30 stays well away from 90 degrees, where yaw and roll blend and the angles
        // could not be recovered.
        var e = new Vector3(30, 120, 10);
        Near(e, MathEx.ToEuler(MathEx.Euler(e)));
        var half = MathEx.Slerp(Quaternion.Identity, MathEx.Euler(0, 90, 0), 0.5f);
        Near(new Vector3(0, 45, 0), MathEx.ToEuler(half));
    }

    [Fact]
    public void An_inactive_parent_hides_its_children()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        // The child's own flag is untouched; being hidden comes from the parent, so waking the
        // parent is enough to make Find see the child again.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        Assert.Null(GameObject.Find("c"));
        parent.SetActive(true);
        Assert.NotNull(GameObject.Find("c"));
    }

    [Fact]
    public void A_destroyed_transform_keeps_what_it_had_while_new_objects_take_its_place()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 0, 0);
        var gone = new GameObject("gone").transform;
        gone.SetParent(parent, worldPositionStays: false);
        gone.localPosition = new Vector3(1, 2, 3);
        gone.localScale = new Vector3(2, 2, 2);
        Near(new Vector3(6, 2, 3), gone.position);
        EngineObject.DestroyImmediate(gone.gameObject);

        // made after the destroy, these are placed where the old one's values were kept
        var fresh = new GameObject[4];
        for (int i = 0; i < fresh.Length; i++)
        {
            fresh[i] = new GameObject("fresh" + i);
            fresh[i].transform.position = new Vector3(100 + i, 0, 0);
            // A scale of 2 here would mean the destroyed transform's values had leaked into a new
            // object.
            Assert.Equal(Vector3.One, fresh[i].transform.localScale);
        }
        // unparented by the destroy, as before: its own values are all that is left
        Near(new Vector3(1, 2, 3), gone.position);
        Assert.Equal(new Vector3(2, 2, 2), gone.localScale);
        // Writing through the destroyed transform must reach neither the new objects nor the
        // former parent, which the next checks read back.
        gone.localPosition = new Vector3(-1, 0, 0);
        for (int i = 0; i < fresh.Length; i++) Near(new Vector3(100 + i, 0, 0), fresh[i].transform.position);
        Near(new Vector3(5, 0, 0), parent.position);
    }
}
