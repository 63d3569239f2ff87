using System.Numerics;
using Raylib_cs;
using Silverback.Platform.World;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// A terrain baked into square tiles in Raylib's space, each at a few levels of detail, so
/// the renderer draws only the tiles in view and the far ones coarser. Triangles split each
/// cell exactly as <see cref="Terrain.SampleHeight(float, float)"/> reads it (at full detail).
/// Each triangle is shaded flat by its last vertex (the provoking one), lit as it is made: a tile holds two
/// copies of its grid, one for each half of a cell, instead of three vertices a triangle.
/// Every tile hangs a skirt from its edges, facing out, to cover the seam with a neighbour
/// drawn at another step.
/// </summary>
internal static unsafe class TerrainMesh
{
    /// <summary>Cells along a tile's side; the steps of its coarser levels.</summary>
    public const int TileCells = 22;
    public static readonly int[] Steps = [1, 2, 4];

    /// <summary>A tile's bounds, and its meshes, each made the first time it is drawn.</summary>
    public sealed class Tile(Terrain terrain, int x0, int z0, int x1, int z1, BakedLight light)
    {
        public Vector3 Centre;
        public float Radius;
        public Vector3 Min, Max;
        private readonly Mesh[] _lods = new Mesh[Steps.Length];

        public Mesh Lod(int level)
        {
            if (_lods[level].VaoId == 0) _lods[level] = BuildTile(terrain, x0, z0, x1, z1, Steps[level], skirt: true, light, Scratch).Upload();
            return _lods[level];
        }

        public bool Has(int level) => _lods[level].VaoId != 0;

        internal TileData Make(int level, TileData into) => BuildTile(terrain, x0, z0, x1, z1, Steps[level], skirt: true, light, into);

        internal void Keep(int level, TileData data)
        {
            if (_lods[level].VaoId == 0) _lods[level] = data.Upload();
        }

        public void Unload()
        {
            for (int l = 0; l < _lods.Length; l++)
                if (_lods[l].VaoId != 0) Raylib.UnloadMesh(_lods[l]);
            Array.Clear(_lods);
        }
    }

    /// <summary>The tiles of a terrain with their bounds, lit by <paramref name="light"/>; their meshes are made as they come into view.</summary>
    public static List<Tile> Build(Terrain t, BakedLight light)
    {
        int cells = t.resolution - 1;
        var grid = new Grid(t);
        var tiles = new List<Tile>();
        for (int z0 = 0; z0 < cells; z0 += TileCells)
            for (int x0 = 0; x0 < cells; x0 += TileCells)
            {
                int x1 = Math.Min(cells, x0 + TileCells), z1 = Math.Min(cells, z0 + TileCells);
                var tile = new Tile(t, x0, z0, x1, z1, light);
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = RlMath.Mirror(grid.Point(x, z));
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }
                tile.Min = min;
                tile.Max = max;
                tile.Centre = (min + max) * 0.5f;
                tile.Radius = (max - min).Length() * 0.5f;
                tiles.Add(tile);
            }
        return tiles;
    }

    /// <summary>
    /// Makes the meshes of many tiles at once, their vertices worked out side by side and then
    /// uploaded in turn (GL only on this thread): a stage's first frame needs a screenful of them.
    /// </summary>
    public static void MakeAll(List<(Tile Tile, int Level)> wanted)
    {
        if (wanted.Count == 0) return;
        var data = new TileData[wanted.Count];
        Parallel.For(0, wanted.Count, i => data[i] = wanted[i].Tile.Make(wanted[i].Level, new TileData()));
        for (int i = 0; i < wanted.Count; i++) wanted[i].Tile.Keep(wanted[i].Level, data[i]);
    }

    public static void Unload(List<Tile> tiles)
    {
        foreach (var tile in tiles) tile.Unload();
    }

    /// <summary>How many sample columns a tile has at a step: every step-th, and always its far edge.</summary>
    private static int SampleCount(int from, int to, int step) => (to - from + step - 1) / step + 1;

    private static int SampleAt(int from, int to, int step, int i) => Math.Min(from + i * step, to);

    /// <summary>One tile at one step, in Raylib's space, before it goes to GL; its arrays are kept for the next tile.</summary>
    internal sealed class TileData
    {
        public Vector3[] Vertices = [];
        public Vector3[] Normals = [];
        public Raylib_cs.Color[] Colors = [];
        public ushort[] Indices = [];
        public int VertexCount, IndexCount;

        public void Reset(int vertices, int triangles)
        {
            if (Vertices.Length < vertices)
            {
                Vertices = new Vector3[vertices];
                Normals = new Vector3[vertices];
                Colors = new Raylib_cs.Color[vertices];
            }
            if (Indices.Length < triangles * 3) Indices = new ushort[triangles * 3];
            VertexCount = vertices;
            IndexCount = triangles * 3;
        }

        public Mesh Upload() => VertexSlots.Baked(Vertices.AsSpan(0, VertexCount), Colors.AsSpan(0, VertexCount), Indices.AsSpan(0, IndexCount));
    }

    // tiles are made one at a time on the drawing thread, so one set of arrays serves them all;
    // sized for a full tile at once, so a tile coming into view in a fight allocates nothing
    private static readonly TileData Scratch = MakeScratch();

    private static TileData MakeScratch()
    {
        var d = new TileData();
        int n = TileCells + 1;
        d.Reset(2 * n * n + 12 * TileCells, 2 * TileCells * TileCells + 8 * TileCells);
        return d;
    }

    /// <summary>One tile at one step into <paramref name="into"/> (fresh arrays when not given).</summary>
    internal static TileData BuildTile(Terrain t, int x0, int z0, int x1, int z1, int step, bool skirt, BakedLight light, TileData? into = null)
    {
        int nx = SampleCount(x0, x1, step), nz = SampleCount(z0, z1, step), grid = nx * nz;
        int cellsX = nx - 1, cellsZ = nz - 1;
        int edge = 2 * (cellsX + cellsZ);
        int vcount = 2 * grid + (skirt ? edge * 3 : 0);
        int tcount = 2 * cellsX * cellsZ + (skirt ? edge * 2 : 0);
        var data = into ?? new TileData();
        data.Reset(vcount, tcount);
        var verts = data.Vertices;
        var norms = data.Normals;
        var cols = data.Colors;
        var idx = data.Indices;

        // two copies of the grid: copy 0 carries the shade of each cell's half 0, copy 1 of half 1
        var g = new Grid(t);
        for (int copy = 0; copy < 2; copy++)
            for (int j = 0; j < nz; j++)
                for (int i = 0; i < nx; i++)
                    verts[copy * grid + j * nx + i] = RlMath.Mirror(g.Point(SampleAt(x0, x1, step, i), SampleAt(z0, z1, step, j)));

        var o = t.Origin;
        int n = 0;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx + 1, d = a + nx;
                // half 0 holds the (x1, z0) corner, half 1 the (x0, z1) corner; the shade rides on
                // the cell's (x0, z0) corner of the half's own copy, unique to this cell and half
                int sx = SampleAt(x0, x1, step, i), sz = SampleAt(z0, z1, step, j);
                Triangle(b, c, a, sx * 31 + sz * 17);
                Triangle(c, d, grid + a, sx * 13 + sz * 29 + 7);

                void Triangle(int p, int q, int provoking, int salt)
                {
                    var p0 = verts[p];
                    var p1 = verts[q];
                    var p2 = verts[provoking];
                    Shade(t, o, p0, p1, p2, salt, light, out var normal, out var colour);
                    norms[provoking] = normal;
                    cols[provoking] = colour;
                    // front faces wind anticlockwise seen from above; the provoking vertex stays last
                    if (Vector3.Cross(p1 - p0, p2 - p0).Y < 0f) (p, q) = (q, p);
                    idx[n++] = (ushort)p;
                    idx[n++] = (ushort)q;
                    idx[n++] = (ushort)provoking;
                }
            }

        if (skirt)
        {
            // down from each edge segment, facing out of the tile: where a neighbour drawn at
            // another step leaves a seam, the tile whose edge runs higher covers it from above
            float cell = Math.Max(t.size.X / (t.resolution - 1), t.size.Y / (t.resolution - 1));
            float depth = 1f + cell * step * 1.5f;
            var centre = (verts[0] + verts[grid - 1]) * 0.5f;
            int v = 2 * grid;
            void Segment(int ga, int gb, int shade)
            {
                var top0 = verts[ga];
                var top1 = verts[gb];
                var down = new Vector3(0f, -depth, 0f);
                int s0 = v, s1 = v + 1, s2 = v + 2;
                verts[s0] = top0;
                verts[s1] = top0 + down;
                verts[s2] = top1 + down;
                // the shade of the ground triangle along the edge, so where it shows it reads as that slope carried down
                norms[s0] = norms[s1] = norms[s2] = norms[shade];
                cols[s0] = cols[s1] = cols[s2] = cols[shade];
                var outward = (top0 + top1) * 0.5f - centre;
                outward.Y = 0f;
                Face(gb, s1, s2, outward);
                Face(s1, gb, s0, outward);
                v += 3;
            }
            void Face(int p, int q, int provoking, Vector3 outward)
            {
                // the provoking vertex stays last whichever way round
                if (Vector3.Dot(Vector3.Cross(verts[q] - verts[p], verts[provoking] - verts[p]), outward) < 0f) (p, q) = (q, p);
                idx[n++] = (ushort)p;
                idx[n++] = (ushort)q;
                idx[n++] = (ushort)provoking;
            }
            // the near edges' cells shade by their half 0 (copy 0), the far ones' by the half touching them
            for (int i = 0; i < cellsX; i++)
            {
                Segment(i, i + 1, i);
                Segment((nz - 1) * nx + i, (nz - 1) * nx + i + 1, grid + (nz - 2) * nx + i);
            }
            for (int j = 0; j < cellsZ; j++)
            {
                Segment(j * nx, (j + 1) * nx, grid + j * nx);
                Segment(j * nx + nx - 1, (j + 1) * nx + nx - 1, j * nx + nx - 2);
            }
        }
        return data;
    }

    private static void Shade(Terrain t, Vector3 o, Vector3 q0, Vector3 q1, Vector3 q2, int salt, BakedLight light, out Vector3 normal, out Raylib_cs.Color colour)
    {
        // normal and colour from the game's side of the mirror
        var p0 = RlMath.Mirror(q0);
        var p1 = RlMath.Mirror(q1);
        var p2 = RlMath.Mirror(q2);
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        if (n.Y < 0f) n = -n;
        float h = (p0.Y + p1.Y + p2.Y) / 3f - o.Y;
        var col = t.ColorAt((p0.X + p1.X + p2.X) / 3f, (p0.Z + p1.Z + p2.Z) / 3f, h, n);
        // a faint per-triangle shimmer so wide fields do not look like plastic
        uint hsh = (uint)salt * 2654435761u;
        float k = 0.96f + 0.08f * ((hsh >> 24) / 255f);
        var (r, g, b, _) = (col * k).ToBytes();
        normal = RlMath.Mirror(n);
        // the triangle's colour as the GL would have had it, a byte a channel, then lit
        colour = BakedLight.Halved(light.Plain(new Vector3(r, g, b) / 255f, normal));
    }

    private static Vector3 Point(Terrain t, int x, int z) => new Grid(t).Point(x, z);

    /// <summary>What placing a sample needs, read once: a terrain's origin walks its parents each time.</summary>
    private readonly struct Grid(Terrain t)
    {
        private readonly Vector3 _o = t.Origin;
        private readonly float _cx = t.size.X / (t.resolution - 1), _cz = t.size.Y / (t.resolution - 1);
        private readonly Terrain _t = t;

        public Vector3 Point(int x, int z) => new(_o.X + x * _cx, _o.Y + _t.HeightAt(x, z), _o.Z + z * _cz);
    }

    /// <summary>
    /// One of the two triangles of cell (x, z) in game space: half 0 holds the (x1, z0)
    /// corner, half 1 the (x0, z1) corner; both share the diagonal from (x0, z0) to (x1, z1).
    /// </summary>
    public static (Vector3, Vector3, Vector3) Triangle(Terrain t, int x, int z, int half)
    {
        var a = Point(t, x, z);
        var c = Point(t, x + 1, z + 1);
        return half == 0 ? (a, Point(t, x + 1, z), c) : (a, c, Point(t, x, z + 1));
    }
}
