/*
 * Run parses the options, makes one discarded call to Measure, then calls Measure once per agent
 * count and prints a line for each. Every Measure call creates and disposes its own headless host,
 * so no world carries over between counts. Inside it, Build fills the scene, the warm-up frames
 * run untimed, and only then does BenchTools time the rest. Build and the Wander behaviours draw
 * from the same runtime random source, so adding, removing or reordering a draw changes the world
 * and the walks that follow it.
 */
using System.Globalization;
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;

namespace Silverback.Bench;

/// <summary>
/// Cost of one simulated frame with many wandering agents on one terrain: each agent has a
/// capsule, a kinematic body and a NavMeshAgent, walks to random points and repaths on
/// arrival; the terrain has rocks, water and trigger zones. Prints the median frame time
/// for each agent count and, last, "world ratio: X" (the largest count over the smallest).
/// Usage: world [--agents 1000,10000] [--frames 300] [--warmup 120]
/// </summary>
public static class WorldBenchmark
{
    public static int Run(string[] args)
    {
        int[] counts = BenchTools.Ints(args, "--agents", [1000, 10000]);
        int frames = BenchTools.Int(args, "--frames", 300), warmup = BenchTools.Int(args, "--warmup", 120);
        // Later code reads counts[0] and medians[^1], so at least one count is required.
        if (counts.Length == 0 || frames <= 0)
        {
            Console.Error.WriteLine("world: nothing to measure");
            return 2;
        }

        // a throwaway round first, so every measured round runs fully compiled code
        Measure(Math.Min(counts[0], 1000), 200, 200);

        var medians = new double[counts.Length];
        for (int k = 0; k < counts.Length; k++)
        {
            var r = Measure(counts[k], frames, warmup);
            medians[k] = r.Median;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"world agents={counts[k]} median_ms={r.Median:F3} p90_ms={r.P90:F3} alloc_bytes_per_frame={r.AllocPerFrame:F0} paths_pending={r.Pending}"));
        }
        // Divides the last median by the first in the order given, so counts must be listed in
        // ascending order for this to be largest over smallest. The 1e-9 floor prevents division
        // by a zero median.
        double ratio = medians[^1] / Math.Max(1e-9, medians[0]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"world ratio: {ratio:F2}"));
        return 0;
    }

    /// <summary>
    /// Pending is a snapshot taken after the last timed frame, not an average over the run.
    /// </summary>
    internal readonly record struct Result(double Median, double P90, double P95, double AllocPerFrame, int Pending);

    internal static Result Measure(int agents, int frames, int warmup, float size = Size)
    {
        using var host = new HeadlessHost(rethrowExceptions: true, seed: 1234);
        var rt = host.Runtime;
        rt.Log.logEnabled = false;
        rt.Batch(() => Build(rt, agents, size));
        // Agents start without a wait and ask for a first path early on; warming up keeps that
        // burst out of the timed frames.
        host.RunFrames(warmup);

        var t = BenchTools.Time(host, frames);
        return new Result(t.Median, t.P90, t.P95, t.AllocPerFrame, NavigationSystem.Of(rt).PendingRequests);
    }

    /// <summary>
    /// Default side length, and also the reference at which Build places 300 rocks and 60 zones.
    /// </summary>
    private const float Size = 512f;

    private static void Build(Runtime rt, int agents, float size)
    {
        // Keeps placements 16 units inside the edge: a size of 512 gives coordinates from -240 to
        // 240.
        float half = size / 2f - 16f;
        var terrain = new GameObject(rt, "terrain");
        terrain.transform.position = new Vector3(-size / 2, 0f, -size / 2);
        var hf = terrain.AddComponent<HeightField>();
        hf.size = new Vector2(size, size);
        hf.SetHeights(129, static (x, z) => 4f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.025f) + 1.5f * MathF.Sin((x + z) * 0.07f));

        var rnd = rt.Random;
        // Scales with area to hold density constant: 512 gives 300 rocks, 256 gives 75.
        int rocks = (int)(300 * size * size / (Size * Size));
        for (int i = 0; i < rocks; i++)
        {
            var rock = new GameObject(rt, "rock");
            var p = new Vector3(rnd.Range(-half, half), 0f, rnd.Range(-half, half));
            p.Y = hf.SampleHeight(p.X, p.Z) + 1f;
            rock.transform.position = p;
            rock.transform.rotation = MathEx.Euler(0f, rnd.Range(0f, 360f), 0f);
            if (i % 2 == 0) rock.AddComponent<BoxCollider>().size = new Vector3(rnd.Range(1f, 6f), 3f, rnd.Range(1f, 6f));
            else rock.AddComponent<SphereCollider>().radius = rnd.Range(0.5f, 2.5f);
        }
        for (int i = 0; i < 6; i++)
        {
            var lake = new GameObject(rt, "lake") { layer = 4 };
            // Lake centres stay within five sixths of half, which is 200 at the default size.
            lake.transform.position = new Vector3(rnd.Range(-half * 5f / 6f, half * 5f / 6f), 0f, rnd.Range(-half * 5f / 6f, half * 5f / 6f));
            var w = lake.AddComponent<NavWaterArea>();
            w.size = new Vector3(rnd.Range(10f, 30f), 1f, rnd.Range(10f, 30f));
        }
        // Same area scaling, but never below four: 128 works out at 3.75, truncated to 3, and is
        // raised to 4.
        int zones = Math.Max(4, (int)(60 * size * size / (Size * Size)));
        for (int i = 0; i < zones; i++)
        {
            var zone = new GameObject(rt, "grazing zone");
            var p = new Vector3(rnd.Range(-half, half), 0f, rnd.Range(-half, half));
            p.Y = hf.SampleHeight(p.X, p.Z);
            zone.transform.position = p;
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(12f, 4f, 12f);
            box.isTrigger = true;
            zone.AddComponent<ZoneCounter>();
        }
        for (int i = 0; i < agents; i++)
        {
            var go = new GameObject(rt, "animal");
            var p = new Vector3(rnd.Range(-half, half), 0f, rnd.Range(-half, half));
            go.transform.position = p;
            var cap = go.AddComponent<CapsuleCollider>();
            // With height 2, a centre at 1 puts the capsule's bottom at the object's own position.
            cap.center = new Vector3(0f, 1f, 0f);
            cap.radius = 0.5f;
            cap.height = 2f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = rnd.Range(2f, 4f);
            agent.acceleration = 10f;
            agent.angularSpeed = 360f;
            agent.stoppingDistance = 0.5f;
            go.AddComponent<Wander>();
        }
    }

    /// <summary>A grazing animal: a new random point nearby whenever it gets there.</summary>
    private sealed class Wander : Behaviour
    {
        private NavMeshAgent _agent = null!;
        private float _wait;

        protected override void Start() => _agent = GetComponent<NavMeshAgent>()!;

        protected override void Update()
        {
            if (_agent.pathPending) return;
            // Still walking: the wait below runs down only within 0.6 of the target or with no
            // path.
            if (_agent.hasPath && _agent.remainingDistance > _agent.stoppingDistance + 0.1f) return;
            _wait -= Time.deltaTime;
            if (_wait > 0f) return;
            var rnd = Runtime.Random;
            // Set before the point is sampled, so a failed sample also waits 0.5 to 3 seconds
            // before the next try.
            _wait = rnd.Range(0.5f, 3f);
            var p = transform.position + new Vector3(rnd.Range(-25f, 25f), 0f, rnd.Range(-25f, 25f));
            if (NavMesh.SamplePosition(p, out var hit, 4f)) _agent.SetDestination(hit.position);
        }
    }

    private sealed class ZoneCounter : Behaviour, ITriggerListener
    {
        /// <summary>
        /// Enters minus exits since the zone was created.
        /// </summary>
        public int Inside;

        public void OnTriggerEnter(Collider other) => Inside++;
        public void OnTriggerExit(Collider other) => Inside--;
    }
}
