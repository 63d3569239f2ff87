using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Physics;

/// <summary>
/// The physics grid is kept from step to step and only the colliders that crossed into other
/// cells are moved in it. Two worlds built and moved alike, one sorting its grid afresh every
/// step, must walk the same entries in the same order, and hear the same messages.
/// </summary>
public sealed class KeptGridTests
{
    private sealed class World : IDisposable
    {
        public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
        public readonly PhysicsWorld Physics;
        public readonly List<GameObject> Movers = new();
        public readonly Random Rnd = new(7);
        public readonly List<MessageLog> Logs = new();

        private readonly float _spread;

        public World(bool keep, float spread, int count, bool passes)
        {
            _spread = spread;
            Physics = PhysicsWorld.Of(Host.Runtime);
            Physics.KeepGrid = keep;
            if (passes) Physics.RadixFrom = 0;
            var ground = new GameObject(Host.Runtime, "ground");
            ground.transform.position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(spread + 100f, 1f, spread + 100f);
            for (int i = 0; i < count; i++) Movers.Add(Mover(i));
            // a wide one fills some sixty cells, a few of which share a bucket when hashed
            var wide = Mover(count);
            wide.GetComponent<CapsuleCollider>()!.radius = 14f;
            Movers.Add(wide);
        }

        public GameObject Mover(int i)
        {
            var go = new GameObject(Host.Runtime, "m" + i) { layer = i % 3 == 0 ? 10 : 0 };
            go.transform.position = new Vector3((Rnd.NextSingle() - 0.5f) * _spread, 0f, (Rnd.NextSingle() - 0.5f) * _spread);
            go.AddComponent<Rigidbody>().isKinematic = i % 50 != 0;
            var body = go.AddComponent<CapsuleCollider>();
            body.radius = 0.4f + Rnd.NextSingle();
            body.height = 2f;
            var touch = go.AddComponent<SphereCollider>();
            touch.isTrigger = true;
            touch.radius = body.radius + 0.4f;
            Logs.Add(go.AddComponent<MessageLog>());
            return go;
        }

        public void Step(int frame)
        {
            Host.Runtime.MakeCurrent();
            foreach (var m in Movers)
            {
                if (!m.IsAlive) continue;
                // most amble a little; now and then one jumps several cells
                float reach = Rnd.Next(40) == 0 ? 9f : 0.3f;
                m.transform.position += new Vector3((Rnd.NextSingle() - 0.5f) * reach, 0f, (Rnd.NextSingle() - 0.5f) * reach);
            }
            if (frame == 30) Movers[3].layer = 2;
            if (frame == 40) Movers[4].GetComponent<SphereCollider>()!.isTrigger = false;
            if (frame == 50) EngineObject.Destroy(Movers[5]);
            if (frame == 60) Movers.Add(Mover(1000));
            // one walks out past the herd and back: the grid's extent grows and shrinks
            if (frame is >= 70 and < 90) Movers[6].transform.position += new Vector3(6f, 0f, 0f);
            if (frame is >= 90 and < 110) Movers[6].transform.position -= new Vector3(6f, 0f, 0f);
            Host.Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    // a herd on a level's ground (a dense grid), and a few spread so thin their cells are
    // hashed, into buckets so few that the wide one's cells share some; the moves sorted by
    // comparing, as a few are, or by bucket in passes, as many are
    [Theory]
    [InlineData(120f, 300, false)]
    [InlineData(120f, 300, true)]
    [InlineData(3000f, 20, false)]
    [InlineData(3000f, 20, true)]
    public void A_kept_grid_walks_and_reports_as_one_sorted_afresh_every_step(float spread, int count, bool passes)
    {
        using var kept = new World(keep: true, spread, count, passes);
        using var fresh = new World(keep: false, spread, count, passes);
        for (int frame = 0; frame < 140; frame++)
        {
            kept.Step(frame);
            fresh.Step(frame);
            Assert.Equal(fresh.Physics.GridWalk(), kept.Physics.GridWalk());
        }
        for (int i = 0; i < kept.Logs.Count; i++)
        {
            var a = kept.Logs[i];
            var b = fresh.Logs[i];
            Assert.Equal((b.TriggerEnter, b.TriggerStay, b.TriggerExit, b.CollisionEnter, b.CollisionStay, b.CollisionExit),
                (a.TriggerEnter, a.TriggerStay, a.TriggerExit, a.CollisionEnter, a.CollisionStay, a.CollisionExit));
        }
        // the kept grid was used for most steps, not sorted afresh each time
        Assert.True(kept.Physics.GridShifts > 70, $"kept {kept.Physics.GridShifts} times");
        Assert.Equal(0, fresh.Physics.GridShifts);
        Assert.True(kept.Logs.Sum(l => l.TriggerEnter) > count / 2, "the movers touched");
    }
}
