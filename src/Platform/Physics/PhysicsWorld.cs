using System.Numerics;
using System.Runtime.InteropServices;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Physics;

public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>
/// The physics of one runtime. Each fixed step, in this order: bodies integrate (forces,
/// gravity, MovePosition); colliders are binned into a uniform grid on X/Z; pairs that share
/// a cell are tested, solid ones pushed apart; bodies are lifted onto the ground; then the
/// enter/stay/exit messages go out, to the enabled behaviours of both objects.
/// A pair is considered only when one side has a Rigidbody (solid contacts need a
/// non-kinematic one), as in the common engine.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    public const int AllLayers = ~0;
    /// <summary>Everything but layer 2, the conventional "ignore raycast" layer.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private const int LargeCellLimit = 64;
    // how many colliders ahead the step starts loading a transform
    private const int PrefetchAhead = 8;

    private readonly List<Rigidbody> _bodies = new();
    // per body, beside _bodies: kinematic, read again when a body comes, goes or changes; with
    // no move pending anywhere the step passes a kinematic body without loading it
    private bool[] _kinematic = new bool[64];
    private bool _kinematicDirty = true;
    private bool _anyPending;
    private readonly List<HeightField> _grounds = new();
    private readonly List<Collider> _colliders = new();
    private readonly uint[] _collide = new uint[32];
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<PairEvent> _events = new();
    private readonly List<long> _gone = new();
    private readonly List<int> _large = new();
    private readonly List<int> _active = new();
    private readonly List<Collider> _overlapScratch = new();

    // grid, rebuilt from scratch each step: per slot cell ranges, then a counting sort into buckets
    private int[] _ix0 = new int[64], _ix1 = new int[64], _iz0 = new int[64], _iz1 = new int[64];
    private int[] _stamp = new int[64];
    // per slot, kept as colliders come, go and change: what the step needs of each collider
    // beside the others, so it reads the transform and nothing else of it
    // (the transform as its slot in the runtime's transform store: the step reads it there)
    private int[] _slotTransform = new int[64];
    private LocalShape[] _local = new LocalShape[64];
    private Shape[] _shapes = new Shape[64];
    private Aabb[] _bounds = new Aabb[64];
    private byte[] _flags = new byte[64];
    private byte[] _layers = new byte[64];
    private Rigidbody?[] _owners = new Rigidbody?[64];
    // a body's settings changed (kinematic, mass...): every slot's flags are read again
    private bool _slotsDirty;
    private int _layerChanges;
    private const byte HasBody = 1, Dynamic = 2, Trigger = 4;
    private int[] _bucketStart = new int[65];
    private Entry[] _entries = new Entry[64];
    // the grid is kept from step to step: each collider's cells as the entries hold them, and
    // the other half of a double buffer the entries are merged into when only a few colliders
    // crossed into other cells (as a herd does, a few in a hundred a step) instead of being
    // sorted afresh, which at a large herd is a cache miss per cell
    private int[] _px0 = new int[64], _px1 = new int[64], _pz0 = new int[64], _pz1 = new int[64];
    private Entry[] _spare = new Entry[64];
    private bool _gridKept;
    private readonly List<int> _moved = new();
    private ulong[] _out = new ulong[64], _added = new ulong[64];
    private int[] _addedAt = new int[64];
    // tests compare a kept grid with one sorted afresh every step
    internal bool KeepGrid = true;
    internal int GridShifts;
    private int _bucketMask;
    private int _bucketCount;
    private bool _dense;
    private int _cx0, _cz0, _cw, _cd;
    // each entry of the grid: the slot and, beside it, what the pair loop's first checks
    // read, so most pairs are dropped on sequential memory. Kept small (16 bytes): the fill
    // writes the entries in no order, and a large herd's must stay in the cache; the bounds
    // and the owner are read from the slot for the few pairs that pass
    private struct Entry
    {
        public long Cell;
        public int Slot;
        public byte Flags;
        // pairs whose layers never meet are dropped without touching either collider, which
        // at a large herd is a cache miss apiece
        public byte Layer;
    }
    private readonly List<Rigidbody> _dynamic = new();
    private int _queryStamp;
    private Aabb _extent;
    private bool _haveExtent;
    private bool _membershipChanged = true;
    private bool _bodiesChanged;
    private int _gridFrame = -1;
    private long _step;
    private int _nextId = 1;

    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Side of a grid cell; a few times the size of a character is right.</summary>
    public float cellSize = 4f;

    public bool queriesHitTriggers = true;

    /// <summary>Bumped when a collider without a body (a static one) comes or goes.</summary>
    public int StaticVersion { get; private set; }

    public override int Order => -100;

    public PhysicsWorld()
    {
        for (int i = 0; i < 32; i++) _collide[i] = uint.MaxValue;
    }

    public static PhysicsWorld Of(Runtime runtime) => runtime.GetSystem<PhysicsWorld>();

    internal IReadOnlyList<Collider> Colliders => _colliders;
    internal IReadOnlyList<HeightField> Grounds => _grounds;

    // ---- membership ------------------------------------------------------------------

    internal void AddBody(Rigidbody b)
    {
        _bodies.Add(b);
        b.Host = this;
        _bodiesChanged = true;
        _kinematicDirty = true;
        if (b.PendingPosition != null || b.PendingRotation != null) _anyPending = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        _bodies.Remove(b);
        b.Host = null;
        _bodiesChanged = true;
        _kinematicDirty = true;
    }

    internal void BodySettingsChanged()
    {
        _slotsDirty = true;
        _kinematicDirty = true;
        // a body made kinematic may carry a move it was given before
        _anyPending = true;
    }

    /// <summary>A body was given a move for the next step.</summary>
    internal void NotePending() => _anyPending = true;

    internal ref Shape ShapeAt(int slot) => ref _shapes[slot];
    internal ref Aabb BoundsAt(int slot) => ref _bounds[slot];

    internal void ShapeChanged(Collider c)
    {
        if (c.Slot >= 0) _local[c.Slot] = c.Local;
    }

    internal void SettingsChanged(Collider c)
    {
        if (c.Slot >= 0) ReadSlot(c.Slot);
    }

    /// <summary>Copies what the step needs of the collider in a slot (the shape and the transform excepted).</summary>
    private void ReadSlot(int i)
    {
        var c = _colliders[i];
        byte flags = 0;
        if (c.Body != null)
        {
            flags |= HasBody;
            if (Weight(c.Body) > 0f) flags |= Dynamic;
        }
        if (c.isTrigger) flags |= Trigger;
        _flags[i] = flags;
        _layers[i] = (byte)(c.gameObject.layer & 31);
        _owners[i] = c.Body;
        // the entries carry copies of both
        _gridKept = false;
    }

    internal void AddGround(HeightField h)
    {
        if (!_grounds.Contains(h)) _grounds.Add(h);
        StaticVersion++;
    }

    internal void RemoveGround(HeightField h)
    {
        _grounds.Remove(h);
        StaticVersion++;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Slot >= 0) return;
        int slot = _colliders.Count;
        c.Slot = slot;
        c.Id = _nextId++;
        c.Body = c.GetComponentInParent<Rigidbody>();
        c.Host = this;
        _colliders.Add(c);
        EnsureCapacity(slot + 1);
        _slotTransform[slot] = c.transform.Slot;
        _local[slot] = c.Local;
        ReadSlot(slot);
        _membershipChanged = true;
        if (c.Body == null) StaticVersion++;
    }

    internal void RemoveCollider(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0) return;
        // swap-remove; its pairs end at the next step because it is no longer found
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[slot] = moved;
        moved.Slot = slot;
        _slotTransform[slot] = _slotTransform[last];
        _local[slot] = _local[last];
        _shapes[slot] = _shapes[last];
        _bounds[slot] = _bounds[last];
        _flags[slot] = _flags[last];
        _layers[slot] = _layers[last];
        _owners[slot] = _owners[last];
        _owners[last] = null;
        _colliders.RemoveAt(last);
        c.Slot = -1;
        c.Host = null;
        _membershipChanged = true;
        if (c.Body == null) StaticVersion++;
    }

    // ---- layers ----------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0..31");
        if (ignore)
        {
            _collide[a] &= ~(1u << b);
            _collide[b] &= ~(1u << a);
        }
        else
        {
            _collide[a] |= 1u << b;
            _collide[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_collide[a & 31] & (1u << (b & 31))) == 0;

    private bool LayersCollide(int a, int b) => (_collide[a & 31] & (1u << (b & 31))) != 0;

    // ---- ground ----------------------------------------------------------------------

    /// <summary>The ground height under (x, z), if there is any height field.</summary>
    public bool TryGetGroundHeight(float x, float z, out float height)
    {
        var g = GroundAt(x, z);
        if (g == null)
        {
            height = 0f;
            return false;
        }
        height = g.SampleHeight(x, z);
        return true;
    }

    /// <summary>The height field under (x, z); the first one when none covers it.</summary>
    public HeightField? GroundAt(float x, float z)
    {
        for (int i = 0; i < _grounds.Count; i++)
            if (_grounds[i].Contains(x, z)) return _grounds[i];
        return _grounds.Count > 0 ? _grounds[0] : null;
    }

    // ---- the step --------------------------------------------------------------------

    public override void OnFixedStep(float dt)
    {
        _step++;
        Integrate(dt);
        BuildGrid();
        FindPairs();
        Ground();
        CollectExits();
        Dispatch();
    }

    // the first grid of a scene keeps room for four times what it holds: the grid's arrays
    // then never grow in a fight, as coins drop and herds scatter over more cells
    private bool _reserve = true;

    public override void OnSceneLoaded() => _reserve = true;

    public override void OnSceneUnload()
    {
        foreach (var p in _pairs.Values) Release(p);
        _pairs.Clear();
        _events.Clear();
    }

    private void Integrate(float dt)
    {
        _dynamic.Clear();
        if (_reserve) _dynamic.EnsureCapacity(_bodies.Count * 4);
        int count = _bodies.Count;
        if (_kinematicDirty)
        {
            int want = _reserve ? count * 4 : count;
            if (_kinematic.Length < want) _kinematic = new bool[Math.Max(want, _kinematic.Length * 2)];
            for (int i = 0; i < count; i++) _kinematic[i] = _bodies[i].isKinematic;
            _kinematicDirty = false;
        }
        // most kinematic bodies (agents) are moved by their owners: nothing to do here, and
        // unless a move is pending somewhere, nothing to read of them either
        bool skipKinematic = !_anyPending, pendingLeft = false;
        for (int i = 0; i < count; i++)
        {
            if (skipKinematic && _kinematic[i]) continue;
            if (i + PrefetchAhead < count && !(skipKinematic && _kinematic[i + PrefetchAhead])) Prefetch.Object(_bodies[i + PrefetchAhead]);
            var b = _bodies[i];
            if (b.isKinematic && b.PendingPosition == null && b.PendingRotation == null) continue;
            if (!b.gameObject.activeInHierarchy)
            {
                // its move waits for it
                if (b.PendingPosition != null || b.PendingRotation != null) pendingLeft = true;
                continue;
            }
            var t = b.transform;
            if (b.isKinematic)
            {
                if (b.PendingPosition is Vector3 kp) t.position = kp;
                if (b.PendingRotation is Quaternion kr) t.rotation = kr;
                b.ClearPending();
                continue;
            }
            b.IsGrounded = false;
            _dynamic.Add(b);
            var v = b.velocity + b.PendingVelocityChange + b.PendingForce * dt;
            if (b.useGravity) v += gravity * dt;
            if (b.drag > 0f) v *= 1f / (1f + b.drag * dt);
            v = b.MaskLinear(v);
            b.velocity = v;
            if (b.PendingPosition is Vector3 p) t.position = p;
            else if (v != Vector3.Zero) t.position += v * dt;

            var w = b.MaskAngular(b.angularVelocity);
            if (b.angularDrag > 0f) w *= 1f / (1f + b.angularDrag * dt);
            b.angularVelocity = w;
            float wl = w.Length();
            if (b.PendingRotation is Quaternion r) t.rotation = r;
            else if (wl > 1e-6f) t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / wl, wl * dt) * t.rotation);
            b.ClearPending();
        }
        _anyPending = pendingLeft;
    }

    private void EnsureCapacity(int n)
    {
        if (_ix0.Length >= n) return;
        int cap = Math.Max(n, _ix0.Length * 2);
        Array.Resize(ref _ix0, cap);
        Array.Resize(ref _ix1, cap);
        Array.Resize(ref _iz0, cap);
        Array.Resize(ref _iz1, cap);
        Array.Resize(ref _stamp, cap);
        Array.Resize(ref _slotTransform, cap);
        Array.Resize(ref _local, cap);
        Array.Resize(ref _shapes, cap);
        Array.Resize(ref _bounds, cap);
        Array.Resize(ref _flags, cap);
        Array.Resize(ref _layers, cap);
        Array.Resize(ref _owners, cap);
        Array.Resize(ref _px0, cap);
        Array.Resize(ref _px1, cap);
        Array.Resize(ref _pz0, cap);
        Array.Resize(ref _pz1, cap);
    }

    private static int Hash(int x, int z, int mask) => ((x * 73856093) ^ (z * 19349663)) & mask;

    private int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v / cellSize, -1e6f, 1e6f));

    /// <summary>The bucket of a cell: its own in a dense grid over the extent, else a hashed one; -1 when outside.</summary>
    private int Bucket(int x, int z)
    {
        if (!_dense) return Hash(x, z, _bucketMask);
        x -= _cx0;
        z -= _cz0;
        return (uint)x < (uint)_cw && (uint)z < (uint)_cd ? z * _cw + x : -1;
    }

    private void BuildGrid()
    {
        if (_bodiesChanged)
        {
            // a body added or removed after its colliders: look the owners up again
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                var was = c.Body;
                c.Body = c.GetComponentInParent<Rigidbody>();
                if ((was == null) != (c.Body == null)) StaticVersion++;
            }
            _bodiesChanged = false;
            _slotsDirty = true;
        }
        if (_slotsDirty || _layerChanges != Runtime.LayerChanges)
        {
            // rare (a body made kinematic, a layer set): read every slot's flags again
            for (int i = 0; i < _colliders.Count; i++) ReadSlot(i);
            _slotsDirty = false;
            _layerChanges = Runtime.LayerChanges;
        }
        for (int i = 0; i < _dynamic.Count; i++) _dynamic[i].BottomOffset = float.NaN;

        int n = _colliders.Count;
        int room = _reserve ? 4 : 1;
        EnsureCapacity(n * room);
        _large.Clear();
        _active.Clear();
        _active.EnsureCapacity(n * room);
        _haveExtent = false;
        long cells = 0;
        int cx0 = int.MaxValue, cx1 = int.MinValue, cz0 = int.MaxValue, cz1 = int.MinValue;
        var transforms = Runtime.Transforms;
        // the kept grid serves again only for the same colliders with the same flags
        bool keep = KeepGrid && _gridKept && !_membershipChanged && !_reserve;
        _moved.Clear();
        for (int i = 0; i < n; i++)
        {
            if (i + PrefetchAhead < n) Prefetch.Element(transforms.Data, _slotTransform[i + PrefetchAhead]);
            var local = _local[i];
            var s = local.Kind != LocalKind.Other ? local.Place(transforms, _slotTransform[i]) : _colliders[i].ComputeShape();
            _shapes[i] = s;
            var bb = s.Bounds();
            _bounds[i] = bb;
            byte flags = _flags[i];
            if ((flags & HasBody) != 0) _active.Add(i);
            if ((flags & Dynamic) != 0 && (flags & Trigger) == 0)
            {
                var body = _owners[i]!;
                float off = bb.Min.Y - body.transform.position.Y;
                if (float.IsNaN(body.BottomOffset) || off < body.BottomOffset) body.BottomOffset = off;
            }
            int x0 = CellOf(bb.Min.X), x1 = CellOf(bb.Max.X), z0 = CellOf(bb.Min.Z), z1 = CellOf(bb.Max.Z);
            _ix0[i] = x0;
            _ix1[i] = x1;
            _iz0[i] = z0;
            _iz1[i] = z1;
            long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (span > LargeCellLimit)
            {
                _ix0[i] = int.MaxValue; // not in the buckets
                _large.Add(i);
                if (_px0[i] != int.MaxValue) keep = false;
                continue;
            }
            if (keep && (x0 != _px0[i] || x1 != _px1[i] || z0 != _pz0[i] || z1 != _pz1[i]))
            {
                if (_px0[i] == int.MaxValue) keep = false;
                else _moved.Add(i);
            }
            cells += span;
            cx0 = Math.Min(cx0, x0);
            cx1 = Math.Max(cx1, x1);
            cz0 = Math.Min(cz0, z0);
            cz1 = Math.Max(cz1, z1);
            if (!_haveExtent)
            {
                _extent = bb;
                _haveExtent = true;
            }
            else
            {
                _extent.Min = Vector3.Min(_extent.Min, bb.Min);
                _extent.Max = Vector3.Max(_extent.Max, bb.Max);
            }
        }

        // a dense grid when the occupied rectangle is compact (a level), else a hash
        long area = _haveExtent ? (long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) : 0;
        bool dense = _haveExtent && area <= Math.Max(1L << 16, cells * 8) && area <= 1L << 22;
        int mask = 63;
        if (!dense)
        {
            while (mask + 1 < cells * 2) mask = (mask << 1) | 1;
        }
        // the kept grid's buckets must be the ones a fresh one would walk in the same order:
        // a dense grid walks its cells row by row, so a kept rectangle holding the new one does
        // (its rows are merely longer); a hash must have the same size
        if (keep)
        {
            if (dense) keep = _dense && cx0 >= _cx0 && cz0 >= _cz0 && cx1 < _cx0 + _cw && cz1 < _cz0 + _cd && (long)_cw * _cd <= Math.Max(1L << 16, cells * 8);
            else keep = !_dense && mask == _bucketMask;
            keep = keep && _moved.Count * 4 <= n && _bucketCount < 1 << 24 && Shift(cells);
        }
        if (keep) GridShifts++;
        else Rebuild(dense, mask, cx0, cx1, cz0, cz1, n, cells, room);
        _gridKept = true;
        _membershipChanged = false;
        _gridFrame = Runtime.Time.frameCount;
    }

    /// <summary>Sorts every collider into the buckets afresh (a counting sort: by bucket, then by slot).</summary>
    private void Rebuild(bool dense, int mask, int cx0, int cx1, int cz0, int cz1, int n, long cells, int room)
    {
        int buckets;
        _dense = dense;
        if (dense)
        {
            _cx0 = cx0;
            _cz0 = cz0;
            _cw = cx1 - cx0 + 1;
            _cd = cz1 - cz0 + 1;
            buckets = _cw * _cd;
        }
        else
        {
            buckets = mask + 1;
            _bucketMask = mask;
        }
        _bucketCount = buckets;
        // grow with room to spare: the occupied extent creeps as things move
        int wantBuckets = Math.Max(buckets + 1, Math.Min((buckets + 1) * room, 1 << 18));
        if (_bucketStart.Length < wantBuckets) _bucketStart = new int[Math.Max(wantBuckets, _bucketStart.Length * 2)];
        if (_entries.Length < cells * room)
        {
            int cap = (int)Math.Max(cells * room, _entries.Length * 2L);
            _entries = new Entry[cap];
            _spare = new Entry[cap];
        }
        _reserve = false;
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            if (_ix0[i] == int.MaxValue) continue;
            for (int z = _iz0[i]; z <= _iz1[i]; z++)
                for (int x = _ix0[i]; x <= _ix1[i]; x++)
                    _bucketStart[Bucket(x, z) + 1]++;
        }
        for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        // fill from the back so each bucket's start ends where it began
        for (int i = n - 1; i >= 0; i--)
        {
            if (_ix0[i] == int.MaxValue) continue;
            for (int z = _iz0[i]; z <= _iz1[i]; z++)
                for (int x = _ix0[i]; x <= _ix1[i]; x++)
                {
                    int e = --_bucketStart[Bucket(x, z) + 1];
                    ref var entry = ref _entries[e];
                    entry.Slot = i;
                    entry.Flags = _flags[i];
                    entry.Cell = ((long)x << 32) | (uint)z;
                    entry.Layer = _layers[i];
                }
        }
        // _bucketStart[h + 1] now holds the start of bucket h; shift back to [h], so bucket h
        // spans [_bucketStart[h], _bucketStart[h + 1])
        Array.Copy(_bucketStart, 1, _bucketStart, 0, buckets);
        _bucketStart[buckets] = (int)cells;
        Array.Copy(_ix0, _px0, n);
        Array.Copy(_ix1, _px1, n);
        Array.Copy(_iz0, _pz0, n);
        Array.Copy(_iz1, _pz1, n);
    }

    /// <summary>
    /// Moves the colliders that crossed into other cells within the kept grid: their old entries
    /// out, their new ones in where a fresh sort would put them (within a bucket the slots rise,
    /// and one collider's cells run backwards, as the sort fills from the back). False, with
    /// nothing changed, when the kept grid cannot take them.
    /// </summary>
    private bool Shift(long cells)
    {
        int oldCount = _bucketStart[_bucketCount];
        if (cells > _spare.Length) return false;
        int gone = 0, added = 0;
        for (int m = 0; m < _moved.Count; m++)
        {
            int i = _moved[m];
            gone += (_px1[i] - _px0[i] + 1) * (_pz1[i] - _pz0[i] + 1);
            added += (_ix1[i] - _ix0[i] + 1) * (_iz1[i] - _iz0[i] + 1);
        }
        if (oldCount - gone + added != cells) return false;
        if (_out.Length < gone) _out = new ulong[gone * 2];
        if (_added.Length < added) { _added = new ulong[added * 2]; _addedAt = new int[added * 2]; }

        // each cell as bucket, slot and its place in the collider's cells (a kept grid has under
        // 2^24 buckets, a collider at most 64 cells), the slots rising and each one's cells
        // backwards: sorted by bucket alone, keeping that order, they lie as in the grid
        gone = 0;
        added = 0;
        for (int m = 0; m < _moved.Count; m++)
        {
            int i = _moved[m];
            int w = _px1[i] - _px0[i] + 1;
            for (int z = _pz1[i]; z >= _pz0[i]; z--)
                for (int x = _px1[i]; x >= _px0[i]; x--)
                    _out[gone++] = Key(Bucket(x, z), i, (z - _pz0[i]) * w + x - _px0[i]);
            w = _ix1[i] - _ix0[i] + 1;
            for (int z = _iz1[i]; z >= _iz0[i]; z--)
                for (int x = _ix1[i]; x >= _ix0[i]; x--)
                {
                    int h = Bucket(x, z);
                    if (h < 0) return false;
                    _added[added++] = Key(h, i, 255 - ((z - _iz0[i]) * w + x - _ix0[i]));
                }
        }
        // many cells sort faster by bucket in passes, a few by comparing
        bool radix = gone + added >= RadixFrom;
        if (radix) SortByBucket(ref _out, gone);

        // where the old entries lie: their buckets lie anywhere, so the counts and then the
        // entries are loaded a few cells ahead
        for (int j = 0; j < gone; j++)
        {
            if (j + 2 * ShiftAhead < gone) Prefetch.Element(_bucketStart, BucketOf(_out[j + 2 * ShiftAhead]));
            if (j + ShiftAhead < gone) Prefetch.Element(_entries, _bucketStart[BucketOf(_out[j + ShiftAhead])]);
            ulong key = _out[j];
            int h = BucketOf(key), i = SlotOf(key), k = (int)(key & 0xFF);
            int w = _px1[i] - _px0[i] + 1;
            long cell = ((long)(_px0[i] + k % w) << 32) | (uint)(_pz0[i] + k / w);
            int e = _bucketStart[h], end = _bucketStart[h + 1];
            while (e < end && (_entries[e].Slot != i || _entries[e].Cell != cell)) e++;
            if (e == end) return false;
            // by place, which is also by bucket; the bucket kept beside it
            _out[j] = ((ulong)(uint)e << 32) | (uint)h;
        }
        if (radix) SortByBucket(ref _added, added);
        else
        {
            _out.AsSpan(0, gone).Sort();
            _added.AsSpan(0, added).Sort();
        }
        // a new entry goes before the first of its bucket with a higher slot
        for (int j = 0; j < added; j++)
        {
            int h = BucketOf(_added[j]), slot = SlotOf(_added[j]);
            int e = _bucketStart[h], end = _bucketStart[h + 1];
            while (e < end && _entries[e].Slot < slot) e++;
            _addedAt[j] = e;
        }

        // the merge below walks both lists once, in order: should they not be, the grid is sorted afresh
        for (int j = 1; j < gone; j++)
            if (_out[j] >> 32 <= _out[j - 1] >> 32) return false;
        for (int j = 1; j < added; j++)
            if (_addedAt[j] < _addedAt[j - 1]) return false;

        // merge into the other buffer: runs of kept entries, the new ones between them
        var from = _entries;
        var to = _spare;
        int src = 0, dst = 0, g = 0, a = 0;
        while (true)
        {
            int next = Math.Min(g < gone ? (int)(_out[g] >> 32) : oldCount, a < added ? _addedAt[a] : oldCount);
            if (next > src)
            {
                Array.Copy(from, src, to, dst, next - src);
                dst += next - src;
                src = next;
            }
            if (a < added && _addedAt[a] == src)
            {
                ulong key = _added[a++];
                int i = SlotOf(key), k = 255 - (int)(key & 0xFF);
                int w = _ix1[i] - _ix0[i] + 1;
                ref var entry = ref to[dst++];
                entry.Slot = i;
                entry.Flags = _flags[i];
                entry.Cell = ((long)(_ix0[i] + k % w) << 32) | (uint)(_iz0[i] + k / w);
                entry.Layer = _layers[i];
            }
            else if (g < gone && (int)(_out[g] >> 32) == src)
            {
                src++;
                g++;
            }
            else if (src == oldCount)
            {
                break;
            }
        }
        _entries = to;
        _spare = from;

        // each bucket starts later by the entries added before it, earlier by those taken out
        int q = 0, delta = 0;
        g = 0;
        a = 0;
        while (g < gone || a < added)
        {
            int he = Math.Min(g < gone ? (int)(uint)_out[g] : int.MaxValue, a < added ? BucketOf(_added[a]) : int.MaxValue);
            if (delta != 0) Add(_bucketStart.AsSpan(q, he + 1 - q), delta);
            q = he + 1;
            while (a < added && BucketOf(_added[a]) == he) { delta++; a++; }
            while (g < gone && (int)(uint)_out[g] == he) { delta--; g++; }
        }
        if (delta != 0) Add(_bucketStart.AsSpan(q, _bucketCount + 1 - q), delta);

        for (int m = 0; m < _moved.Count; m++)
        {
            int i = _moved[m];
            _px0[i] = _ix0[i];
            _px1[i] = _ix1[i];
            _pz0[i] = _iz0[i];
            _pz1[i] = _iz1[i];
        }
        return true;
    }

    // how many cells ahead the kept grid's search starts loading counts
    private const int ShiftAhead = 8;

    // from this many cells a step's moves are sorted by bucket in passes (tests lower it)
    internal int RadixFrom = 2048;
    private ulong[] _sorted = new ulong[64];
    private readonly int[] _radixCounts = new int[4096];

    /// <summary>Sorts keys by their bucket, keeping the order of keys in one bucket (two passes of twelve bits).</summary>
    private void SortByBucket(ref ulong[] keys, int n)
    {
        if (_sorted.Length < keys.Length) _sorted = new ulong[keys.Length];
        for (int shift = 40; shift < 64 && (shift == 40 || (_bucketCount - 1) >> (shift - 40) != 0); shift += 12)
        {
            var counts = _radixCounts;
            Array.Clear(counts);
            for (int j = 0; j < n; j++) counts[(int)(keys[j] >> shift) & 4095]++;
            for (int b = 0, sum = 0; b < 4096; b++)
            {
                int c = counts[b];
                counts[b] = sum;
                sum += c;
            }
            for (int j = 0; j < n; j++) _sorted[counts[(int)(keys[j] >> shift) & 4095]++] = keys[j];
            (keys, _sorted) = (_sorted, keys);
        }
    }

    private static ulong Key(int bucket, int slot, int k) => ((ulong)(uint)bucket << 40) | ((ulong)(uint)slot << 8) | (uint)k;

    private static int BucketOf(ulong key) => (int)(key >> 40);

    private static int SlotOf(ulong key) => (int)(uint)(key >> 8);

    private static void Add(Span<int> span, int delta)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && span.Length >= Vector<int>.Count)
        {
            var d = new Vector<int>(delta);
            var v = MemoryMarshal.Cast<int, Vector<int>>(span);
            for (int j = 0; j < v.Length; j++) v[j] += d;
            i = v.Length * Vector<int>.Count;
        }
        for (; i < span.Length; i++) span[i] += delta;
    }

    /// <summary>The grid as the pair search walks it: each entry in order, and whether it opens a bucket.</summary>
    internal List<(long Cell, int Slot, byte Flags, byte Layer, bool Opens)> GridWalk()
    {
        var walk = new List<(long, int, byte, byte, bool)>();
        for (int h = 0; h < _bucketCount; h++)
            for (int e = _bucketStart[h]; e < _bucketStart[h + 1]; e++)
                walk.Add((_entries[e].Cell, _entries[e].Slot, _entries[e].Flags, _entries[e].Layer, e == _bucketStart[h]));
        return walk;
    }

    private void FindPairs()
    {
        // cell by cell: every pair that shares a cell meets here, and is handled only in the
        // cell holding the corner of their overlap, so pairs spanning cells are seen once
        for (int h = 0; h < _bucketCount; h++)
        {
            int start = _bucketStart[h], end = _bucketStart[h + 1];
            if (end - start < 2) continue;
            for (int e1 = start; e1 < end; e1++)
            {
                ref readonly var a = ref _entries[e1];
                byte fa = a.Flags;
                long cell = a.Cell;
                uint collidesA = _collide[a.Layer];
                for (int e2 = e1 + 1; e2 < end; e2++)
                {
                    ref readonly var b = ref _entries[e2];
                    byte fb = b.Flags;
                    // one side needs a body; two solids neither of which moves by physics have nothing to do or tell
                    if (((fa | fb) & HasBody) == 0 || ((fa | fb) & (Trigger | Dynamic)) == 0) continue;
                    if (b.Cell != cell) continue; // another cell hashed into this bucket
                    // the checks Consider would make first, on the copies
                    if ((collidesA & (1u << b.Layer)) == 0) continue;
                    var bodyA = _owners[a.Slot];
                    if (bodyA != null && bodyA == _owners[b.Slot]) continue;
                    ref readonly var ab = ref _bounds[a.Slot];
                    ref readonly var bb = ref _bounds[b.Slot];
                    if (!ab.Overlaps(bb)) continue;
                    long corner = ((long)CellOf(MathF.Max(ab.Min.X, bb.Min.X)) << 32) | (uint)CellOf(MathF.Max(ab.Min.Z, bb.Min.Z));
                    if (corner != cell) continue;
                    Consider(_colliders[a.Slot], _colliders[b.Slot]);
                }
            }
        }
        for (int k = 0; k < _large.Count; k++)
        {
            int l = _large[k];
            var big = _colliders[l];
            var bigBounds = _bounds[l];
            // the layer test first, on the slot copies: a ground that the herd ignores never
            // reads one of its colliders
            uint collides = _collide[_layers[l]];
            if (big.Body != null)
            {
                for (int j = 0; j < _colliders.Count; j++)
                {
                    if (j == l || (_ix0[j] == int.MaxValue && (_flags[j] & HasBody) != 0 && j < l)) continue;
                    if ((collides & (1u << _layers[j])) == 0 || !bigBounds.Overlaps(_bounds[j])) continue;
                    Consider(big, _colliders[j]);
                }
            }
            else
            {
                for (int m = 0; m < _active.Count; m++)
                {
                    int j = _active[m];
                    if (_ix0[j] == int.MaxValue) continue; // a large body met us above
                    if ((collides & (1u << _layers[j])) == 0 || !bigBounds.Overlaps(_bounds[j])) continue;
                    Consider(_colliders[j], big);
                }
            }
        }
    }

    private static float Weight(Rigidbody? b) =>
        b is { isKinematic: false, detectCollisions: true } ? 1f / MathF.Max(1e-4f, b.mass) : 0f;

    private void Consider(Collider a, Collider b)
    {
        if (a.Body != null && a.Body == b.Body) return;
        if (!LayersCollide(a.gameObject.layer, b.gameObject.layer)) return;
        bool trigger = a.isTrigger || b.isTrigger;
        float wa = 0f, wb = 0f;
        if (!trigger)
        {
            wa = Weight(a.Body);
            wb = Weight(b.Body);
            if (wa + wb == 0f) return;
        }
        else if (a.Body is { detectCollisions: false } || b.Body is { detectCollisions: false })
        {
            return;
        }
        if (!Geometry.Overlap(a.WorldShape, b.WorldShape, out var contact)) return;
        if (!trigger && contact.Depth > 0f)
        {
            float sum = wa + wb;
            if (wa > 0f) Push(a, -contact.Normal * (contact.Depth * wa / sum), -contact.Normal);
            if (wb > 0f) Push(b, contact.Normal * (contact.Depth * wb / sum), contact.Normal);
        }
        Record(a, b, trigger, contact);
    }

    private static void Push(Collider c, Vector3 delta, Vector3 outward)
    {
        var body = c.Body!;
        delta = body.MaskLinear(delta);
        body.transform.position += delta;
        c.WorldShape.P0 += delta;
        c.WorldShape.P1 += delta;
        // stop moving into what we were pushed out of
        float into = Vector3.Dot(body.velocity, outward);
        if (into < 0f) body.velocity -= outward * into;
        if (outward.Y > 0.5f) body.IsGrounded = true;
    }

    private void Ground()
    {
        if (_grounds.Count == 0) return;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i];
            if (b.isKinematic || !b.IsAlive) continue;
            var t = b.transform;
            var p = t.position;
            if (!TryGetGroundHeight(p.X, p.Z, out float gy)) continue;
            float off = float.IsNaN(b.BottomOffset) ? 0f : b.BottomOffset;
            float gap = p.Y + off - gy;
            if (gap < 0f && !b.Frozen(RigidbodyConstraints.FreezePositionY))
            {
                t.position = new Vector3(p.X, gy - off, p.Z);
                if (b.velocity.Y < 0f) b.velocity = new Vector3(b.velocity.X, 0f, b.velocity.Z);
                b.IsGrounded = true;
            }
            else if (gap < 0.02f)
            {
                b.IsGrounded = true;
            }
        }
    }

    // ---- pairs and messages ----------------------------------------------------------

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool Trigger;
        public long Step;
        public Contact Contact;
        public readonly Collision ForA = new(), ForB = new();
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    private readonly record struct PairEvent(Pair Pair, EventKind Kind);

    private void Record(Collider a, Collider b, bool trigger, in Contact contact)
    {
        var c = contact;
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            c.Normal = -c.Normal;
        }
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.A = a;
            p.B = b;
            p.Trigger = trigger;
            _pairs[key] = p;
            _events.Add(new PairEvent(p, EventKind.Enter));
        }
        else if (p.Step == _step)
        {
            return;
        }
        else
        {
            _events.Add(new PairEvent(p, EventKind.Stay));
        }
        p.Step = _step;
        p.Contact = c;
    }

    private void CollectExits()
    {
        _gone.Clear();
        foreach (var (key, p) in _pairs)
        {
            if (p.Step == _step) continue;
            _gone.Add(key);
            _events.Add(new PairEvent(p, EventKind.Exit));
        }
        for (int i = 0; i < _gone.Count; i++) _pairs.Remove(_gone[i]);
    }

    private void Dispatch()
    {
        // handlers may add or remove colliders; the event list itself is only read here
        for (int i = 0; i < _events.Count; i++)
        {
            var (p, kind) = _events[i];
            if (p.Trigger)
            {
                SendTrigger(p.A, p.B, kind);
                SendTrigger(p.B, p.A, kind);
            }
            else
            {
                Fill(p.ForA, p.B, -p.Contact.Normal, p.Contact.Point, Velocity(p.A) - Velocity(p.B));
                Fill(p.ForB, p.A, p.Contact.Normal, p.Contact.Point, Velocity(p.B) - Velocity(p.A));
                SendCollision(p.A, p.ForA, kind);
                SendCollision(p.B, p.ForB, kind);
            }
        }
        for (int i = 0; i < _events.Count; i++)
            if (_events[i].Kind == EventKind.Exit) Release(_events[i].Pair);
        _events.Clear();
    }

    private static Vector3 Velocity(Collider c) => c.Body?.velocity ?? Vector3.Zero;

    // a pooled pair keeps no colliders: they would hold their (possibly unloaded) scene alive
    private void Release(Pair p)
    {
        p.A = p.B = null!;
        p.ForA.collider = p.ForB.collider = null!;
        p.ForA.rigidbody = p.ForB.rigidbody = null;
        _pairPool.Push(p);
    }

    private static void Fill(Collision col, Collider other, Vector3 normal, Vector3 point, Vector3 rel)
    {
        col.collider = other;
        col.rigidbody = other.Body;
        col.normal = normal;
        col.point = point;
        col.relativeVelocity = rel;
    }

    private void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        SendTo(self.gameObject, kind, true, other, null);
        var body = self.Body;
        if (body != null && body.IsAlive && body.gameObject != self.gameObject) SendTo(body.gameObject, kind, true, other, null);
    }

    private void SendCollision(Collider self, Collision col, EventKind kind)
    {
        SendTo(self.gameObject, kind, false, null, col);
        var body = self.Body;
        if (body != null && body.IsAlive && body.gameObject != self.gameObject) SendTo(body.gameObject, kind, false, null, col);
    }

    private void SendTo(GameObject go, EventKind kind, bool trigger, Collider? other, Collision? col)
    {
        if (!go.IsAlive) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed || c is Transform) continue;
            // only live behaviours hear about it: a disabled one does nothing
            if (c is Behaviour b && (!b.isActiveAndEnabled || b.Faulted)) continue;
            try
            {
                if (trigger)
                {
                    if (c is not ITriggerListener l) continue;
                    if (kind == EventKind.Enter) l.OnTriggerEnter(other!);
                    else if (kind == EventKind.Stay) l.OnTriggerStay(other!);
                    else l.OnTriggerExit(other!);
                }
                else
                {
                    if (c is not ICollisionListener l) continue;
                    if (kind == EventKind.Enter) l.OnCollisionEnter(col!);
                    else if (kind == EventKind.Stay) l.OnCollisionStay(col!);
                    else l.OnCollisionExit(col!);
                }
            }
            catch (Exception e) when (!Runtime.RethrowExceptions)
            {
                Runtime.Fault(c, e);
            }
        }
    }
}
