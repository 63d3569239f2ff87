/*
 * Tests the on-screen pointer to a target and the lock-on icon that goes with it. WayPointTests
 * uses MarkerFixture, a bare scene with a fixed camera, to check clamping to the screen edge,
 * hiding behind the camera, the distance text and the arrival rule. BossMarkerTests loads real
 * levels to check that distance and ring go by the boss's body and not by the pointer above it. In
 * both, a test places things, runs a frame so the marker updates, and only then reads it.
 */
using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using EngineCamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Game.Tests.Animals;

/// <summary>A target with a marker, a camera at the origin looking along +Z, and the player somewhere.</summary>
internal sealed class MarkerFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly WayPoint Marker;
    public readonly GameObject Player;

    public MarkerFixture()
    {
        var rt = Host.Runtime;
        // Make builds its objects in Runtime.Current, so this runtime has to be the current one
        // first.
        rt.MakeCurrent();
        UIFactory.CreateCanvas(rt, WayPoint.CanvasName);
        var cam = new GameObject(rt, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<EngineCamera>().fieldOfView = 60f;
        Player = new GameObject(rt, "Gorilla") { tag = "Player" };
        Player.transform.position = new Vector3(0f, 0f, -5f);
        var target = new GameObject(rt, "Target");
        target.transform.position = new Vector3(0f, 0f, 10f);
        Marker = target.AddComponent<WayPoint>();
        // The prefabs are functions that build under a given parent. They are assigned before any
        // frame runs, so they are ready when the marker comes to make its objects.
        Marker.WayPointPrefab = parent => Make(parent, "Marker", true);
        Marker.lockonIconPrefab = parent => Make(parent, "Icon", false);
    }

    /// <summary>
    /// One builder serves both shapes: the marker gets a text for the distance, the icon gets a
    /// button to press. The 40 by 60 size matters, as the edge limits in the clamping test are half
    /// of it.
    /// </summary>
    private static GameObject Make(Transform? parent, string name, bool withText)
    {
        var go = new GameObject(Runtime.Current, name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(40f, 60f);
        go.AddComponent<Image>();
        if (withText) UIFactory.CreateText(go.GetComponent<RectTransform>()!, "Distance", "", Vector2.Zero, Vector2.Zero, Vector2.One);
        if (!withText) go.AddComponent<Button>();
        return go;
    }

    public Vector2 MarkerCentre => RectTransform.ScreenRectOf(Marker.WayPointf!).center;

    /// <summary>
    /// Runs a frame after moving both, so what is read next belongs to the new positions. The
    /// camera stays at the origin: the target decides where the marker is drawn, the player only
    /// the distance.
    /// </summary>
    public void Place(Vector3 target, Vector3 player)
    {
        Marker.transform.position = target;
        Player.transform.position = player;
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}

public class WayPointTests
{
    /// <summary>
    /// The expected limits are those of a 1280 by 720 screen less half the image: 1280 - 20 = 1260
    /// and 20 across, 720 - 30 = 690 and 30 up. At a depth of 20 m an offset of 200 m is far
    /// outside the view, so the marker is held at the edge.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 1260f, 360f)]   // far right: the right-hand limit, width - w/2
    [InlineData(-200f, 0f, 20f, 360f)]
    [InlineData(0f, 200f, 640f, 690f)]    // above: height - h/2
    [InlineData(0f, -200f, 640f, 30f)]
    [InlineData(0f, 0f, 640f, 360f)]
    public void The_marker_stays_inside_the_screen_by_its_image_size(float x, float y, float wantX, float wantY)
    {
        using var f = new MarkerFixture();
        f.Host.Frame();
        f.Place(new Vector3(x, y, 20f), new Vector3(0f, 0f, -5f));
        Assert.True(f.Marker.WayPointf!.activeSelf);
        Assert.Equal(wantX, f.MarkerCentre.X, 0.5f);
        Assert.Equal(wantY, f.MarkerCentre.Y, 0.5f);
    }

    [Fact]
    public void Behind_the_camera_the_marker_hides_until_the_target_is_in_front_again()
    {
        using var f = new MarkerFixture();
        f.Host.Frame();
        // The player is kept 15 m from the target and then 5 m, so arrival cannot be what hides
        // the marker; this hiding has to be undone.
        f.Place(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 5f));
        Assert.False(f.Marker.WayPointf!.activeSelf);
        f.Place(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 5f));
        Assert.True(f.Marker.WayPointf.activeSelf);
    }

    /// <summary>
    /// Metres are cut and not rounded, so 12.7 reads 12m. Exactly 1 m still counts as away; 0.99 m
    /// is arrival.
    /// </summary>
    [Theory]
    [InlineData(12.7f, "12m", true)]
    [InlineData(1.9f, "1m", true)]
    [InlineData(1f, "1m", true)]
    [InlineData(0.99f, "0m", false)]
    public void The_distance_shows_whole_metres_and_under_one_metre_the_marker_goes_for_good(float d, string text, bool shown)
    {
        using var f = new MarkerFixture();
        f.Host.Frame();
        f.Place(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f - d));
        Assert.Equal(text, f.Marker.Distance!.text);
        Assert.Equal(shown, f.Marker.WayPointf!.activeSelf);
        Assert.Equal(!shown, f.Marker.IsIndicatorOffTheScreen);
        // Back to 10 m: a marker hidden by arrival must stay hidden, unlike one hidden for being
        // behind the camera.
        f.Place(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 0f));
        Assert.Equal(shown, f.Marker.WayPointf.activeSelf);
    }

    [Fact]
    public void Reaching_the_target_with_both_trackings_on_hides_the_marker_and_leaves_the_icon()
    {
        using var f = new MarkerFixture();
        f.Host.Frame();
        var lockOn = new GameObject(f.Host.Runtime, "LockOnHolder").AddComponent<Silverback.Game.Combat.LockOn>();
        f.Marker.activateLockOn(lockOn);
        f.Place(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 5f));
        Assert.True(f.Marker.lockonIcon!.activeSelf);
        // This target is a bare object, so icon and marker share one point. On a boss the icon
        // goes to the body, as BossMarkerTests shows.
        Assert.Equal(f.MarkerCentre, RectTransform.ScreenRectOf(f.Marker.lockonIcon).center);
        f.Place(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 9.5f));
        Assert.False(f.Marker.WayPointf!.activeSelf);
        Assert.True(f.Marker.lockonIcon.activeSelf);
        // The icon has been through several frames by now. More than one listener would mean a
        // press launches more than once.
        Assert.Equal(1, f.Marker.lockonIcon.GetComponent<Button>()!.onClick.ListenerCount);
    }

    [Fact]
    public void A_lock_on_armed_while_standing_at_the_target_still_shows_its_icon_to_launch_it()
    {
        using var f = new MarkerFixture();
        f.Host.Frame();
        var lockOn = new GameObject(f.Host.Runtime, "LockOnHolder").AddComponent<Silverback.Game.Combat.LockOn>();
        // at the target, armed: the icon may not go for good, it is the only way to launch
        f.Place(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 9.5f));
        // Armed only after arrival has already put the marker away, so the icon has to appear
        // without the marker's help.
        f.Marker.activateLockOn(lockOn);
        f.Place(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 9.5f));
        Assert.True(f.Marker.lockonIcon!.activeSelf);
        f.Place(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, -5f));
        Assert.True(f.Marker.lockonIcon.activeSelf);
        // behind the camera it hides, and comes back in front
        f.Place(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 5f));
        Assert.False(f.Marker.lockonIcon.activeSelf);
        f.Place(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 5f));
        Assert.True(f.Marker.lockonIcon.activeSelf);
        // The target is in front and 5 m off, where a marker would normally show; the earlier
        // arrival still keeps it away while the icon comes back.
        Assert.False(f.Marker.WayPointf!.activeSelf);
    }
}

/// <summary>The marker over a real boss: it floats above the head, the distance is to the hide.</summary>
public class BossMarkerTests
{
    /// <summary>
    /// The gap is measured from the surface of the body, so 5.5 m reads 5m and 0.6 m reads 0m
    /// whatever the size of the boss. Measured from the marker over the head, a tall boss could
    /// never be reached.
    /// </summary>
    [Theory]
    [InlineData(2, 5.5f, "5m", true)]
    [InlineData(2, 0.6f, "0m", false)]   // standing at the hide: gone for good
    [InlineData(18, 5.5f, "5m", true)]   // a tall one: the tyrannosaur
    public void The_distance_is_to_the_boss_body_not_to_the_marker_over_its_head(int level, float gap, string text, bool shown)
    {
        using var f = new Session.LevelFixture(level);
        f.PlayUntilAccepting();
        var marker = f.Host.Runtime.FindObjectOfType<WayPoint>()!;
        var body = marker.body!;
        var boss = body.transform;
        // from well off to its side, back toward its hide
        var far = boss.position + boss.right * 40f + Vector3.UnitY * 0.5f;
        var onHide = body.ClosestPoint(far);
        var player = f.Gpm.currentPlayer;
        // The player stands on the line from the hide out to the far point, so the nearest point
        // of the body is exactly the gap away.
        player.position = onHide + Vector3.Normalize(far - onHide) * gap;
        // what the marker reads the frame the gorilla stands there, before anything moves
        marker.lockOnActivate = true;
        var cam = Platform.Engine.Camera.main!;
        // the eye is held at its rig's origin (the shake rests it there): the rig is placed
        var rig = cam.transform.parent ?? cam.transform;
        // Minus a negative four is 4 m further out on the player's side. From there the camera
        // looks back over the player at the boss, which keeps the target in front; behind the
        // camera the marker would be hidden for another reason.
        rig.position = player.position - boss.right * -4f + Vector3.UnitY * 2f;
        cam.transform.localPosition = Vector3.Zero;
        cam.transform.LookAt(boss);
        // One frame only: more would let the boss and the gorilla move and spoil the measured gap.
        f.Host.RunFrames(1);
        Assert.Equal(text, marker.Distance!.text);
        Assert.Equal(shown, marker.WayPointf!.activeSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(18)]
    public void The_lock_on_ring_sits_on_the_boss_body_not_on_the_pointer_over_its_head(int level)
    {
        using var f = new Session.LevelFixture(level);
        f.PlayUntilAccepting();
        var marker = f.Host.Runtime.FindObjectOfType<WayPoint>()!;
        var body = marker.body!;
        var boss = body.transform;
        var player = f.Gpm.currentPlayer;
        player.position = boss.position + boss.right * 9f;
        marker.activateLockOn(player.GetComponent<Silverback.Game.Combat.LockOn>()!);
        var cam = Platform.Engine.Camera.main!;
        var rig = cam.transform.parent ?? cam.transform;
        // the camera held where it is put, so the ring is placed by the view measured here
        var drivers = new List<Behaviour>();
        rig.GetComponentsInChildren(drivers);
        // The camera component itself stays on, as the view is measured through it. The other
        // behaviours under the rig could move it during the frame.
        foreach (var d in drivers) if (d is not Platform.Engine.Camera) d.enabled = false;
        rig.position = boss.position + boss.right * 14f + Vector3.UnitY * 3f;
        cam.transform.localPosition = Vector3.Zero;
        cam.transform.LookAt(boss);
        f.Host.RunFrames(1);
        // Read after the frame, so the expected point uses the body as it stands once the ring has
        // been placed; the 2 pixel tolerance covers the small movement within it.
        var (min, max) = body.bounds;
        var middle = cam.WorldToScreenPoint((min + max) * 0.5f);
        var ring = RectTransform.ScreenRectOf(marker.lockonIcon!).center;
        Assert.True(marker.lockonIcon!.activeSelf);
        Assert.Equal(middle.X, ring.X, 2f);
        Assert.Equal(middle.Y, ring.Y, 2f);
    }
}
