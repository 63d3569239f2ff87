using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Flat squares (shadows, the pools' halos) laid corner by corner into one mesh each frame and
/// drawn in one call. A software rasteriser runs an instanced call an instance at a time, each
/// with the whole vertex pipeline set up again; a few hundred corners a frame cost far less to
/// send. Each square comes in the instance layout the renderer keeps (placed rows, its colour
/// in the spare one), so callers hand over what they already gather.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    // 16-bit indices: four corners a square
    private const int MaxSquares = 65536 / 4;

    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector2[] _uv = new Vector2[4];
    private readonly ushort[] _order = new ushort[6];
    private Mesh _mesh;
    private int _capacity;

    /// <param name="square">The unit square every instance places: its corners, their texture places and its two triangles.</param>
    public QuadBatch(Mesh square)
    {
        var v = square.VerticesAs<Vector3>();
        var t = square.TexCoordsAs<Vector2>();
        var idx = square.IndicesAs<ushort>();
        if (v.Length != 4 || t.Length != 4 || idx.Length != 6) throw new ArgumentException("a square has four corners and two triangles", nameof(square));
        v.CopyTo(_corners);
        t.CopyTo(_uv);
        idx.CopyTo(_order);
    }

    /// <summary>Draws the squares placed by <paramref name="instances"/>; returns the triangles drawn.</summary>
    public int Draw(ReadOnlySpan<Matrix4x4> instances, Material material)
    {
        int n = Math.Min(instances.Length, MaxSquares);
        if (n == 0) return 0;
        if (n > _capacity) Grow(n);
        var pos = _mesh.TangentsAs<Vector4>();
        var col = _mesh.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < n; i++)
        {
            ref readonly var m = ref instances[i];
            var colour = RlMath.ColourOf(m);
            for (int c = 0; c < 4; c++)
            {
                pos[i * 4 + c] = new Vector4(RlMath.PlacedBy(m, _corners[c]), 1f);
                col[i * 4 + c] = colour;
            }
        }
        Raylib.UpdateMeshBuffer(_mesh, VertexSlots.PlaceBuffer, _mesh.Tangents, n * 4 * sizeof(Vector4), 0);
        Raylib.UpdateMeshBuffer(_mesh, VertexSlots.ColourBuffer, _mesh.Colors, n * 4 * 4, 0);
        var part = _mesh;
        part.VertexCount = n * 4;
        part.TriangleCount = n * 2;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        return n * 2;
    }

    /// <summary>Room for at least <paramref name="squares"/>: a new mesh, its texture places and triangles laid once.</summary>
    private void Grow(int squares)
    {
        Free();
        _capacity = Math.Min(MaxSquares, Math.Max(256, (int)BitOperations.RoundUpToPowerOf2((uint)squares)));
        var mesh = new Mesh { VertexCount = _capacity * 4, TriangleCount = _capacity * 2 };
        // the four-wide slots of VertexSlots: the place, the texture's place, the colour
        mesh.AllocTangents();
        VertexSlots.AllocQuad(ref mesh);
        mesh.AllocColors();
        mesh.AllocIndices();
        var uv = VertexSlots.Quad(mesh);
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < _capacity; i++)
        {
            for (int c = 0; c < 4; c++) uv[i * 4 + c] = new Vector4(_uv[c], 0f, 0f);
            for (int k = 0; k < 6; k++) idx[i * 6 + k] = (ushort)(i * 4 + _order[k]);
        }
        Raylib.UploadMesh(ref mesh, true);
        _mesh = mesh;
    }

    private void Free()
    {
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _capacity = 0;
    }

    public void Dispose() => Free();
}
