using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The moving parts of a frame (unit shapes placed one by one) laid into a few meshes refilled
/// each frame, and drawn with the plain lit shader a call a mesh. A software rasteriser runs an
/// instanced call an instance at a time, each with the vertex pipeline set up again; placing the
/// few thousand corners here costs far less. Each part comes in the instance layout the renderer
/// keeps (placed rows, its colour in the spare one); the corners go out in the four-wide slots of
/// <see cref="VertexSlots"/>.
/// </summary>
internal sealed unsafe class PartBatch : IDisposable
{
    // 16-bit indices: a mesh holds at most this many corners
    private const int MaxCorners = 65535;

    private sealed class Chunk
    {
        public Mesh Mesh;
        public int CornerRoom, IndexRoom;
        public int Corners, Indices;
    }

    private readonly List<Chunk> _chunks = new();
    private int _used;

    /// <summary>Starts a frame's parts: the meshes are refilled from the start.</summary>
    public void Begin()
    {
        for (int i = 0; i < _used; i++) _chunks[i].Corners = _chunks[i].Indices = 0;
        _used = 0;
    }

    /// <summary>Lays one part: <paramref name="unit"/>'s corners placed by <paramref name="instance"/>, in its colour.</summary>
    public void Add(in Mesh unit, in Matrix4x4 instance)
    {
        int corners = unit.VertexCount, indices = unit.TriangleCount * 3;
        if (corners == 0 || corners > MaxCorners) return;
        var chunk = Room(corners, indices);
        var src = unit.VerticesAs<Vector3>();
        var srcN = unit.NormalsAs<Vector3>();
        var srcI = unit.IndicesAs<ushort>();
        var pos = chunk.Mesh.TangentsAs<Vector4>();
        var nor = VertexSlots.Quad(chunk.Mesh);
        var col = chunk.Mesh.ColorsAs<Raylib_cs.Color>();
        var idx = chunk.Mesh.IndicesAs<ushort>();
        ref readonly var m = ref instance;
        var colour = RlMath.ColourOf(m);
        // parts are turned and scaled, never sheared: dividing by the squared scales gives the
        // normals' inverse-transpose without inverting a matrix
        var s2 = Vector3.Max(new Vector3(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31, m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32, m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33), new Vector3(1e-8f));
        int at = chunk.Corners;
        for (int i = 0; i < corners; i++)
        {
            pos[at + i] = new Vector4(RlMath.PlacedBy(m, src[i]), 1f);
            nor[at + i] = new Vector4(Vector3.Normalize(RlMath.TurnedBy(m, srcN[i] / s2)), 0f);
            col[at + i] = colour;
        }
        int k0 = chunk.Indices;
        for (int k = 0; k < indices; k++) idx[k0 + k] = (ushort)(at + srcI[k]);
        chunk.Corners += corners;
        chunk.Indices += indices;
    }

    /// <summary>Sends and draws what was laid since <see cref="Begin"/>; returns the triangles drawn and counts the calls.</summary>
    public int Draw(Material material, ref int calls)
    {
        int triangles = 0;
        for (int i = 0; i < _used; i++)
        {
            var c = _chunks[i];
            if (c.Indices == 0) continue;
            Raylib.UpdateMeshBuffer(c.Mesh, VertexSlots.PlaceBuffer, c.Mesh.Tangents, c.Corners * sizeof(Vector4), 0);
            Raylib.UpdateMeshBuffer(c.Mesh, VertexSlots.QuadBuffer, c.Mesh.BoneWeights, c.Corners * sizeof(Vector4), 0);
            Raylib.UpdateMeshBuffer(c.Mesh, VertexSlots.ColourBuffer, c.Mesh.Colors, c.Corners * 4, 0);
            Raylib.UpdateMeshBuffer(c.Mesh, VertexSlots.IndexBuffer, c.Mesh.Indices, c.Indices * sizeof(ushort), 0);
            var part = c.Mesh;
            part.VertexCount = c.Corners;
            part.TriangleCount = c.Indices / 3;
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            calls++;
            triangles += part.TriangleCount;
        }
        return triangles;
    }

    /// <summary>The mesh in use with room for this part, the next one when it is full, grown when a busy frame needs it.</summary>
    private Chunk Room(int corners, int indices)
    {
        if (_used > 0)
        {
            var last = _chunks[_used - 1];
            if (last.Corners + corners <= last.CornerRoom && last.Indices + indices <= last.IndexRoom) return last;
            if (last.Corners == 0)
            {
                Grow(last, corners, indices);
                return last;
            }
        }
        if (_used == _chunks.Count) _chunks.Add(new Chunk());
        var next = _chunks[_used++];
        next.Corners = next.Indices = 0;
        if (next.CornerRoom < corners || next.IndexRoom < indices) Grow(next, corners, indices);
        return next;
    }

    private static void Grow(Chunk c, int corners, int indices)
    {
        if (c.Mesh.VaoId != 0) Raylib.UnloadMesh(c.Mesh);
        c.CornerRoom = Math.Min(MaxCorners, Math.Max(Math.Max(4096, corners), c.CornerRoom * 2));
        c.IndexRoom = Math.Max(Math.Max(c.CornerRoom * 6, indices), c.IndexRoom * 2);
        var mesh = new Mesh { VertexCount = c.CornerRoom, TriangleCount = c.IndexRoom / 3 };
        mesh.AllocTangents();
        VertexSlots.AllocQuad(ref mesh);
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        c.Mesh = mesh;
    }

    public void Dispose()
    {
        foreach (var c in _chunks)
            if (c.Mesh.VaoId != 0) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
        _used = 0;
    }
}
