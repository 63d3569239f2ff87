using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Game.Content;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Bench;

/// <summary>
/// Cost of one simulated frame of herbivores built as the game builds them (state machine,
/// animator flags, agent, kinematic body, contact trigger, health, minimap icon) on one terrain
/// with waypoints, while a player walks a circle through them so they flee, chase and attack.
/// The herd keeps one density at every count: the ground it roams grows with it (1,000 animals
/// on a square of 460 m). Every count's herd is built (then one full collection) and warmed
/// first, then they are timed in turn, a block of frames each, over and over: the machine's
/// drift falls on every count alike.
/// Prints the median frame for each count (over all its blocks) and, last, "herbivores ratio:
/// X" (the largest count over the one before it), and fails when 10 times the animals cost
/// more than 11 times as much.
/// Usage: herbivores [--animals 100,1000,10000] [--frames 300] [--blocks 10] [--warmup 150]
/// </summary>
public static class HerbivoreBenchmark
{
    public static int Run(string[] args)
    {
        int[] counts = BenchTools.Ints(args, "--animals", [100, 1000, 10000]);
        int frames = BenchTools.Int(args, "--frames", 300), warmup = BenchTools.Int(args, "--warmup", 150);
        int blocks = BenchTools.Int(args, "--blocks", 10);
        if (counts.Length < 2 || frames <= 0 || blocks <= 0)
        {
            Console.Error.WriteLine("herbivores: give at least two counts, some frames and some blocks");
            return 2;
        }
        blocks = Math.Min(blocks, frames);

        // a throwaway round first, so every measured round runs fully compiled code
        Measure(Math.Min(counts[0], 500), 200, 200);

        var herds = new Herd[counts.Length];
        try
        {
            for (int k = 0; k < counts.Length; k++) herds[k] = new Herd(counts[k]);
            Settle();
            foreach (var h in herds) h.Run(warmup);
            for (int b = 0; b < blocks; b++)
            {
                // the frames spread over the blocks, the first ones taking what does not divide
                int n = frames / blocks + (b < frames % blocks ? 1 : 0);
                foreach (var h in herds) h.Time(n);
            }

            var medians = new double[counts.Length];
            for (int k = 0; k < counts.Length; k++)
            {
                var r = herds[k].Result();
                medians[k] = r.Median;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"herbivores animals={counts[k]} median_ms={r.Median:F3} p90_ms={r.P90:F3} alloc_bytes_per_frame={r.AllocPerFrame:F0} idle={r.States[0]} roaming={r.States[1]} running={r.States[2]} chase={r.States[3]} attack={r.States[4]} hit_or_dead={r.States[5]}"));
            }
            double ratio = medians[^1] / Math.Max(1e-9, medians[^2]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"herbivores ratio: {ratio:F2}"));
            double allowed = GrowthBudget * counts[^1] / counts[^2] / 10.0;
            if (ratio > allowed)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"budget missed: {counts[^1]} animals cost {ratio:F2} times {counts[^2]}, above {allowed:F1}"));
                return 1;
            }
            return 0;
        }
        finally
        {
            foreach (var h in herds) h?.Dispose();
        }
    }

    /// <summary>Ten times the animals at one density may cost at most this many times as much.</summary>
    public const double GrowthBudget = 11;

    /// <summary>The side of the square a herd of this size roams at the benchmark's density.</summary>
    public static float SideFor(int animals) => 460f * MathF.Sqrt(animals / 1000f);

    internal readonly record struct Result(double Median, double P90, double AllocPerFrame, int[] States);

    // building leaves garbage and perhaps a background collection under way: one full collection
    // first, so none runs in the timed frames
    private static void Settle() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>One herd on its own, warmed and timed in one go.</summary>
    internal static Result Measure(int animals, int frames, int warmup)
    {
        using var herd = new Herd(animals);
        Settle();
        herd.Run(warmup);
        herd.Time(frames);
        return herd.Result();
    }

    /// <summary>A herd in its own runtime, timed a block at a time, its frame times kept over all blocks.</summary>
    private sealed class Herd : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly List<HerbivorStateMachine> _herd;
        private readonly List<double> _times = new();
        private long _allocated;

        public Herd(int animals)
        {
            _host = new HeadlessHost(rethrowExceptions: true, seed: 4321) { FrameTime = 1f / 60f };
            var rt = _host.Runtime;
            rt.Log.logEnabled = false;
            Transform player = null!;
            _herd = new List<HerbivorStateMachine>(animals);
            float side = SideFor(animals);
            var herd = _herd;
            rt.Batch(() => player = Build(rt, animals, herd, side));
            // the player walks a wide circle through the herds, at the same pace at every size
            float walk = side * 0.26f;
            _host.BeforeFrame = r =>
            {
                float a = r.Time.time * 6f / walk;
                player.position = new Vector3(MathF.Cos(a) * walk, 0f, MathF.Sin(a) * walk);
            };
        }

        public void Run(int frames)
        {
            // the game's facades read the current runtime, and every herd has its own
            _host.Runtime.MakeCurrent();
            _host.RunFrames(frames);
        }

        public void Time(int frames)
        {
            _host.Runtime.MakeCurrent();
            // room first: the list's growth is the bench's allocation, not the frame's
            _times.EnsureCapacity(_times.Count + frames);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _host.Frame();
                _times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public Result Result()
        {
            var times = _times.ToArray();
            Array.Sort(times);
            int n = times.Length;
            var states = new int[6];
            foreach (var h in _herd)
            {
                if (!h.IsAlive) continue;
                int s = h.state switch { "Ideal" => 0, "Roaming" => 1, "Running" => 2, "Chase" => 3, "Attack" => 4, _ => 5 };
                states[s]++;
            }
            return new Result(times[n / 2], times[(int)(n * 0.9)], (double)_allocated / n, states);
        }

        public void Dispose()
        {
            _host.Runtime.MakeCurrent();
            _host.Dispose();
        }
    }

    private static Transform Build(Runtime rt, int animals, List<HerbivorStateMachine> herd, float side)
    {
        float size = side + 52f, half = side / 2f;
        var terrain = new GameObject(rt, "terrain") { tag = "ground" };
        terrain.transform.position = new Vector3(-size / 2, 0f, -size / 2);
        var hf = terrain.AddComponent<HeightField>();
        hf.size = new Vector2(size, size);
        // samples four metres apart at every size
        hf.SetHeights(Math.Max(2, (int)(size / 4f)), static (x, z) => 3f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.025f));
        Herbivores.PrepareWorld(rt);

        // a waypoint every 40 m over the square
        var points = new List<Vector3>();
        for (float z = -half + 10f; z <= half - 10f; z += 40f)
            for (float x = -half + 10f; x <= half - 10f; x += 40f)
                points.Add(new Vector3(x, hf.SampleHeight(x + size / 2, z + size / 2), z));
        var stage = new GameObject(rt, "stage").transform;
        Herbivores.Waypoints(rt, stage, points);

        var player = new GameObject(rt, "Player") { tag = "Player" };
        player.AddComponent<Rigidbody>().isKinematic = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 1f, 0f);
        capsule.radius = 0.7f;

        var rnd = rt.Random;
        var kinds = Enum.GetValues<HerbivoreKind>();
        for (int i = 0; i < animals; i++)
        {
            var p = new Vector3(rnd.Range(-half, half), 0f, rnd.Range(-half, half));
            var go = Herbivores.Spawn(rt, stage, kinds[i % kinds.Length], p, rnd.Range(0f, 360f), aggressive: i % 4 == 0, bonus: false);
            herd.Add(go.GetComponent<HerbivorStateMachine>()!);
        }
        return player.transform;
    }
}
