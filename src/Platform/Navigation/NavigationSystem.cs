using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Builds the walkable grid from the static solid colliders, the water areas and the ground,
/// answers path requests within a budget per frame, and moves every agent once per frame
/// (after the behaviours' Update). Neighbours for avoidance come from a uniform grid.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly NavGrid _grid = new();
    private readonly List<NavMeshAgent> _agents = new();
    // per slot, beside _agents: each agent's settings and state, and its transform's slot in
    // the runtime's transform store, which the step reads and moves without the Transform object
    internal AgentData[] Data = new AgentData[64];
    private int[] _transforms = new int[64];
    private readonly List<NavWaterArea> _water = new();
    private readonly Queue<NavMeshAgent> _requests = new();
    private int _builtStaticVersion = -1;
    private bool _dirty = true;

    // avoidance grid, rebuilt each frame by counting sort
    private int[] _bucketStart = new int[65];
    private Neighbour[] _entries = new Neighbour[64];
    // where each agent's entry lies in _entries, so its step can keep the entry's position current
    private int[] _entryOf = new int[64];
    // a bit per bucket that holds an agent
    private ulong[] _occupied = new ulong[1];
    private int[] _agentCell = new int[64];
    private Vector3[] _pos = new Vector3[64];
    private float[] _rad = new float[64];
    private int _bucketMask;

    /// <summary>Side of a walkable cell, metres.</summary>
    public float cellSize = 1f;
    /// <summary>Obstacles are grown by this much: the clearance of a typical agent.</summary>
    public float agentRadius = 0.5f;
    /// <summary>Solid colliders whose top is below ground plus this are stepped over.</summary>
    public float stepHeight = 0.4f;
    /// <summary>Solid colliders whose bottom is above ground plus this are walked under.</summary>
    public float agentHeight = 2f;
    /// <summary>Search work allowed per frame (cells expanded); the rest waits.</summary>
    public int expansionBudget = 60_000;
    /// <summary>Grid cells per side at most; a larger world gets coarser cells.</summary>
    public int maxCellsPerSide = 1024;

    public override int Order => 100;

    public static NavigationSystem Of(Runtime rt) => rt.GetSystem<NavigationSystem>();

    public int AgentCount => _agents.Count;

    /// <summary>Enabled water areas, in the order they were enabled.</summary>
    public IReadOnlyList<NavWaterArea> WaterAreas => _water;
    public int PendingRequests => _requests.Count;

    internal void Add(NavMeshAgent a)
    {
        if (a.Slot >= 0) return;
        int slot = _agents.Count;
        if (Data.Length <= slot)
        {
            Array.Resize(ref Data, Data.Length * 2);
            Array.Resize(ref _transforms, Data.Length);
        }
        _agents.Add(a);
        _transforms[slot] = a.transform.Slot;
        a.MoveInto(this, slot);
    }

    internal void Remove(NavMeshAgent a)
    {
        if (a.Slot < 0) return;
        int slot = a.Slot, last = _agents.Count - 1;
        a.MoveOut();
        if (slot != last)
        {
            var moved = _agents[last];
            _agents[slot] = moved;
            Data[slot] = Data[last];
            _transforms[slot] = _transforms[last];
            moved.Moved(slot);
        }
        _agents.RemoveAt(last);
    }

    internal void AddWater(NavWaterArea w)
    {
        if (!_water.Contains(w)) _water.Add(w);
        _dirty = true;
    }

    internal void RemoveWater(NavWaterArea w)
    {
        _water.Remove(w);
        _dirty = true;
    }

    public void MarkDirty() => _dirty = true;

    internal void Request(NavMeshAgent a)
    {
        if (a.Queued) return;
        a.Queued = true;
        _requests.Enqueue(a);
    }

    public override void OnSceneUnload()
    {
        _requests.Clear();
        _dirty = true;
    }

    // ---- the walkable grid -----------------------------------------------------------

    private void EnsureGrid()
    {
        var physics = PhysicsWorld.Of(Runtime);
        if (!_dirty && _builtStaticVersion == physics.StaticVersion) return;
        _dirty = false;
        _builtStaticVersion = physics.StaticVersion;
        Build(physics);
    }

    private void Build(PhysicsWorld physics)
    {
        // extent: the ground when there is one, else what we know of, with room around it
        bool any = false;
        Vector2 min = default, max = default;
        void Grow(Vector2 a, Vector2 b)
        {
            if (!any)
            {
                min = a;
                max = b;
                any = true;
                return;
            }
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        var grounds = physics.Grounds;
        for (int i = 0; i < grounds.Count; i++)
        {
            var o = grounds[i].transform.position;
            Grow(new Vector2(o.X, o.Z), new Vector2(o.X, o.Z) + grounds[i].size);
        }
        if (!any)
        {
            Grow(new Vector2(-64f), new Vector2(64f));
            var cs = physics.Colliders;
            for (int i = 0; i < cs.Count; i++)
            {
                var b = cs[i].ComputeShape().Bounds();
                Grow(new Vector2(b.Min.X, b.Min.Z) - new Vector2(16f), new Vector2(b.Max.X, b.Max.Z) + new Vector2(16f));
            }
            for (int i = 0; i < _agents.Count; i++)
            {
                var p = _agents[i].transform.position;
                Grow(new Vector2(p.X, p.Z) - new Vector2(32f), new Vector2(p.X, p.Z) + new Vector2(32f));
            }
        }
        float cell = cellSize;
        var ext = max - min;
        while (ext.X / cell > maxCellsPerSide || ext.Y / cell > maxCellsPerSide) cell *= 2f;
        _grid.Reset(min.X, min.Y, (int)MathF.Ceiling(ext.X / cell), (int)MathF.Ceiling(ext.Y / cell), cell);

        var colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || c is HeightField || !IsStatic(c)) continue;
            var s = c.ComputeShape();
            var b = s.Bounds();
            var mid = (b.Min + b.Max) * 0.5f;
            float gy = physics.TryGetGroundHeight(mid.X, mid.Z, out float h) ? h : b.Min.Y;
            if (b.Max.Y < gy + stepHeight || b.Min.Y > gy + agentHeight) continue;
            _grid.Rasterize(s, b, agentRadius, NavGrid.Blocked);
        }
        for (int i = 0; i < _water.Count; i++)
        {
            var w = _water[i];
            var t = w.transform;
            var shape = Shape.Box(t.TransformPoint(w.center), Vector3.Abs(w.size * t.lossyScale) * 0.5f, t.rotation);
            // water is kept out of by its own outline, not grown: the shore stays walkable
            _grid.Rasterize(shape, shape.Bounds(), _grid.Cell * 0.5f - 1e-3f, NavGrid.Water);
        }
    }

    private static bool IsStatic(Collider c)
    {
        if (c.attachedRigidbody != null) return false;
        if (c.GetComponentInParent<NavMeshAgent>() != null) return false;
        var m = c.GetComponentInParent<NavMeshModifier>();
        return m == null || !m.ignoreFromBuild;
    }

    private float GroundY(PhysicsWorld physics, float x, float z, float fallback) =>
        physics.TryGetGroundHeight(x, z, out float y) ? y : fallback;

    public bool IsWalkable(Vector3 p)
    {
        EnsureGrid();
        return _grid.WalkableAt(p.X, p.Z);
    }

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        EnsureGrid();
        hit = default;
        var physics = PhysicsWorld.Of(Runtime);
        Vector2 at;
        if (_grid.WalkableAt(source.X, source.Z))
        {
            at = new Vector2(source.X, source.Z);
        }
        else
        {
            int rings = Math.Max(1, (int)MathF.Ceiling(maxDistance / _grid.Cell));
            if (!_grid.NearestOpen(source.X, source.Z, rings, out int cx, out int cz)) return false;
            at = _grid.Center(cx, cz);
        }
        var pos = new Vector3(at.X, GroundY(physics, at.X, at.Y, source.Y), at.Y);
        float d = Vector3.Distance(pos, source);
        if (d > maxDistance) return false;
        hit = new NavMeshHit { position = pos, distance = d, hit = true, normal = Vector3.UnitY };
        return true;
    }

    // ---- the frame -------------------------------------------------------------------

    public override void OnUpdate(float dt)
    {
        if (_agents.Count == 0 && _requests.Count == 0) return;
        EnsureGrid();
        ServeRequests();
        if (dt <= 0f) return;
        BuildNeighbours();
        var physics = PhysicsWorld.Of(Runtime);
        var ground = physics.Grounds.Count == 1 ? physics.Grounds[0] : null;
        var groundAt = ground?.transform.position ?? default;
        var transforms = Runtime.Transforms;
        for (int i = 0, n = _agents.Count; i < n; i++)
        {
            if (i + PrefetchAhead < n)
            {
                // where that agent stood at the start of the frame is where its step will read
                Prefetch.Element(transforms.Data, _transforms[i + PrefetchAhead]);
                var ahead = _pos[i + PrefetchAhead];
                _grid.PrefetchAt(ahead.X, ahead.Z);
                ground?.PrefetchSample(groundAt, ahead.X, ahead.Z);
            }
            Step(i, dt, physics, transforms);
        }
    }

    private void ServeRequests()
    {
        int budget = expansionBudget;
        while (_requests.Count > 0 && budget > 0)
        {
            var a = _requests.Dequeue();
            a.Queued = false;
            if (!a.IsAlive || a.Slot < 0 || !a.pathPending) continue;
            var p = a.transform.position;
            var from = new Vector2(p.X, p.Z);
            var to = new Vector2(a.destination.X, a.destination.Z);
            a.Corners.Clear();
            bool partial = false;
            if (_grid.WalkableAt(to.X, to.Y) && _grid.LineOfSight(from.X, from.Y, to.X, to.Y))
            {
                a.Corners.Add(to);
                budget -= 8;
            }
            else
            {
                budget -= 8 + _grid.FindPath(from, to, a.Corners, out partial);
            }
            a.CornersChanged();
            ref var d = ref Data[a.Slot];
            d.Set(AgentFlags.PathPending, false);
            d.Set(AgentFlags.HasPath, d.CornerCount > 0);
            d.Set(AgentFlags.PathPartial, partial);
            d.Set(AgentFlags.Arrived, false);
            d.RemainingDistance = Remaining(a.Slot, from);
        }
    }

    // a path of one corner is kept in the slot; only longer ones are read from the agent
    private Vector2 Corner(int slot, int k) => Data[slot].CornerCount == 1 ? Data[slot].OnlyCorner : _agents[slot].Corners[k];

    private float Remaining(int slot, Vector2 from)
    {
        float sum = 0f;
        var prev = from;
        for (int i = Data[slot].CornerIndex, n = Data[slot].CornerCount; i < n; i++)
        {
            var c = Corner(slot, i);
            sum += Vector2.Distance(prev, c);
            prev = c;
        }
        return sum;
    }

    private const float NeighbourCell = 2f;

    // how many agents ahead the frame's loops start loading a transform
    private const int PrefetchAhead = 6;

    // below this many agents the neighbour grid stays in the cache and loading its cells ahead only costs
    private const int LargeHerd = 4096;

    private static int Hash(int x, int z, int mask) => ((x * 73856093) ^ (z * 19349663)) & mask;

    private void BuildNeighbours()
    {
        int n = _agents.Count;
        if (_agentCell.Length < n)
        {
            _agentCell = new int[Math.Max(n, _agentCell.Length * 2)];
            _entries = new Neighbour[_agentCell.Length];
            _entryOf = new int[_agentCell.Length];
            _pos = new Vector3[_agentCell.Length];
            _rad = new float[_agentCell.Length];
        }
        int buckets = 64;
        while (buckets < n * 2) buckets <<= 1;
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[buckets + 1];
        _bucketMask = buckets - 1;
        Array.Clear(_bucketStart, 0, buckets + 1);
        var transforms = Runtime.Transforms;
        bool large = n >= LargeHerd;
        for (int i = 0; i < n; i++)
        {
            if (i + PrefetchAhead < n)
            {
                Prefetch.Element(transforms.Data, _transforms[i + PrefetchAhead]);
                // its count: a large herd's lie in no order over more than the cache holds
                // (where it stood last frame is nearly always the cell it is in now)
                if (large)
                {
                    var last = _pos[i + PrefetchAhead];
                    Prefetch.Element(_bucketStart, Hash((int)MathF.Floor(last.X / NeighbourCell), (int)MathF.Floor(last.Z / NeighbourCell), _bucketMask) + 1);
                }
            }
            var p = transforms.Position(_transforms[i]);
            _pos[i] = p;
            _rad[i] = Data[i].Radius;
            int h = Hash((int)MathF.Floor(p.X / NeighbourCell), (int)MathF.Floor(p.Z / NeighbourCell), _bucketMask);
            _agentCell[i] = h;
            _bucketStart[h + 1]++;
        }
        if (_occupied.Length < (buckets >> 6) + 1) _occupied = new ulong[(buckets >> 6) + 1];
        Array.Clear(_occupied);
        for (int b = 0; b < buckets; b++)
        {
            if (_bucketStart[b + 1] != 0) _occupied[b >> 6] |= 1UL << b;
            _bucketStart[b + 1] += _bucketStart[b];
        }
        for (int i = n - 1; i >= 0; i--)
        {
            if (large && i >= 2 * PrefetchAhead)
            {
                Prefetch.Element(_bucketStart, _agentCell[i - 2 * PrefetchAhead] + 1);
                Prefetch.Element(_entries, _bucketStart[_agentCell[i - PrefetchAhead] + 1] - 1);
            }
            int k = --_bucketStart[_agentCell[i] + 1];
            _entries[k] = new Neighbour { Slot = i, X = _pos[i].X, Z = _pos[i].Z, Radius = _rad[i] };
            _entryOf[i] = k;
        }
        for (int b = 0; b < buckets; b++) _bucketStart[b] = _bucketStart[b + 1];
        _bucketStart[buckets] = n;
    }

    /// <summary>
    /// An agent in the neighbour grid, with what the others' avoidance reads of it: a bucket's
    /// agents then lie side by side, where reading them through their slots was a load apiece
    /// from arrays a large herd spreads beyond the cache. The step keeps the position current.
    /// </summary>
    private struct Neighbour
    {
        public int Slot;
        public float X, Z, Radius;
    }

    private Vector3 Separation(int self, Vector3 p)
    {
        var push = Vector3.Zero;
        float r = _rad[self];
        int cx = (int)MathF.Floor(p.X / NeighbourCell), cz = (int)MathF.Floor(p.Z / NeighbourCell);
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int h = Hash(cx + dx, cz + dz, _bucketMask);
                // most buckets around an agent are empty: the bits say so without reading their starts
                if ((_occupied[h >> 6] & (1UL << h)) == 0) continue;
                for (int e = _bucketStart[h], end = _bucketStart[h + 1]; e < end; e++)
                {
                    ref readonly var q = ref _entries[e];
                    int o = q.Slot;
                    if (o == self) continue;
                    float ddx = p.X - q.X, ddz = p.Z - q.Z;
                    float reach = r + q.Radius + 0.1f;
                    float d2 = ddx * ddx + ddz * ddz;
                    if (d2 >= reach * reach) continue;
                    if (d2 < 1e-8f)
                    {
                        // exactly on top of each other: split by slot so they part
                        ddx = self < o ? 1e-2f : -1e-2f;
                        d2 = ddx * ddx;
                    }
                    float d = MathF.Sqrt(d2);
                    push += new Vector3(ddx / d, 0f, ddz / d) * ((reach - d) / reach);
                }
            }
        return push;
    }

    private void Step(int slot, float dt, PhysicsWorld physics, TransformStore transforms)
    {
        ref var a = ref Data[slot];
        if (!a.Has(AgentFlags.UpdatePosition)) return;
        int t = _transforms[slot];
        var p = transforms.Position(t);
        if (!a.Has(AgentFlags.Placed))
        {
            a.Set(AgentFlags.Placed, true);
            p.Y = GroundY(physics, p.X, p.Z, p.Y - a.BaseOffset) + a.BaseOffset;
            transforms.SetPosition(t, p);
        }
        var flat = new Vector2(p.X, p.Z);
        var desired = Vector3.Zero;

        if (a.Has(AgentFlags.HasPath) && !a.Has(AgentFlags.PathPending) && !a.Has(AgentFlags.Arrived))
        {
            // next corner; pass corners we are on top of
            while (a.CornerIndex < a.CornerCount - 1 && Vector2.Distance(flat, Corner(slot, a.CornerIndex)) < Math.Max(0.3f, a.Speed * dt * 1.5f))
                a.CornerIndex++;
            var c = Corner(slot, a.CornerIndex);
            var to = c - flat;
            float dist = to.Length();
            a.RemainingDistance = Remaining(slot, flat);
            bool last = a.CornerIndex == a.CornerCount - 1;
            if (last && a.RemainingDistance <= Math.Max(a.StoppingDistance, 0.05f))
            {
                a.Set(AgentFlags.Arrived, true);
            }
            else if (dist > 1e-5f)
            {
                float sp = a.Speed;
                if (last && a.Has(AgentFlags.AutoBraking))
                {
                    // v² = 2·a·d: the speed from which we can still stop at the goal
                    float left = Math.Max(0f, a.RemainingDistance - a.StoppingDistance);
                    sp = MathF.Min(sp, MathF.Sqrt(2f * Math.Max(0.1f, a.Acceleration) * left) + 0.2f);
                }
                desired = new Vector3(to.X / dist, 0f, to.Y / dist) * sp;
            }
        }
        else if (a.Has(AgentFlags.Arrived))
        {
            a.RemainingDistance = a.CornerCount > 0 ? Vector2.Distance(flat, Corner(slot, a.CornerCount - 1)) : 0f;
        }
        if (a.Has(AgentFlags.Stopped)) desired = Vector3.Zero;
        a.DesiredVelocity = desired;

        bool moving = desired != Vector3.Zero;
        var v = a.Velocity;
        if (a.Has(AgentFlags.AvoidOthers) && (moving || v != Vector3.Zero)) desired += Separation(slot, p) * a.Speed;
        v = MathEx.MoveTowards(v, desired, Math.Max(0.01f, a.Acceleration) * dt);
        if (v == Vector3.Zero && !moving)
        {
            a.Velocity = v;
            return;
        }

        // never step into a blocked cell: slide along whichever axis stays open
        var np = p + v * dt;
        if (!_grid.WalkableAt(np.X, np.Z))
        {
            if (_grid.WalkableAt(np.X, p.Z)) { np.Z = p.Z; v.Z = 0f; }
            else if (_grid.WalkableAt(p.X, np.Z)) { np.X = p.X; v.X = 0f; }
            else if (_grid.WalkableAt(p.X, p.Z)) { np = p; v = Vector3.Zero; }
        }
        np.Y = GroundY(physics, np.X, np.Z, p.Y - a.BaseOffset) + a.BaseOffset;
        transforms.SetPosition(t, np);
        _pos[slot] = np;
        ref var entry = ref _entries[_entryOf[slot]];
        entry.X = np.X;
        entry.Z = np.Z;
        a.Velocity = v;

        if (a.Has(AgentFlags.UpdateRotation))
        {
            var face = moving ? new Vector3(desired.X, 0f, desired.Z) : new Vector3(v.X, 0f, v.Z);
            if (face.LengthSquared() > 1e-4f)
                transforms.SetRotation(t, MathEx.RotateTowards(transforms.Rotation(t), MathEx.LookRotation(face, Vector3.UnitY), a.AngularSpeed * dt));
        }
    }
}
