/*
 * Keeps a map of open, blocked and water cells and finds walking routes across it. Reset lays out
 * the grid with every cell open, and Rasterize then marks shapes into Cells, which the point and
 * path queries read. FindPath snaps both ends to open cells with NearestOpen, runs A* on the heap
 * kept by Push and Pop, then shortens the chain of cells with LineOfSight. The search arrays, heap
 * and cell list are shared between calls, so one grid can run only one FindPath at a time.
 */
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// The walkable area as a grid over X/Z: each cell is open, blocked by a static solid
/// collider (grown by the agent radius), or water. Paths are A* over the cells (eight ways,
/// no cutting corners), then pulled straight where the line of sight allows.
/// </summary>
internal sealed class NavGrid
{
    public const byte Open = 0, Blocked = 1, Water = 2;

    public float Cell = 1f;
    public float OriginX, OriginZ;
    public int Width, Depth;
    /// <summary>
    /// Stored row by row at z * Width + x; FindPath turns an index back into x with % Width and
    /// into z with / Width. With Width 10, cell (3, 2) is index 23.
    /// </summary>
    public byte[] Cells = Array.Empty<byte>();

    // search state, reused across searches; a stamp marks what belongs to the current search
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    /// <summary>
    /// The _g and _parent entries of a cell count only where this equals _search; elsewhere they
    /// are left from an earlier search. That spares clearing the arrays for each path.
    /// </summary>
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _search;
    private (float F, int Index)[] _heap = new (float, int)[256];
    private int _heapCount;
    private readonly List<int> _cellPath = new();

    public int MaxExpansions = 40_000;

    /// <summary>
    /// The cell size must be above zero, since the coordinate lookups divide by it. When the cell
    /// count is unchanged only Cells is cleared: old stamps may stay because _search keeps rising
    /// past them. New arrays hold zeros, so _search can restart at 0, and the first search uses 1.
    /// </summary>
    public void Reset(float originX, float originZ, int width, int depth, float cell)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = Math.Max(1, width);
        Depth = Math.Max(1, depth);
        Cell = cell;
        int n = Width * Depth;
        if (Cells.Length != n)
        {
            Cells = new byte[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _search = 0;
        }
        else
        {
            Array.Clear(Cells);
        }
    }

    /// <summary>
    /// Floor, not a plain cast, keeps points just below the origin out of the grid: with Cell 1, an
    /// x half a unit below OriginX gives -1, where a cast would give 0.
    /// </summary>
    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / Cell);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / Cell);
    /// <summary>
    /// As uint a negative index becomes huge, so one comparison per axis checks both ends.
    /// </summary>
    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    public Vector2 Center(int x, int z) => new(OriginX + (x + 0.5f) * Cell, OriginZ + (z + 0.5f) * Cell);

    /// <summary>
    /// Outside the grid is not walkable here, unlike in WalkableAt. The searches pass neighbours
    /// unchecked and rely on this to stay within the arrays.
    /// </summary>
    public bool Walkable(int x, int z) => InGrid(x, z) && Cells[z * Width + x] == Open;

    /// <summary>Outside the grid counts as open ground: only what we know of blocks.</summary>
    public bool WalkableAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        return !InGrid(cx, cz) || Cells[cz * Width + cx] == Open;
    }

    public void PrefetchAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        if (InGrid(cx, cz)) Prefetch.Element(Cells, cz * Width + cx);
    }

    public byte At(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        return InGrid(cx, cz) ? Cells[cz * Width + cx] : Open;
    }

    /// <summary>Marks cells whose centre lies within <paramref name="grow"/> of the shape (on X/Z).</summary>
    public void Rasterize(in Shape s, in Aabb b, float grow, byte mark)
    {
        // Clamping to the grid leaves an empty range for a shape wholly outside it, so the loops
        // then do nothing. The bounds must enclose the shape, as cells beyond them plus the growth
        // are not tested.
        int x0 = Math.Max(0, CellX(b.Min.X - grow)), x1 = Math.Min(Width - 1, CellX(b.Max.X + grow));
        int z0 = Math.Max(0, CellZ(b.Min.Z - grow)), z1 = Math.Min(Depth - 1, CellZ(b.Max.Z + grow));
        float y = (b.Min.Y + b.Max.Y) * 0.5f;
        float g2 = grow * grow;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var c = Center(x, z);
                var p = new Vector3(c.X, y, c.Y);
                var q = Geometry.ClosestPoint(s, p);
                float dx = p.X - q.X, dz = p.Z - q.Z;
                if (dx * dx + dz * dz <= g2)
                {
                    int i = z * Width + x;
                    // The first mark stays: a cell already blocked does not turn into water, nor
                    // the reverse, so the order of calls decides where shapes overlap.
                    if (Cells[i] == Open) Cells[i] = mark;
                }
            }
    }

    /// <summary>Nearest open cell to a point within <paramref name="maxCells"/> rings; false if none.</summary>
    public bool NearestOpen(float x, float z, int maxCells, out int ox, out int oz)
    {
        // When nothing is found, ox and oz keep the point's own cell, which may lie outside the
        // grid.
        int cx = CellX(x), cz = CellZ(z);
        ox = cx;
        oz = cz;
        if (Walkable(cx, cz)) return true;
        float best = float.MaxValue;
        bool found = false;
        for (int r = 1; r <= maxCells; r++)
        {
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    // Visits only the rim of the square, as the inner cells were tested in earlier
                    // rounds.
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Walkable(nx, nz)) continue;
                    var c = Center(nx, nz);
                    float d = (c.X - x) * (c.X - x) + (c.Y - z) * (c.Y - z);
                    if (d < best)
                    {
                        best = d;
                        ox = nx;
                        oz = nz;
                        found = true;
                    }
                }
            // a ring further out cannot hold anything nearer than one found a ring ago
            if (found && r * Cell > MathF.Sqrt(best) + Cell) break;
        }
        return found;
    }

    /// <summary>True when the straight segment crosses only open cells (supercover walk).</summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        float fx = (ax - OriginX) / Cell, fz = (az - OriginZ) / Cell;
        float tx = (bx - OriginX) / Cell, tz = (bz - OriginZ) / Cell;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        // The fraction of the segment, 0 to 1, at which it meets the next cell border on X; tdx is
        // the fraction between borders. From 0.5 to 3.5 the first border is at 0.5 / 3 = 0.167 and
        // the others follow 0.333 apart. An axis without movement gets infinity, so it is never
        // stepped.
        float tMaxX = sx == 0 ? float.PositiveInfinity : ((sx > 0 ? x + 1 : x) - fx) / dx;
        float tMaxZ = sz == 0 ? float.PositiveInfinity : ((sz > 0 ? z + 1 : z) - fz) / dz;
        float tdx = sx == 0 ? float.PositiveInfinity : MathF.Abs(1f / dx);
        float tdz = sz == 0 ? float.PositiveInfinity : MathF.Abs(1f / dz);
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        for (int i = 0; i < steps; i++)
        {
            if (InGrid(x, z) && Cells[z * Width + x] != Open) return false;
            if (x == ex && z == ez) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // through a corner: both side cells must be open too
                if ((InGrid(x + sx, z) && Cells[z * Width + x + sx] != Open) || (InGrid(x, z + sz) && Cells[(z + sz) * Width + x] != Open)) return false;
                x += sx;
                z += sz;
                tMaxX += tdx;
                tMaxZ += tdz;
            }
            else if (tMaxX < tMaxZ)
            {
                x += sx;
                tMaxX += tdx;
            }
            else
            {
                z += sz;
                tMaxZ += tdz;
            }
        }
        return true;
    }

    /// <summary>
    /// Finds a path of corner points (X/Z, the start left out) from start to goal into
    /// <paramref name="corners"/>. When the goal cannot be reached the path ends at the
    /// reachable cell nearest to it (partial). Returns the expansions spent.
    /// </summary>
    public int FindPath(Vector2 start, Vector2 goal, List<Vector2> corners, out bool partial)
    {
        corners.Clear();
        partial = false;
        if (!NearestOpen(start.X, start.Y, 4, out int sx, out int sz))
        {
            // With no open cell near the start, corners stays empty and no search is run.
            partial = true;
            return 0;
        }
        if (!NearestOpen(goal.X, goal.Y, 8, out int gx, out int gz))
        {
            // The clamped cell still gives the search a direction. It can be open and reached when
            // the goal lies far outside the grid, which is why partial is later combined with |=
            // and not overwritten.
            partial = true;
            gx = Math.Clamp(CellX(goal.X), 0, Width - 1);
            gz = Math.Clamp(CellZ(goal.Y), 0, Depth - 1);
        }
        // The exact goal is kept only if its own cell is open; otherwise the path aims for the
        // centre of the substitute cell, and reaching one that NearestOpen found leaves partial
        // false.
        bool goalOpen = Walkable(CellX(goal.X), CellZ(goal.Y));
        var goalPoint = goalOpen ? goal : Center(gx, gz);
        int s = sz * Width + sx, g = gz * Width + gx;

        // Stamps are wiped before the counter can overflow, so an old stamp cannot match a new
        // search.
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        _heapCount = 0;
        _g[s] = 0f;
        _parent[s] = -1;
        _seen[s] = _search;
        Push(H(sx, sz, gx, gz), s);
        int best = s;
        float bestH = H(sx, sz, gx, gz);
        int expansions = 0;
        bool reached = false;
        while (_heapCount > 0 && expansions < MaxExpansions)
        {
            int cur = Pop();
            // A cell is pushed again when a cheaper way to it turns up, and its older, dearer
            // entry remains in the heap. Skipping it here keeps it out of the expansion count.
            if (_closed[cur] == _search) continue;
            _closed[cur] = _search;
            expansions++;
            if (cur == g)
            {
                reached = true;
                break;
            }
            int cx = cur % Width, cz = cur / Width;
            float h = H(cx, cz, gx, gz);
            // Remembers the expanded cell closest to the goal, where the path ends if the heap
            // runs dry or MaxExpansions is hit.
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Walkable(nx, nz)) continue;
                    // A diagonal step needs both cells beside it open, the same corner rule as in
                    // LineOfSight.
                    if (dx != 0 && dz != 0 && (!Walkable(cx + dx, cz) || !Walkable(cx, cz + dz))) continue;
                    int ni = nz * Width + nx;
                    if (_closed[ni] == _search) continue;
                    float ng = _g[cur] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (_seen[ni] == _search && ng >= _g[ni]) continue;
                    _seen[ni] = _search;
                    _g[ni] = ng;
                    _parent[ni] = cur;
                    Push(ng + H(nx, nz, gx, gz), ni);
                }
        }
        int end = reached ? g : best;
        partial |= !reached;

        _cellPath.Clear();
        for (int c = end; c >= 0; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();

        // string pulling: from each anchor jump to the furthest cell still in sight
        Vector2 anchor = start;
        // Cell 0 is the start's cell and is left out. If it is also the end, the loop is skipped
        // and the path is a single corner.
        int k = 1;
        while (k < _cellPath.Count)
        {
            // If no further cell is in sight, the next one is taken untested, so each round
            // advances. With cells 0 to 9 and 6 the furthest visible, 6 becomes a corner and the
            // next round starts at 7.
            int far = k;
            for (int j = _cellPath.Count - 1; j > k; j--)
            {
                var cj = Center(_cellPath[j] % Width, _cellPath[j] / Width);
                if (LineOfSight(anchor.X, anchor.Y, cj.X, cj.Y))
                {
                    far = j;
                    break;
                }
            }
            var p = Center(_cellPath[far] % Width, _cellPath[far] / Width);
            // The last cell is not added here, because the line after the loop adds the end point,
            // which may be the exact goal instead of a cell centre.
            if (far == _cellPath.Count - 1) break;
            corners.Add(p);
            anchor = p;
            k = far + 1;
        }
        corners.Add(reached ? goalPoint : Center(end % Width, end / Width));
        return expansions;
    }

    /// <summary>
    /// Cost in cells of the shortest eight-way route on empty ground: 5 across and 2 down is 2
    /// diagonals and 3 straight steps, 5 + 0.414 * 2 = 5.83. It must not exceed the real cost, or
    /// closed cells could hold routes that are not the shortest.
    /// </summary>
    private static float H(int ax, int az, int bx, int bz)
    {
        int dx = Math.Abs(ax - bx), dz = Math.Abs(az - bz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>
    /// Min-heap on F, with the children of i at 2i + 1 and 2i + 2. Larger parents slide down until
    /// the new entry's place is found, and it is written once.
    /// </summary>
    private void Push(float f, int index)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heap[parent].F <= f) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = (f, index);
    }

    /// <summary>
    /// Needs a non-empty heap, which FindPath checks first. The last entry refills the root's gap:
    /// smaller children move up until it fits.
    /// </summary>
    private int Pop()
    {
        int top = _heap[0].Index;
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = i * 2 + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heap[r].F < _heap[l].F ? r : l;
            if (_heap[m].F >= last.F) break;
            _heap[i] = _heap[m];
            i = m;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }
}
