using System.Numerics;
using Raylib_cs;
using Silverback.Platform.World;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Bakes a terrain into one flat-shaded mesh in Raylib's space, split into triangles exactly
/// as <see cref="Terrain.SampleHeight(float, float)"/> reads them.
/// </summary>
internal static unsafe class TerrainMesh
{
    public static Mesh Build(Terrain t)
    {
        int res = t.resolution;
        int cells = (res - 1) * (res - 1);
        int vcount = cells * 6;
        var mesh = new Mesh { VertexCount = vcount, TriangleCount = cells * 2 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var verts = mesh.VerticesAs<Vector3>();
        var norms = mesh.NormalsAs<Vector3>();
        var cols = mesh.ColorsAs<Raylib_cs.Color>();

        var o = t.Origin;
        int v = 0;
        for (int z = 0; z < res - 1; z++)
        {
            for (int x = 0; x < res - 1; x++)
            {
                var (a0, a1, a2) = Triangle(t, x, z, 0);
                Tri(t, o, a0, a1, a2, verts, norms, cols, ref v, x * 31 + z * 17);
                var (b0, b1, b2) = Triangle(t, x, z, 1);
                Tri(t, o, b0, b1, b2, verts, norms, cols, ref v, x * 13 + z * 29 + 7);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// One of the two triangles of cell (x, z) in game space: half 0 holds the (x1, z0)
    /// corner, half 1 the (x0, z1) corner; both share the diagonal from (x0, z0) to (x1, z1).
    /// </summary>
    public static (Vector3, Vector3, Vector3) Triangle(Terrain t, int x, int z, int half)
    {
        var o = t.Origin;
        int res = t.resolution;
        float cx = t.size.X / (res - 1), cz = t.size.Y / (res - 1);
        var a = P(t, o, x, z, cx, cz);
        var c = P(t, o, x + 1, z + 1, cx, cz);
        return half == 0 ? (a, P(t, o, x + 1, z, cx, cz), c) : (a, c, P(t, o, x, z + 1, cx, cz));
    }

    private static Vector3 P(Terrain t, Vector3 o, int x, int z, float cx, float cz) =>
        new(o.X + x * cx, o.Y + t.HeightAt(x, z), o.Z + z * cz);

    private static void Tri(Terrain t, Vector3 o, Vector3 p0, Vector3 p1, Vector3 p2,
        Span<Vector3> verts, Span<Vector3> norms, Span<Raylib_cs.Color> cols, ref int v, int salt)
    {
        // normal and colour from the game's side of the mirror
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        if (n.Y < 0f) n = -n;
        float h = (p0.Y + p1.Y + p2.Y) / 3f - o.Y;
        var col = t.ColorAt(h, n);
        // a faint per-triangle shimmer so wide fields do not look like plastic
        uint hsh = (uint)salt * 2654435761u;
        float k = 0.96f + 0.08f * ((hsh >> 24) / 255f);
        var (r, g, b, _) = (col * k).ToBytes();
        var rc = new Raylib_cs.Color(r, g, b, (byte)255);

        var q0 = RlMath.Mirror(p0);
        var q1 = RlMath.Mirror(p1);
        var q2 = RlMath.Mirror(p2);
        // front faces wind anticlockwise seen from above in Raylib's space
        if (Vector3.Cross(q1 - q0, q2 - q0).Y < 0f) (q1, q2) = (q2, q1);
        var rn = RlMath.Mirror(n);
        verts[v] = q0; verts[v + 1] = q1; verts[v + 2] = q2;
        norms[v] = norms[v + 1] = norms[v + 2] = rn;
        cols[v] = cols[v + 1] = cols[v + 2] = rc;
        v += 3;
    }
}
