using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The unit primitives, centred on the origin and one unit across: indexed and lightly
/// tessellated, since a few thousand of them are drawn each frame on software GL. Triangles
/// are wound so their front faces face outwards (checked against the normal as they are added).
/// </summary>
internal static unsafe class UnitMeshes
{
    internal sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(Vector3.Normalize(n));
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            var n = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Upload()
        {
            var mesh = new Mesh { VertexCount = Positions.Count, TriangleCount = Indices.Count / 3 };
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < Positions.Count; i++)
            {
                v[i] = Positions[i];
                n[i] = Normals[i];
            }
            for (int i = 0; i < Indices.Count; i++) idx[i] = Indices[i];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }

    public static Mesh Box() => BoxBuilder().Upload();

    private static Builder BoxBuilder()
    {
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // two axes across the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Vertex(c + (-u - w) * 0.5f, n);
            int i1 = b.Vertex(c + (u - w) * 0.5f, n);
            int i2 = b.Vertex(c + (u + w) * 0.5f, n);
            int i3 = b.Vertex(c + (-u + w) * 0.5f, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b;
    }

    public static Mesh Sphere(int rings, int slices) => SphereBuilder(rings, slices).Upload();

    /// <summary>The unit sphere, or with <paramref name="dome"/> its upper half open at the bottom (a capsule's round end), in that many rings.</summary>
    private static Builder SphereBuilder(int rings, int slices, bool dome = false)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = (dome ? MathF.PI * 0.5f : MathF.PI) * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float th = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * 0.5f, n);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s, c = (r + 1) * row + s;
                if (r > 0) b.Triangle(a, a + 1, c + 1);
                // a sphere's last ring closes on the pole; a dome's stays open at its rim
                if (dome || r < rings - 1) b.Triangle(a, c + 1, c);
            }
        return b;
    }

    /// <summary>A cylinder (top radius 0.5) or, with topRadius 0, a cone: centred, height 1, with caps.</summary>
    public static Mesh Round(int slices, float topRadius) => RoundBuilder(slices, topRadius).Upload();

    /// <summary>The kinds of unit shape the renderer instances; a capsule is a tube between two domes.</summary>
    public enum Unit { Box, Sphere, Cylinder, Cone, Tube, Dome }

    public const int UnitCount = 6;

    /// <summary>
    /// A unit shape at a detail level (0 full, <see cref="DetailLevels.Count"/> - 1 coarsest):
    /// each level about half the triangles of the one before; a box is a box at every level.
    /// </summary>
    internal static Builder Geometry(Unit kind, int level) => Cached[(int)kind * DetailLevels.Count + level] ??= Make(kind, level);

    // read only once made: the static batches place copies of them
    private static readonly Builder?[] Cached = new Builder?[UnitCount * DetailLevels.Count];

    private static Builder Make(Unit kind, int level)
    {
        int slices = level switch { 0 => 12, 1 => 9, 2 => 6, _ => 4 };
        return kind switch
        {
            Unit.Box => BoxBuilder(),
            Unit.Sphere => SphereBuilder(level switch { 0 => 7, 1 => 5, 2 => 4, _ => 3 }, slices),
            Unit.Cylinder => RoundBuilder(slices, 0.5f),
            Unit.Cone => RoundBuilder(slices, 0f),
            Unit.Tube => RoundBuilder(slices, 0.5f, caps: false),
            _ => SphereBuilder(level switch { 0 => 4, 1 => 3, 2 => 2, _ => 1 }, slices, dome: true),
        };
    }

    public static Mesh Create(Unit kind, int level) => Make(kind, level).Upload();

    private static Builder RoundBuilder(int slices, float topRadius, bool caps = true)
    {
        var b = new Builder();
        const float bottomRadius = 0.5f;
        // side normals lean out by the slope of the side
        float slope = bottomRadius - topRadius;
        for (int s = 0; s <= slices; s++)
        {
            float th = 2f * MathF.PI * s / slices;
            var d = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
            var n = d + new Vector3(0f, slope, 0f);
            b.Vertex(d * bottomRadius + new Vector3(0f, -0.5f, 0f), n);
            b.Vertex(d * MathF.Max(topRadius, 0f) + new Vector3(0f, 0.5f, 0f), topRadius > 0f ? n : n);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2;
            if (topRadius > 0f) b.Quad(a, a + 2, a + 3, a + 1);
            else b.Triangle(a, a + 2, a + 1);
        }
        if (!caps) return b;
        Cap(b, slices, -0.5f, bottomRadius, -Vector3.UnitY);
        if (topRadius > 0f) Cap(b, slices, 0.5f, topRadius, Vector3.UnitY);
        return b;
    }

    private static void Cap(Builder b, int slices, float y, float radius, Vector3 n)
    {
        int centre = b.Vertex(new Vector3(0f, y, 0f), n);
        int first = b.Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float th = 2f * MathF.PI * s / slices;
            b.Vertex(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), n);
        }
        for (int s = 0; s < slices; s++) b.Triangle(centre, first + s, first + s + 1);
    }
}
