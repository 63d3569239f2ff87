/*
 * Walks agents over gentle hills in a headless host and checks where they go: around walls, out of
 * water, up to the edge of a closed pen, and apart from one another. The static helpers build the
 * scene, and most walks to a reachable goal go through WalkTo, which checks the agent's position
 * while it is under way and not just at the end. Obstacles are placed before the agent is given
 * its destination. The remaining tests run a set number of frames and then look at the state.
 */
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The ground is a 100 m square centred on the origin. Its heights stay within 0.8 m of zero
    /// (0.5 + 0.3), so walls 3 m high and centred at 1 m stand out of it everywhere.
    /// </summary>
    private static HeightField Hills()
    {
        var go = new GameObject("terrain");
        go.transform.position = new Vector3(-50f, 0f, -50f);
        var h = go.AddComponent<HeightField>();
        h.size = new Vector2(100f, 100f);
        h.SetHeights(33, (x, z) => 0.5f * MathF.Sin(x * 0.2f) + 0.3f * MathF.Cos(z * 0.15f));
        return h;
    }

    private static GameObject Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("wall");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    private static NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = 4f;
        a.acceleration = 20f;
        a.angularSpeed = 720f;
        return a;
    }

    /// <summary>
    /// Sends the agent off and polls it for at most 1200 frames, failing as soon as it stands
    /// somewhere forbidden or leaves the ground's height. Arrival needs the path to be worked out
    /// first, since the remaining distance means little while it is pending.
    /// </summary>
    private void WalkTo(NavMeshAgent agent, Vector3 goal, Func<Vector3, bool> forbidden, HeightField ground)
    {
        agent.SetDestination(goal);
        // Agents are created at height 0, off the hilly surface, so a frame runs before their
        // height is compared with the ground.
        _host.RunFrames(1);
        bool arrived = _host.RunUntil(() =>
        {
            var p = agent.transform.position;
            Assert.False(forbidden(p), $"agent entered a forbidden spot at {p}");
            Assert.Equal(ground.SampleHeight(p.X, p.Z), p.Y, 3);
            return !agent.pathPending && agent.remainingDistance < 0.2f;
        }, 60 * 20);
        Assert.True(arrived, $"agent stopped at {agent.transform.position}");
        // Compared without height, because goals are given at Y 0 while the ground there may be
        // higher or lower.
        Assert.True(Vector2.Distance(new(goal.X, goal.Z), new(agent.transform.position.X, agent.transform.position.Z)) < 0.3f);
    }

    [Fact]
    public void An_agent_and_a_collider_under_a_moved_turned_scaled_parent_are_stepped_in_world_space()
    {
        var ground = Hills();
        var stage = new GameObject("stage").transform;
        stage.position = new Vector3(3f, 0f, -2f);
        stage.rotation = MathEx.Euler(0f, 30f, 0f);
        stage.localScale = new Vector3(2f, 1f, 2f);
        var agent = Agent(Vector3.Zero);
        agent.transform.SetParent(stage, worldPositionStays: false);
        // Set in world space after parenting, so the walk starts at (-10, 0, 5) whatever the
        // stage's turn and scale are.
        agent.transform.position = new Vector3(-10f, 0f, 5f);
        var box = agent.gameObject.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, 0f);

        WalkTo(agent, new Vector3(12f, 0f, -8f), _ => false, ground);
        var found = new List<Collider>();
        // Gives physics time to take in the agent's last position before it is asked about it.
        _host.RunFrames(2);
        PhysicsWorld.Of(_host.Runtime).OverlapSphere(agent.transform.TransformPoint(box.center), 0.1f, found);
        Assert.Contains(box, found);
        // This is where the box was at the start. The list still holds the box from the query
        // above, so the call must also empty it before filling it.
        PhysicsWorld.Of(_host.Runtime).OverlapSphere(new Vector3(-10f, 1f, 5f), 0.5f, found);
        Assert.DoesNotContain(box, found);
    }

    [Fact]
    public void Agent_walks_around_a_wall_to_a_destination_behind_it()
    {
        var ground = Hills();
        Wall(new Vector3(0, 1, 0), new Vector3(12, 3, 1));
        var agent = Agent(new Vector3(0, 0, -6));
        // The forbidden area is the wall's own footprint, 12 by 1 m, and the straight line from
        // start to goal runs through its middle.
        WalkTo(agent, new Vector3(0, 0, 6), p => MathF.Abs(p.X) < 6f && MathF.Abs(p.Z) < 0.5f, ground);
        Assert.False(agent.isPathPartial);
    }

    [Fact]
    public void Agent_keeps_out_of_water_and_samples_land_next_to_it()
    {
        var ground = Hills();
        var lake = new GameObject("lake");
        lake.transform.position = new Vector3(0, 0, 0);
        var water = lake.AddComponent<NavWaterArea>();
        water.size = new Vector3(16, 1, 4);
        var agent = Agent(new Vector3(2, 0, -8));
        WalkTo(agent, new Vector3(-2, 0, 8), p => water.Contains(p), ground);

        // The water reaches from Z -2 to 2, so the nearest shore is 1 m from this point, within
        // the 3 m allowed. From the centre it is 2 m away, so the 1 m search below must fail.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 1), out var hit, 3f));
        Assert.False(water.Contains(hit.position));
        Assert.InRange(hit.position.Z, 1.9f, 3.1f);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 1f), "the shore is further than that");
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        Hills();
        // a closed pen
        Wall(new Vector3(10, 1, 5), new Vector3(6, 3, 1));
        Wall(new Vector3(10, 1, -5), new Vector3(6, 3, 1));
        // The side walls are 11 m long, reaching Z 5.5 both ways, so they cover the ends of the
        // other two and leave no gap at the corners.
        Wall(new Vector3(13, 1, 0), new Vector3(1, 3, 11));
        Wall(new Vector3(7, 1, 0), new Vector3(1, 3, 11));
        var agent = Agent(new Vector3(-10, 0, 0));
        // From here the pen's outer west face, at X 6.5, is 2.5 m away and the east one 4.5 m, so
        // the agent should end up just west of the pen.
        agent.SetDestination(new Vector3(9, 0, 0)); // nearer the west wall
        _host.RunFrames(2);
        Assert.True(agent.hasPath);
        Assert.True(agent.isPathPartial);
        _host.RunFrames(60 * 8);
        Assert.InRange(agent.transform.position.X, 4f, 6.5f);
        Assert.InRange(agent.transform.position.Z, -1f, 1f);
    }

    [Fact]
    public void Agents_keep_their_own_settings_and_paths_as_others_leave_and_come_back()
    {
        Hills();
        var a = Agent(new Vector3(-10f, 0f, 0f));
        var b = Agent(new Vector3(0f, 0f, 0f));
        var c = Agent(new Vector3(10f, 0f, 0f));
        // Different values for each agent, so that settings read from the wrong one after the
        // removal below would show.
        b.speed = 2f;
        c.speed = 6f;
        c.stoppingDistance = 1.5f;
        _host.RunFrames(1);
        c.SetDestination(new Vector3(10f, 0f, 20f));
        _host.RunFrames(10);

        a.enabled = false; // the last one moves into its place
        Assert.Equal((2f, 6f, 1.5f), (b.speed, c.speed, c.stoppingDistance));
        // Written while the agent is disabled; both values must still be there once it is enabled
        // again.
        a.speed = 1f;
        a.isStopped = true;
        a.enabled = true;
        Assert.Equal((1f, true), (a.speed, a.isStopped));

        // the moved one walks on with its own path
        _host.RunFrames(60);
        Assert.True(c.hasPath && c.transform.position.Z > 3f, $"c stands at {c.transform.position}");
        Assert.Equal(Vector3.Zero, a.velocity);
        // This agent was given no destination, so any drift would mean it had picked up another's
        // path.
        Assert.Equal(0f, b.transform.position.X, 3);
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_apart()
    {
        Hills();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 6; i++)
        {
            var a = Agent(new Vector3(-10 + i * 1.5f, 0, -10));
            a.stoppingDistance = 1.5f;
            agents.Add(a);
        }
        // All six head for the same point from starts 1.5 m apart, so they would end up on top of
        // each other if they took no notice of their neighbours.
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(0, 0, 5));
        _host.RunFrames(60 * 8);
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                var d = MathEx.Flat(agents[i].transform.position - agents[j].transform.position).Length();
                Assert.True(d > 0.6f, $"agents {i} and {j} are {d} apart");
            }
    }
}
