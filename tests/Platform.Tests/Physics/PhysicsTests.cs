/*
 * Checks the physics world through what game code sees of it: trigger and collision messages, ray
 * and overlap queries, and where bodies end up. The helpers make boxes without a body, balls with
 * one, and flat ground; a test then lets simulated time pass with Advance and reads positions or
 * the counts kept by a MessageLog. Messages come from fixed steps, so counts depend on how much
 * time has run and not on the number of frames. Each test gets its own host, which Dispose ends.
 */
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Physics;

using Physics = Silverback.Platform.Physics.Physics;

/// <summary>Counts the physics messages its object hears.</summary>
public sealed class MessageLog : Behaviour, ITriggerListener, ICollisionListener
{
    /// <summary>
    /// Plain running totals that are not reset, so a test that checks twice compares with the sum
    /// since the start.
    /// </summary>
    public int TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit;
    /// <summary>
    /// Set by the two enter messages alone; a stay or an exit leaves the last one entered in place.
    /// </summary>
    public Collider? LastOther;
    public Vector3 LastNormal;

    public void OnTriggerEnter(Collider other) { TriggerEnter++; LastOther = other; }
    public void OnTriggerStay(Collider other) => TriggerStay++;
    public void OnTriggerExit(Collider other) => TriggerExit++;
    public void OnCollisionEnter(Collision c) { CollisionEnter++; LastOther = c.collider; LastNormal = c.normal; }
    public void OnCollisionStay(Collision c) => CollisionStay++;
    public void OnCollisionExit(Collision c) => CollisionExit++;
}

public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has no Rigidbody, so it stays where it is put and serves as floor, wall or zone.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Has a Rigidbody in every case. Tests that want it to hold still make it kinematic; otherwise
    /// it falls unless gravity is switched off.
    /// </summary>
    private static GameObject Ball(string name, Vector3 at, float radius = 0.5f, int layer = 0, bool kinematic = false, bool gravity = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return go;
    }

    private static HeightField FlatGround(float y = 0f)
    {
        var go = new GameObject("ground");
        go.transform.position = new Vector3(-50f, y, -50f);
        var h = go.AddComponent<HeightField>();
        h.size = new Vector2(100f, 100f);
        // Three samples a side, all zero, so the surface lies exactly at the object's own height.
        h.SetHeights(3, new float[9]);
        return h;
    }

    [Fact]
    public void Trigger_stay_comes_once_per_fixed_step_per_pair_and_never_at_time_scale_zero()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<MessageLog>();
        // the ball spans several grid cells with the zone: still one pair
        var ball = Ball("ball", new Vector3(1.9f, 0, 1.9f), radius: 1f, kinematic: true);
        var ballLog = ball.AddComponent<MessageLog>();
        var world = PhysicsWorld.Of(_host.Runtime);
        // With cells of 1 m the 4 m zone and the 2 m wide ball share several of them, and a pair
        // found in more than one must still be reported once.
        world.cellSize = 1f;

        _host.Runtime.Time.fixedDeltaTime = 0.02f;
        _host.Advance(0.2f); // 10 steps: 1 enter, 9 stays
        Assert.Equal((1, 9), (zoneLog.TriggerEnter, zoneLog.TriggerStay));
        Assert.Equal((1, 9), (ballLog.TriggerEnter, ballLog.TriggerStay));
        Assert.Same(zone.GetComponent<BoxCollider>(), ballLog.LastOther);

        // With time scaled to zero the 30 frames bring no fixed step, so the stay count must stand
        // still at 9.
        _host.Runtime.Time.timeScale = 0f;
        _host.RunFrames(30);
        Assert.Equal(9, zoneLog.TriggerStay);

        _host.Runtime.Time.timeScale = 1f;
        // Disabling the collider has to end the contact for both sides, with one exit each and no
        // further stay.
        ball.GetComponent<SphereCollider>()!.enabled = false;
        _host.Advance(0.1f);
        Assert.Equal((1, 1), (zoneLog.TriggerExit, ballLog.TriggerExit));
        Assert.Equal(9, zoneLog.TriggerStay);
    }

    [Fact]
    public void Destroying_a_collider_ends_its_contacts_with_an_exit()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<MessageLog>();
        var ball = Ball("ball", Vector3.Zero, kinematic: true);
        _host.Advance(0.1f);
        // The zone must hear the exit even though the collider it was touching no longer exists;
        // without it, code that counts who is inside would never get back to zero.
        EngineObject.Destroy(ball);
        _host.Advance(0.1f);
        Assert.Equal((1, 1), (log.TriggerEnter, log.TriggerExit));
    }

    [Fact]
    public void A_body_lands_on_a_box_and_both_hear_one_collision_enter()
    {
        FlatGround(-10f);
        var floor = Box("floor", Vector3.Zero, new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<MessageLog>();
        var ball = Ball("ball", new Vector3(0, 3, 0));
        var ballLog = ball.AddComponent<MessageLog>();
        _host.Advance(2f);
        // The floor is 1 m thick around Y 0, so its top is at 0.5, and a ball of radius 0.5 rests
        // with its centre at 1.
        Assert.InRange(ball.transform.position.Y, 0.95f, 1.05f);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsGrounded);
        Assert.Equal(1, floorLog.CollisionEnter);
        Assert.Equal(1, ballLog.CollisionEnter);
        Assert.True(ballLog.LastNormal.Y > 0.9f, "the ball's normal points up, away from the floor");
        Assert.True(ballLog.CollisionStay > 10);
    }

    [Theory]
    [InlineData(false, true)]  // layers 2 and 4 collide by default
    [InlineData(true, false)]  // switched off: the ball falls through
    public void Layer_switch_decides_whether_bodies_meet(bool ignore, bool rests)
    {
        // Set before the bodies exist, so no step runs with the default in force.
        if (ignore) Physics.IgnoreLayerCollision(2, 4);
        FlatGround(-20f);
        Box("water", Vector3.Zero, new Vector3(10, 1, 10), layer: 4);
        var ball = Ball("ball", new Vector3(0, 2, 0), layer: 2);
        var log = ball.AddComponent<MessageLog>();
        _host.Advance(2f);
        // Resting on the box puts the ball's centre near Y 1. Falling through takes it below zero,
        // towards the ground at -20.
        Assert.Equal(rests, ball.transform.position.Y > 0f);
        Assert.Equal(rests ? 1 : 0, log.CollisionEnter);
        // Asked with the layers the other way round, since the setting belongs to the pair and not
        // to an order.
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(4, 2));
    }

    [Fact]
    public void Layers_are_read_each_step_for_small_and_large_colliders_alike()
    {
        Physics.IgnoreLayerCollision(10, 0);
        // one zone far wider than a grid cell, one small; both on layer 0
        var wide = Box("wide", Vector3.Zero, new Vector3(100, 4, 100), trigger: true).AddComponent<MessageLog>();
        var small = Box("small", new Vector3(30, 0, 0), new Vector3(2, 2, 2), trigger: true).AddComponent<MessageLog>();
        var near = Ball("near", new Vector3(30, 0, 0), layer: 10, kinematic: true);
        var log = near.AddComponent<MessageLog>();
        _host.Advance(0.2f);
        // The ball overlaps both zones from the start, so the zeros come from the layer setting
        // alone.
        Assert.Equal((0, 0, 0), (log.TriggerEnter, wide.TriggerEnter, small.TriggerEnter));

        // Nothing is moved or added again; changing the layer by itself must be noticed at the
        // next step, for the wide zone as well as for the small one.
        near.layer = 3; // now it meets both
        _host.Advance(0.2f);
        Assert.Equal((2, 1, 1), (log.TriggerEnter, wide.TriggerEnter, small.TriggerEnter));

        near.layer = 10; // and leaves both
        _host.Advance(0.2f);
        Assert.Equal((1, 1), (wide.TriggerExit, small.TriggerExit));
    }

    [Fact]
    public void Shape_trigger_and_body_settings_changed_after_joining_count_from_the_next_step()
    {
        var zone = new GameObject("zone");
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        var log = zone.AddComponent<MessageLog>();
        // Without gravity it stays level with the sphere, so the later push goes purely along X.
        var ball = Ball("ball", new Vector3(3f, 0f, 0f), kinematic: true, gravity: false);
        _host.Advance(0.1f);
        Assert.Equal(0, log.TriggerEnter);

        // The centres are 3 m apart and the radii now add up to 3.5, so the two overlap.
        sphere.radius = 3f; // now it reaches the ball
        _host.Advance(0.1f);
        Assert.Equal(1, log.TriggerEnter);

        // The trigger contact ends with an exit, yet no collision begins, because the ball is
        // still kinematic.
        sphere.isTrigger = false; // a solid without a body meets only bodies physics moves
        _host.Advance(0.1f);
        Assert.Equal((1, 0), (log.TriggerExit, log.CollisionEnter));

        ball.GetComponent<Rigidbody>()!.isKinematic = false; // and now it pushes the ball out
        _host.Advance(0.1f);
        Assert.Equal(1, log.CollisionEnter);
        // Just touching would put the ball at X 3.5 (3 + 0.5); the 0.05 below that allows for a
        // small overlap left by the push.
        Assert.True(ball.transform.position.X >= 3.45f, $"the ball is still inside at {ball.transform.position}");
    }

    [Fact]
    public void Ray_skips_layers_outside_its_mask_and_reports_the_hit()
    {
        var near = Box("near", new Vector3(0, 0, 5), Vector3.One, layer: 5);
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One, layer: 0);
        far.tag = "Enemy";

        // The ray passes through both boxes and must report the nearer one, whatever the order
        // they were made in.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var all, 100f, Physics.AllLayers));
        Assert.Same(near, all.gameObject);

        // The mask has a bit for each layer; this one has every bit set except that of layer 5, so
        // the near box is passed over. The far box is 1 m deep around Z 10, which puts its front
        // face at 9.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, ~(1 << 5)));
        Assert.Same(far, hit.gameObject);
        Assert.Equal("Enemy", hit.transform!.tag);
        Assert.Equal(9.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 8f, ~(1 << 5)), "beyond max distance");
        // Layer 7 alone is asked for, and neither box is on it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 7));
    }

    [Fact]
    public void Ray_hits_round_shapes_and_the_ground_at_the_right_place()
    {
        var ground = FlatGround(0f);
        var ball = Ball("ball", new Vector3(30, 1, 0), radius: 1f, kinematic: true);
        var cap = new GameObject("cap");
        cap.transform.position = new Vector3(-30, 1, 0);
        cap.AddComponent<CapsuleCollider>();

        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var h1));
        Assert.Same(ball, h1.gameObject);
        // The ray runs level with the ball's centre, 30 m away, and meets the surface one radius
        // earlier.
        Assert.Equal(29f, h1.distance, 3);
        // Aimed half a metre above the capsule's centre, where its side is still straight: a hit
        // at 29.5 means the full default radius of 0.5 at that height.
        Assert.True(Physics.Raycast(new Vector3(0, 1.5f, 0), -Vector3.UnitX, out var h2));
        Assert.Equal(29.5f, h2.distance, 3);
        Assert.True(Physics.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out var h3));
        Assert.Same(ground, h3.collider);
        Assert.Equal(10f, h3.distance, 2);
        Assert.Equal(Vector3.UnitY, h3.normal);
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_through_the_grid()
    {
        var results = new List<Collider>();
        Box("a", new Vector3(2, 0, 0), Vector3.One);
        // The centre lies outside the 2 m sphere, but the nearest point of the ball is at 1.9, so
        // it counts: touching is enough.
        Ball("b", new Vector3(0, 0, 2.4f), kinematic: true);
        Box("far", new Vector3(50, 0, 0), Vector3.One);
        // Close enough to be found, so leaving it out depends on the mask. The box at 50 m is left
        // out by distance.
        Box("other layer", new Vector3(-2, 0, 0), Vector3.One, layer: 3);
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 2f, results, ~(1 << 3)));
        Assert.Contains(results, c => c.name == "a");
        Assert.Contains(results, c => c.name == "b");
    }

    [Fact]
    public void Bodies_are_pushed_out_of_walls_and_frozen_axes_hold()
    {
        FlatGround(0f);
        Box("wall", new Vector3(0, 1, 3), new Vector3(10, 2, 1));
        var ball = Ball("ball", new Vector3(0, 0.5f, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        // The X part pushes along the frozen axis and must have no effect; the Z part drives the
        // ball into the wall.
        rb.AddForce(new Vector3(5, 0, 10), ForceMode.VelocityChange);
        _host.Advance(1f);
        var p = ball.transform.position;
        // Exact on purpose, with no tolerance: a frozen axis may not drift at all, not even from
        // being pushed out of the ground or the wall.
        Assert.Equal(0f, p.X);
        Assert.InRange(p.Z, 1.9f, 2.0f + 1e-3f); // wall face at 2.5, radius 0.5
        Assert.InRange(p.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_scene_that_fills_up_after_its_first_step_steps_without_allocating()
    {
        FlatGround();
        // a level as loaded: bodies over a 40 m square, then as many again and more over a wider one
        // (coins dropped, a herd scattered): the grid's arrays keep room from the first step
        for (int i = 0; i < 40; i++) Ball("b" + i, new Vector3(-20f + (i % 7) * 6f, 0.5f, -20f + (i / 7) * 6f));
        var physics = PhysicsWorld.Of(_host.Runtime);
        // Called directly instead of through the host, so the measurement below covers the physics
        // step and nothing else of a frame. This first step sees 40 balls, the measured one 120
        // over a wider area.
        physics.OnFixedStep(1f / 60f);
        // falling in from above, meeting nothing yet: a first meeting's record is made as it happens
        for (int i = 0; i < 80; i++) Ball("c" + i, new Vector3(-36f + (i % 9) * 9f, 3f, -36f + (i / 9) * 8f));
        // Read after the new balls are made, so that creating them is not counted. The counter
        // covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        physics.OnFixedStep(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_move_given_to_a_kinematic_body_lands_at_the_next_step_among_many_resting_ones()
    {
        var resting = new List<Rigidbody>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("rest" + i);
            go.transform.position = new Vector3(i * 3f, 0f, 0f);
            // No collider is added, so these bodies cannot touch, and a change in position can
            // come only from a requested move.
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            resting.Add(body);
        }
        _host.RunFrames(5); // settled: no move anywhere

        var mover = resting[7];
        mover.MovePosition(new Vector3(5f, 1f, 5f));
        mover.MoveRotation(MathEx.Euler(0f, 90f, 0f));
        _host.Advance(0.05f);
        // Compared exactly: the body has to land on the requested pose, not merely near it.
        Assert.Equal(new Vector3(5f, 1f, 5f), mover.position);
        Assert.Equal(MathEx.Euler(0f, 90f, 0f), mover.rotation);

        // a move given while the body still falls is carried out once it is made kinematic
        var faller = Ball("faller", new Vector3(0f, 10f, 20f));
        var fb = faller.GetComponent<Rigidbody>()!;
        _host.RunFrames(3);
        fb.gameObject.SetActive(false);
        // The body is neither kinematic nor active at this point, so the request has to be kept
        // through the steps that follow until both have changed.
        fb.MovePosition(new Vector3(1f, 2f, 3f));
        _host.Advance(0.05f);
        fb.isKinematic = true;
        fb.gameObject.SetActive(true);
        _host.Advance(0.05f);
        Assert.Equal(new Vector3(1f, 2f, 3f), fb.position);
        // The other 19 must stand exactly where they were placed, so a move can't have been
        // applied to the wrong body.
        for (int i = 0; i < resting.Count; i++)
            if (i != 7) Assert.Equal(new Vector3(i * 3f, 0f, 0f), resting[i].position);
    }
}

