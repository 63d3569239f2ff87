using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;
using Silverback.Platform.World;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The ground cover: tufts, flowers, pebbles and reeds a terrain's <see cref="ITerrainCover"/>
/// grows, drawn near the camera in two instanced calls (blades, stones). Each terrain tile is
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
    }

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
    private Material _coverMaterial;
    private int _coverTime, _coverReach;
    private Matrix4x4[] _bladesFrame = new Matrix4x4[4096], _stonesFrame = new Matrix4x4[1024];

    private void InitCover()
    {
        _bladeMesh = BladeMesh();
        _stoneMesh = StoneMesh();
        _coverShader = Raylib.LoadShaderFromMemory(CoverShaders.Vertex, Shaders.LitFragment);
        _coverShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_coverShader, "mvp");
        _coverShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_coverShader, "instanceTransform");
        _coverU = new ShaderUniforms(_coverShader);
        _coverTime = Raylib.GetShaderLocation(_coverShader, "time");
        _coverReach = Raylib.GetShaderLocation(_coverShader, "reach");
        _coverMaterial = Raylib.LoadMaterialDefault();
        _coverMaterial.Shader = _coverShader;
    }

    private void DrawCover(Runtime rt, in Frustum frustum)
    {
        if (Cover <= 0f || !Raylib.IsShaderValid(_coverShader)) return;
        float share = Math.Clamp(Cover, 0f, 1f);
        float reach = CoverReach;
        var eye = RlMath.Mirror(frustum.Position);
        int blades = 0, stones = 0;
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
                    Gather(patch.Blades, share, ref _bladesFrame, ref blades);
                    Gather(patch.Stones, share, ref _stonesFrame, ref stones);
                }
            }
        }
        if (blades + stones == 0) return;

        float time = (float)(rt.Time.unscaledTimeAsDouble % 1000.0);
        var range = new Vector2(reach, reach * 0.62f);
        Raylib.SetShaderValue(_coverShader, _coverTime, &time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_coverShader, _coverReach, &range, ShaderUniformDataType.Vec2);
        _coverMaterial.Maps[0].Color = Raylib_cs.Color.White;
        // blades are seen from both sides
        Rlgl.DisableBackfaceCulling();
        if (Record is { } record)
        {
            (record.CoverReach, record.CoverTime) = (range, time);
            if (blades > 0) record.Cover.Add((_bladeMesh, _bladesFrame[..blades], true));
            if (stones > 0) record.Cover.Add((_stoneMesh, _stonesFrame[..stones], false));
        }
        if (blades > 0)
        {
            Raylib.DrawMeshInstanced(_bladeMesh, _coverMaterial, _bladesFrame, blades);
            DrawCalls++;
            TrianglesDrawn += blades * _bladeMesh.TriangleCount;
        }
        Rlgl.EnableBackfaceCulling();
        if (stones > 0)
        {
            Raylib.DrawMeshInstanced(_stoneMesh, _coverMaterial, _stonesFrame, stones);
            DrawCalls++;
            TrianglesDrawn += stones * _stoneMesh.TriangleCount;
        }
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
        var ground = _terrainMeshes.TryGetValue(t, out var meshes) ? meshes.Tiles : TerrainMesh.Build(t);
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
        Raylib.UnloadMesh(_bladeMesh);
        Raylib.UnloadMesh(_stoneMesh);
        Raylib.UnloadShader(_coverShader);
    }
}

/// <summary>The cover's shader: instanced like the parts, swaying in the wind, shrinking away at the edge of its reach.</summary>
internal static class CoverShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float time;
        // how far it reaches, and where it starts to shrink
        uniform vec2 reach;
        out vec4 fragColor;
        out vec4 fragFog;
        """ + ShaderSnippets.LightAndFog + ShaderSnippets.Grade + """
        void main()
        {
            mat4 m = instanceTransform;
            vec3 base = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 root = m[3].xyz;
            float fade = smoothstep(reach.x, reach.y, length(root - viewPos));
            vec4 world = m * vec4(vertexPosition * fade, 1.0);
            // the tips sway, the roots stay put
            float h = vertexPosition.y;
            float wave = sin(time * 1.7 + root.x * 0.35 + root.z * 0.27) + 0.4 * sin(time * 3.1 + root.z * 0.8);
            world.xz += vec2(0.07, 0.04) * wave * h * h * length(m[1].xyz);
            // lit much as the ground under it, darker down among the blades
            vec3 n = normalize(mix(vec3(0.0, 1.0, 0.0), normalize(mat3(m) * vertexNormal), 0.35));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 c = base * (0.7 + 0.45 * h) * (ambient * 1.05 + lightColor * diffuse);
            fragColor = vec4(graded(c), 1.0);
            fragFog = fogAt(world.xyz);
            gl_Position = mvp * world;
        }
        """;
}
