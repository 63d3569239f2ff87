using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// How the meshes drawn every frame lay out their corners. A software rasteriser fetches a
/// four-float or a four-byte colour attribute in one load, but a two- or three-float one, or
/// four plain bytes, several times slower: a tuft's three-float normal cost as much as its
/// other three attributes together. So these meshes carry only four-wide slots: the place in
/// the tangent slot (with a spare fourth value), four more floats in the bone-weight slot (the
/// normal, or whatever the shader needs), and the colour; the library's three-float place and
/// normal slots are left empty.
/// </summary>
internal static unsafe class VertexSlots
{
    // the library's buffers of a mesh, by slot, for refilling one
    public const int ColourBuffer = 3, PlaceBuffer = 4, IndexBuffer = 6, QuadBuffer = 8;

    /// <summary>Room in the bone-weight slot: four floats a corner, which the shaders read as <c>vertexBoneWeights</c>.</summary>
    public static void AllocQuad(ref Mesh mesh) =>
        mesh.BoneWeights = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 4 * sizeof(float)));

    public static Span<Vector4> Quad(in Mesh mesh) => new(mesh.BoneWeights, mesh.VertexCount);

    /// <summary>
    /// A mesh placed in the world with its colours lit as it was baked (see <see cref="BakedLight"/>):
    /// each corner's place in the tangent slot, its colour, and the triangles; uploaded, its arrays
    /// kept for reading. Its shader only fogs it, so it carries no normals.
    /// </summary>
    public static Mesh Baked(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Raylib_cs.Color> colours, ReadOnlySpan<ushort> indices)
    {
        var mesh = new Mesh { VertexCount = positions.Length, TriangleCount = indices.Length / 3 };
        mesh.AllocTangents();
        mesh.AllocColors();
        mesh.AllocIndices();
        var at = mesh.TangentsAs<Vector4>();
        for (int i = 0; i < positions.Length; i++) at[i] = new Vector4(positions[i], 1f);
        colours.CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Where a corner of a mesh laid out here stands.</summary>
    public static Vector3 Place(in Mesh mesh, int i) => new(mesh.Tangents[4 * i], mesh.Tangents[4 * i + 1], mesh.Tangents[4 * i + 2]);
}
