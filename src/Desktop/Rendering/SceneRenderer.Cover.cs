using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;
using Silverback.Platform.World;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The ground cover: tufts, flowers, pebbles and reeds a terrain's <see cref="ITerrainCover"/>
/// grows, drawn near the camera patch by patch (blades, then stones). Each terrain tile is
/// cut into patches whose plants are placed once, from a jittered grid hashed with the
/// cover's seed, and kept in order of a rank of their own: a lower quality draws the first
/// share of each patch, the same plants every time. A worker makes the patches of a ground,
/// nearest the camera first, in the first second or so of a level; a patch is drawn once it
/// is made. They are culled with their tile, and the plants shrink away with distance.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private const float PatchSize = 11f;

    private sealed class Patch
    {
        public Vector3 Centre;
        public float Radius;
        // its square in the game's axes (Raylib's mirror x)
        public float X0, Z0, X1, Z1;
        // set by the worker once the arrays are in
        public volatile bool Built;
        public Matrix4x4[] Blades = [];
        public Matrix4x4[] Stones = [];
        // the plants placed into meshes of their own once the patch is in reach, dropped when it
        // has been out of sight a while or its ground is gone
        public Planting Work = null!;
        public bool Baked;
        public Mesh BladeMesh, StoneMesh;
        public int LastDrawn;
        // the light its colours were lit by
        public BakedLight Light;
    }

    private BakedLight _bakedLight;

    private sealed class CoverTile
    {
        public Vector3 Min, Max;
        public Patch[] Patches = [];
    }

    /// <summary>Tells a ground's worker to stop: its ground is gone.</summary>
    private sealed class Planting
    {
        public volatile bool Stopped;
    }

    private readonly Dictionary<Terrain, (int Version, Vector3 Origin, CoverTile[] Tiles, Planting Work)> _covers = new();
    private readonly List<Terrain> _coverScratch = new();
    private Mesh _bladeMesh, _stoneMesh;
    private Shader _coverShader;
    private ShaderUniforms _coverU = null!;
    private int _coverTime, _coverReach;
    private Matrix4x4[] _bladesFrame = new Matrix4x4[4096], _stonesFrame = new Matrix4x4[1024];
    private readonly List<Patch> _coverPatches = new();
    private readonly List<Patch> _bakedPatches = new();
    private Vector3[] _bladeCorners = [], _bladeNormals = [], _stoneCorners = [], _stoneNormals = [];
    private int _coverFrame;
    /// <summary>Frames a baked patch may stay out of sight before its meshes are freed.</summary>
    private const int PatchKeepFrames = 120;

    private void InitCover()
    {
        _bladeMesh = BladeMesh();
        _stoneMesh = StoneMesh();
        (_bladeCorners, _bladeNormals) = Corners(_bladeMesh);
        (_stoneCorners, _stoneNormals) = Corners(_stoneMesh);
        _coverShader = Raylib.LoadShaderFromMemory(CoverShaders.Vertex, Shaders.LitFragment);
        _coverShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_coverShader, "mvp");
        _coverU = new ShaderUniforms(_coverShader);
        _coverTime = Raylib.GetShaderLocation(_coverShader, "time");
        _coverReach = Raylib.GetShaderLocation(_coverShader, "reach");
    }

    /// <summary>A unit plant's triangles corner by corner, in the order its indices wind them.</summary>
    private static (Vector3[] Corners, Vector3[] Normals) Corners(Mesh mesh)
    {
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        var corners = new Vector3[idx.Length];
        var normals = new Vector3[idx.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            corners[i] = v[idx[i]];
            normals[i] = n[idx[i]];
        }
        return (corners, normals);
    }

    private void DrawCover(Runtime rt, in Frustum frustum)
    {
        _coverFrame++;
        if (Cover <= 0f || !Raylib.IsShaderValid(_coverShader))
        {
            ForgetPatches();
            return;
        }
        float share = Math.Clamp(Cover, 0f, 1f);
        float reach = CoverReach;
        var eye = RlMath.Mirror(frustum.Position);
        _coverPatches.Clear();
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (!t.enabled || t.cover == null) continue;
            var tiles = CoverOf(t, eye);
            for (int k = 0; k < tiles.Length; k++)
            {
                var tile = tiles[k];
                if (Vector3.Distance(Vector3.Clamp(eye, tile.Min, tile.Max), eye) > reach + PatchSize) continue;
                var c = (tile.Min + tile.Max) * 0.5f;
                if (!frustum.Sees(RlMath.Mirror(c), (tile.Max - tile.Min).Length() * 0.5f)) continue;
                for (int p = 0; p < tile.Patches.Length; p++)
                {
                    var patch = tile.Patches[p];
                    float d = Vector3.Distance(patch.Centre, eye) - patch.Radius;
                    if (d > reach || !patch.Built) continue;
                    if (!frustum.Sees(RlMath.Mirror(patch.Centre), patch.Radius)) continue;
                    _coverPatches.Add(patch);
                }
            }
        }
        ForgetPatches();
        if (_coverPatches.Count == 0) return;

        float time = (float)(rt.Time.unscaledTimeAsDouble % 1000.0);
        var range = new Vector2(reach, reach * 0.62f);
        Raylib.SetShaderValue(_coverShader, _coverTime, &time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_coverShader, _coverReach, &range, ShaderUniformDataType.Vec2);
        if (Record is { } record)
        {
            int blades = 0, stones = 0;
            for (int i = 0; i < _coverPatches.Count; i++)
            {
                Gather(_coverPatches[i].Blades, share, ref _bladesFrame, ref blades);
                Gather(_coverPatches[i].Stones, share, ref _stonesFrame, ref stones);
            }
            (record.CoverReach, record.CoverTime) = (range, time);
            if (blades > 0) record.Cover.Add((_bladeMesh, _bladesFrame[..blades], true));
            if (stones > 0) record.Cover.Add((_stoneMesh, _stonesFrame[..stones], false));
        }
        for (int i = 0; i < _coverPatches.Count; i++)
        {
            var patch = _coverPatches[i];
            if (patch.Baked && patch.Light != _bakedLight) Unbake(patch);
            if (!patch.Baked) Bake(patch);
            patch.LastDrawn = _coverFrame;
        }
        // the shader bound once for every patch: each is a small call
        MaterialRun.Begin(_coverShader, Raylib_cs.Color.White);
        // blades are seen from both sides
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _coverPatches.Count; i++)
            DrawPlants(_coverPatches[i].BladeMesh, _coverPatches[i].Blades.Length, share, _bladeCorners.Length);
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < _coverPatches.Count; i++)
            DrawPlants(_coverPatches[i].StoneMesh, _coverPatches[i].Stones.Length, share, _stoneCorners.Length);
        MaterialRun.End();
    }

    /// <summary>The first share of a patch's plants (they lie in rank order): the thinner cover is the same plants every time.</summary>
    private void DrawPlants(Mesh mesh, int plants, float share, int corners)
    {
        int n = (int)(plants * share + 0.5f);
        if (n == 0 || mesh.VaoId == 0) return;
        // drawn without indices, the corners in plant order: the first n plants are the first corners
        MaterialRun.Draw(mesh, n * corners);
        DrawCalls++;
        TrianglesDrawn += n * corners / 3;
    }

    /// <summary>
    /// A patch's plants placed once into two meshes (blades, stones): each corner where the
    /// plant puts it, lit by the stage's light, with the plant's root and height for the shader
    /// to shrink and sway it. Many small instances cost a software rasteriser more than their
    /// corners laid out once: it runs an instanced call an instance at a time.
    /// </summary>
    private void Bake(Patch patch)
    {
        patch.BladeMesh = PlantMesh(patch.Blades, _bladeCorners, _bladeNormals, _bakedLight);
        patch.StoneMesh = PlantMesh(patch.Stones, _stoneCorners, _stoneNormals, _bakedLight);
        patch.Light = _bakedLight;
        patch.Baked = true;
        if (!_bakedPatches.Contains(patch)) _bakedPatches.Add(patch);
    }

    private static Mesh PlantMesh(Matrix4x4[] plants, Vector3[] corners, Vector3[] normals, in BakedLight light)
    {
        int per = corners.Length;
        if (plants.Length == 0) return default;
        var mesh = new Mesh { VertexCount = plants.Length * per, TriangleCount = plants.Length * per / 3 };
        // four-wide slots only (see VertexSlots): the corner and its plant's height, the plant's
        // root, the colour lit (halved, so light brighter than white keeps its bytes)
        mesh.AllocTangents();
        VertexSlots.AllocQuad(ref mesh);
        mesh.AllocColors();
        var pos = mesh.TangentsAs<Vector4>();
        var root4 = VertexSlots.Quad(mesh);
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        for (int k = 0; k < plants.Length; k++)
        {
            // the drawing library's instance layout: placed rows, the colour in the last
            ref readonly var m = ref plants[k];
            var root = new Vector3(m.M14, m.M24, m.M34);
            float upright = MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32);
            // the plant's colour as the GL would have had it, a byte a channel
            var colour = new Vector3(PColor.ToByte(m.M41), PColor.ToByte(m.M42), PColor.ToByte(m.M43)) / 255f;
            for (int c = 0; c < per; c++)
            {
                var p = corners[c];
                var q = normals[c];
                int v = k * per + c;
                pos[v] = new Vector4(RlMath.PlacedBy(m, p), upright);
                var n = Vector3.Normalize(RlMath.TurnedBy(m, q));
                col[v] = BakedLight.Halved(light.Cover(colour, PColor.ToByte(p.Y) / 255f, n));
                root4[v] = new Vector4(root, 0f);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Frees the meshes of patches out of sight a while, or whose ground is gone.</summary>
    private void ForgetPatches()
    {
        for (int i = _bakedPatches.Count - 1; i >= 0; i--)
        {
            var patch = _bakedPatches[i];
            if (!patch.Work.Stopped && _coverFrame - patch.LastDrawn <= PatchKeepFrames) continue;
            Unbake(patch);
            _bakedPatches[i] = _bakedPatches[^1];
            _bakedPatches.RemoveAt(_bakedPatches.Count - 1);
        }
    }

    private static void Unbake(Patch patch)
    {
        if (patch.BladeMesh.VaoId != 0) Raylib.UnloadMesh(patch.BladeMesh);
        if (patch.StoneMesh.VaoId != 0) Raylib.UnloadMesh(patch.StoneMesh);
        patch.BladeMesh = patch.StoneMesh = default;
        patch.Baked = false;
    }

    private static void Gather(Matrix4x4[] from, float share, ref Matrix4x4[] into, ref int count)
    {
        // a patch's plants lie in rank order: the first share of them is the thinner cover
        int n = (int)(from.Length * share + 0.5f);
        if (n == 0) return;
        if (count + n > into.Length) Array.Resize(ref into, Math.Max(into.Length * 2, count + n));
        Array.Copy(from, 0, into, count, n);
        count += n;
    }

    private CoverTile[] CoverOf(Terrain t, Vector3 eye)
    {
        var origin = t.Origin;
        if (_covers.TryGetValue(t, out var known) && known.Version == t.Version && known.Origin == origin) return known.Tiles;
        if (known.Work != null) known.Work.Stopped = true;
        var ground = _terrainMeshes.TryGetValue(t, out var meshes) ? meshes.Tiles : TerrainMesh.Build(t, _bakedLight);
        var tiles = new CoverTile[ground.Count];
        for (int k = 0; k < ground.Count; k++)
        {
            var g = ground[k];
            var tile = new CoverTile { Min = g.Min, Max = g.Max };
            int nx = Math.Max(1, (int)MathF.Ceiling((g.Max.X - g.Min.X) / PatchSize));
            int nz = Math.Max(1, (int)MathF.Ceiling((g.Max.Z - g.Min.Z) / PatchSize));
            float sx = (g.Max.X - g.Min.X) / nx, sz = (g.Max.Z - g.Min.Z) / nz;
            tile.Patches = new Patch[nx * nz];
            for (int z = 0; z < nz; z++)
                for (int x = 0; x < nx; x++)
                {
                    // in Raylib's space, as the tiles are; the plants are placed in the game's
                    var min = new Vector3(g.Min.X + x * sx, g.Min.Y, g.Min.Z + z * sz);
                    var max = new Vector3(min.X + sx, g.Max.Y, min.Z + sz);
                    tile.Patches[z * nx + x] = new Patch
                    {
                        Centre = (min + max) * 0.5f,
                        Radius = (max - min).Length() * 0.5f,
                        X0 = -max.X,
                        X1 = -min.X,
                        Z0 = min.Z,
                        Z1 = max.Z,
                    };
                }
            tiles[k] = tile;
        }
        var work = new Planting();
        foreach (var tile in tiles)
            foreach (var patch in tile.Patches) patch.Work = work;
        _covers[t] = (t.Version, origin, tiles, work);
        var order = new List<(float Distance, Patch Patch)>();
        foreach (var tile in tiles)
            foreach (var patch in tile.Patches) order.Add((Vector3.Distance(patch.Centre, eye), patch));
        order.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        StartPlanting(t, t.cover!, order, work);
        return tiles;
    }

    // apart from CoverOf: a lambda there would make its captures at every call, not only this one
    private static void StartPlanting(Terrain t, ITerrainCover cover, List<(float Distance, Patch Patch)> order, Planting work) =>
        // the ground and its paint are only read, and neither changes while it stands
        new Thread(() => PlantAll(t, cover, order, work)) { IsBackground = true, Name = "cover", Priority = ThreadPriority.BelowNormal }.Start();

    /// <summary>The worker: every patch of a ground, in the order given, until it is told to stop.</summary>
    private static void PlantAll(Terrain t, ITerrainCover cover, List<(float Distance, Patch Patch)> order, Planting work)
    {
        var placed = new List<PlacedPlant>(1024);
        var blades = new List<(float Rank, Matrix4x4 M)>(1024);
        var stones = new List<(float Rank, Matrix4x4 M)>(256);
        try
        {
            for (int i = 0; i < order.Count && !work.Stopped; i++)
            {
                var patch = order[i].Patch;
                placed.Clear();
                blades.Clear();
                stones.Clear();
                CoverPlacer.Place(t, cover, patch.X0, patch.Z0, patch.X1, patch.Z1, placed);
                for (int k = 0; k < placed.Count; k++) AddPlant(placed[k], blades, stones);
                patch.Blades = Ranked(blades);
                patch.Stones = Ranked(stones);
                patch.Built = true;
            }
        }
        catch (Exception)
        {
            // a ground that cannot be read is drawn bare rather than bringing the game down
        }
    }

    private static void AddPlant(in PlacedPlant p, List<(float Rank, Matrix4x4 M)> blades, List<(float Rank, Matrix4x4 M)> stones)
    {
        var plant = p.Plant;
        var ground = p.Ground;
        var at = p.At;
        float size = p.Size, shade = p.Shade, rank = p.Rank;
        var turn = Matrix4x4.CreateRotationY(p.Yaw);
        float height = plant.Height * size;
        switch (plant.Shape)
        {
            case CoverShape.Pebble:
            {
                var m = Matrix4x4.CreateScale(height, height * 0.45f, height * 0.8f) * turn * Matrix4x4.CreateTranslation(at - new Vector3(0f, height * 0.08f, 0f));
                stones.Add((rank, RlMath.ToRaylibInstance(m, Tinted(PColor.Lerp(ground, plant.Color, 0.75f), shade))));
                break;
            }
            case CoverShape.Flower:
            {
                // a small tuft of the ground's green with the bloom on top
                var stem = Matrix4x4.CreateScale(height * 0.35f, height, height * 0.35f) * turn * Matrix4x4.CreateTranslation(at);
                blades.Add((rank, RlMath.ToRaylibInstance(stem, Tinted(ground * 1.1f, shade))));
                float b = 0.11f * size;
                var bloom = Matrix4x4.CreateScale(b, b * 0.6f, b) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, height * 0.92f, 0f));
                stones.Add((rank, RlMath.ToRaylibInstance(bloom, Tinted(plant.Color, 1f))));
                break;
            }
            case CoverShape.Reed:
            {
                var m = Matrix4x4.CreateScale(height * 0.22f, height, height * 0.22f) * turn * Matrix4x4.CreateTranslation(at);
                blades.Add((rank, RlMath.ToRaylibInstance(m, Tinted(PColor.Lerp(ground, plant.Color, 0.7f), shade))));
                break;
            }
            default:
            {
                var m = Matrix4x4.CreateScale(height * 0.75f, height, height * 0.75f) * turn * Matrix4x4.CreateTranslation(at);
                blades.Add((rank, RlMath.ToRaylibInstance(m, Tinted(PColor.Lerp(ground, plant.Color, 0.5f), shade))));
                break;
            }
        }
    }

    private static PColor Tinted(PColor c, float shade) => new(Math.Clamp(c.r * shade, 0f, 1f), Math.Clamp(c.g * shade, 0f, 1f), Math.Clamp(c.b * shade, 0f, 1f), 1f);

    private static Matrix4x4[] Ranked(List<(float Rank, Matrix4x4 M)> plants)
    {
        plants.Sort(static (a, b) => a.Rank.CompareTo(b.Rank));
        var into = new Matrix4x4[plants.Count];
        for (int i = 0; i < into.Length; i++) into[i] = plants[i].M;
        return into;
    }

    /// <summary>A tuft: five blades leaning out from a point, a unit high.</summary>
    private static Mesh BladeMesh()
    {
        var b = new UnitMeshes.Builder();
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5f + 0.3f * (k & 1);
            var out1 = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-out1.Z, 0f, out1.X) * 0.09f;
            float lean = 0.25f + 0.2f * (k % 3);
            float top = 0.75f + 0.25f * ((k * 3) % 5) / 4f;
            var n = Vector3.Normalize(Vector3.UnitY + out1 * 0.3f);
            int p = b.Vertex(out1 * 0.08f - side, n);
            int q = b.Vertex(out1 * 0.08f + side, n);
            int r = b.Vertex(out1 * lean + new Vector3(0f, top, 0f), n);
            b.Triangle(p, q, r);
        }
        return b.Upload();
    }

    /// <summary>A stone: a low five-sided cap, a unit across and high.</summary>
    private static Mesh StoneMesh()
    {
        var b = new UnitMeshes.Builder();
        var top = new Vector3(0.08f, 1f, -0.05f);
        for (int k = 0; k < 5; k++)
        {
            float a0 = k * MathF.Tau / 5f, a1 = (k + 1) * MathF.Tau / 5f;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0f, MathF.Sin(a1) * 0.5f);
            var n = Vector3.Cross(p1 - p0, top - p0);
            if (n.Y < 0f) n = -n;
            b.Triangle(b.Vertex(p0, n), b.Vertex(p1, n), b.Vertex(top, n));
        }
        return b.Upload();
    }

    private void ReleaseStaleCover()
    {
        _coverScratch.Clear();
        foreach (var (t, _) in _covers)
            if (!t.IsAlive) _coverScratch.Add(t);
        for (int i = 0; i < _coverScratch.Count; i++)
        {
            _covers[_coverScratch[i]].Work.Stopped = true;
            _covers.Remove(_coverScratch[i]);
        }
        _coverScratch.Clear();
    }

    private void DisposeCover()
    {
        foreach (var (_, c) in _covers) c.Work.Stopped = true;
        _covers.Clear();
        foreach (var patch in _bakedPatches) Unbake(patch);
        _bakedPatches.Clear();
        Raylib.UnloadMesh(_bladeMesh);
        Raylib.UnloadMesh(_stoneMesh);
        Raylib.UnloadShader(_coverShader);
    }
}

/// <summary>
/// The cover's shader: the plants come placed and lit, each corner with its plant's root; they
/// sway in the wind, shrink away towards their root at the edge of the reach, and are fogged.
/// </summary>
internal static class CoverShaders
{
    public const string Vertex = """
        #version 330
        // where the corner is, and how tall its plant stands
        in vec4 vertexTangent;
        // its plant's root
        in vec4 vertexBoneWeights;
        // its colour lit, halved
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float time;
        // how far it reaches, and where it starts to shrink
        uniform vec2 reach;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        """ + ShaderSnippets.LightAndFog + """
        void main()
        {
            vec3 root = vertexBoneWeights.xyz;
            float tall = max(vertexTangent.w, 0.0001);
            // how high up the plant the corner is, 0 at the root and 1 at the tip
            float h = (vertexTangent.y - root.y) / tall;
            float fade = smoothstep(reach.x, reach.y, length(root - viewPos));
            vec3 world = root + (vertexTangent.xyz - root) * fade;
            // the tips sway, the roots stay put
            float wave = sin(time * 1.7 + root.x * 0.35 + root.z * 0.27) + 0.4 * sin(time * 3.1 + root.z * 0.8);
            world.xz += vec2(0.07, 0.04) * wave * h * h * tall;
            vec3 tinted = vertexColor.rgb * 2.0 * colDiffuse.rgb;
            vec4 fog = fogAt(world);
            fragColor = vec4(mix(tinted, fog.rgb, fog.a), colDiffuse.a);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;
}
