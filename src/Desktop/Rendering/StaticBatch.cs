using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The props that never move (trees, rocks, reeds), baked together into one mesh per square
/// of the ground: a call per square in view instead of a part per instance, already placed and
/// coloured. Each square comes twice: near at its parts' detail level 1, far as cheap stand-ins
/// at level 2, each baked the first time it is drawn, lit then (see <see cref="BakedLight"/>).
/// Regrouped when the set of static props changes (a stage switched on), baked again under
/// another light.
/// </summary>
internal sealed class StaticBatch : IDisposable
{
    public const float CellSize = 36f;

    private sealed class Cell
    {
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        public readonly List<ModelRenderer> Props = new();
        public readonly List<Mesh> Near = new(1), Far = new(1);
        public int NearTriangles, FarTriangles;
        public bool NearMade, FarMade;
    }

    private readonly List<Cell> _cells = new();
    private readonly List<ModelRenderer> _members = new();
    private BakedLight? _light;
    private long _signature = -1;
    private int _count = -1;

    public int Count => _members.Count;

    /// <summary>True when these are the renderers already baked (by count and identity).</summary>
    public bool Holds(int count, long signature) => count == _count && signature == _signature;

    /// <summary>A renderer's share of the set's signature.</summary>
    public static long Mark(ModelRenderer mr) => unchecked(mr.InstanceId * (long)0x9E3779B97F4A7C15UL);

    public void Build(IReadOnlyList<ModelRenderer> models, int count, long signature)
    {
        Release();
        _count = count;
        _signature = signature;
        var byCell = new Dictionary<(int, int), List<ModelRenderer>>();
        for (int i = 0; i < models.Count; i++)
        {
            var mr = models[i];
            if (!IsStatic(mr)) continue;
            _members.Add(mr);
            var p = mr.transform.position;
            var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!byCell.TryGetValue(key, out var list)) byCell[key] = list = new List<ModelRenderer>();
            list.Add(mr);
        }
        foreach (var (_, list) in byCell)
        {
            var cell = new Cell();
            cell.Props.AddRange(list);
            foreach (var mr in list)
            {
                // bounds from the parts at rest; the meshes are baked when the square first comes into view
                var tr = mr.transform;
                var world = Matrix4x4.CreateScale(tr.lossyScale) * Matrix4x4.CreateFromQuaternion(tr.rotation) * Matrix4x4.CreateTranslation(tr.position);
                foreach (var part in mr.model!.Parts)
                    Grow(cell, Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Position) * world);
            }
            _cells.Add(cell);
        }
    }

    private Matrix4x4[] _pose = new Matrix4x4[64];

    /// <summary>Bakes one square's props at one detail level (near: level 1; far: level 2, stand-ins of about half the triangles).</summary>
    private readonly Baker _baker = new();

    private void Bake(Cell cell, bool far)
    {
        var baker = _baker;
        baker.Reset();
        baker.Light = _light.GetValueOrDefault();
        foreach (var mr in cell.Props)
        {
            var model = mr.model!;
            if (_pose.Length < model.Parts.Count) _pose = new Matrix4x4[model.Parts.Count * 2];
            PoseSolver.Solve(model, new PoseInput(PoseKind.Idle, 0f, 0f, 0f), _pose);
            var tr = mr.transform;
            var world = Matrix4x4.CreateScale(tr.lossyScale) * Matrix4x4.CreateFromQuaternion(tr.rotation) * Matrix4x4.CreateTranslation(tr.position);
            for (int p = 0; p < model.Parts.Count; p++)
            {
                var part = model.Parts[p];
                baker.Part(part, _pose[p] * world, (part.Color * mr.tint) with { a = 1f }, far ? 2 : 1);
            }
        }
        if (far)
        {
            baker.Upload(cell.Far, ref cell.FarTriangles);
            cell.FarMade = true;
        }
        else
        {
            baker.Upload(cell.Near, ref cell.NearTriangles);
            cell.NearMade = true;
        }
    }

    /// <summary>What may be baked: a still model, enabled, that content marked as never moving.</summary>
    public static bool IsStatic(ModelRenderer mr) =>
        mr.isStatic && mr.enabled && mr.model is { Parts.Count: > 0 } m && m.Style == PoseStyle.Still;

    private static void Grow(Cell cell, in Matrix4x4 m)
    {
        // the part's corners bound it: enough for culling
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
            var p = RlMath.Mirror(Vector3.Transform(corner, m));
            cell.Min = Vector3.Min(cell.Min, p);
            cell.Max = Vector3.Max(cell.Max, p);
        }
    }

    /// <summary>Draws the squares in view: near ones in full, far ones as stand-ins.</summary>
    public void Draw(in Frustum frustum, float farFrom, Material material, in BakedLight light, ref int calls, ref int triangles, List<Mesh>? drawn = null)
    {
        if (_light != light)
        {
            // the squares' colours were lit by another light
            foreach (var c in _cells) Unbake(c);
            _light = light;
        }
        var eye = RlMath.Mirror(frustum.Position);
        for (int i = 0; i < _cells.Count; i++)
        {
            var c = _cells[i];
            var centre = (c.Min + c.Max) * 0.5f;
            if (!frustum.Sees(RlMath.Mirror(centre), (c.Max - c.Min).Length() * 0.5f)) continue;
            bool far = Vector3.Distance(Vector3.Clamp(eye, c.Min, c.Max), eye) > farFrom;
            if (far ? !c.FarMade : !c.NearMade) Bake(c, far);
            var meshes = far ? c.Far : c.Near;
            for (int k = 0; k < meshes.Count; k++) Raylib.DrawMesh(meshes[k], material, Matrix4x4.Identity);
            drawn?.AddRange(meshes);
            calls += meshes.Count;
            triangles += far ? c.FarTriangles : c.NearTriangles;
        }
    }

    /// <summary>Gathers placed parts into meshes of at most 65,000 vertices; its lists are kept for the next square.</summary>
    private sealed class Baker
    {
        private readonly List<(List<Vector3> Positions, List<Raylib_cs.Color> Colours, List<ushort> Indices)> _chunks = new();
        private int _used;

        public BakedLight Light;

        public void Reset()
        {
            foreach (var (positions, colours, indices) in _chunks)
            {
                positions.Clear();
                colours.Clear();
                indices.Clear();
            }
            _used = 0;
        }

        public void Part(ModelPart part, in Matrix4x4 m, PColor colour, int level)
        {
            if (part.Kind == PrimitiveKind.Capsule)
            {
                Span<(UnitMeshes.Unit Unit, Matrix4x4 Local)> pieces = stackalloc (UnitMeshes.Unit, Matrix4x4)[3];
                int n = SceneRenderer.CapsulePieces(part.Size, pieces);
                for (int k = 0; k < n; k++) Add(UnitMeshes.Geometry(pieces[k].Unit, level), pieces[k].Local * m, colour);
                return;
            }
            Add(UnitMeshes.Geometry((UnitMeshes.Unit)(int)part.Kind, level), m, colour);
        }

        private void Add(UnitMeshes.Builder g, in Matrix4x4 game, PColor colour)
        {
            if (_used == 0 || _chunks[_used - 1].Positions.Count + g.Positions.Count > 65000)
            {
                // room for a busy square at once, so baking one in a fight does not grow the lists
                if (_used == _chunks.Count) _chunks.Add((new(16384), new(16384), new(49152)));
                _used++;
            }
            var (positions, colours, indices) = _chunks[_used - 1];
            var rl = Matrix4x4.Transpose(RlMath.ToRaylib(game));
            var normal = Matrix4x4.Invert(rl, out var inv) ? Matrix4x4.Transpose(inv) : rl;
            // the colour as the GL would have had it, a byte a channel, then lit at each corner
            var rc = RlMath.ToRl(colour);
            var bytes = new Vector3(rc.R, rc.G, rc.B) / 255f;
            int first = positions.Count;
            for (int v = 0; v < g.Positions.Count; v++)
            {
                var n = Vector3.Normalize(Vector3.TransformNormal(g.Normals[v], normal));
                positions.Add(Vector3.Transform(g.Positions[v], rl));
                colours.Add(BakedLight.Halved(Light.Plain(bytes, n), rc.A));
            }
            for (int k = 0; k < g.Indices.Count; k++) indices.Add((ushort)(first + g.Indices[k]));
        }

        public unsafe void Upload(List<Mesh> into, ref int triangles)
        {
            for (int k = 0; k < _used; k++)
            {
                var (positions, colours, indices) = _chunks[k];
                if (indices.Count == 0) continue;
                var mesh = VertexSlots.Baked(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions),
                    System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colours), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
                into.Add(mesh);
                triangles += mesh.TriangleCount;
            }
        }
    }

    private static void Unbake(Cell c)
    {
        foreach (var m in c.Near) Raylib.UnloadMesh(m);
        foreach (var m in c.Far) Raylib.UnloadMesh(m);
        c.Near.Clear();
        c.Far.Clear();
        c.NearTriangles = c.FarTriangles = 0;
        c.NearMade = c.FarMade = false;
    }

    private void Release()
    {
        foreach (var c in _cells) Unbake(c);
        _cells.Clear();
        _members.Clear();
        _count = -1;
        _signature = -1;
    }

    public void Dispose() => Release();
}
