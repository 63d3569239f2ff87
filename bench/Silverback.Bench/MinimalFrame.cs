using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Platform.Engine;
using PCamera = Silverback.Platform.Engine.Camera;
using RlColor = Raylib_cs.Color;

namespace Silverback.Bench;

/// <summary>
/// The floor to measure our frame against: a program of its own that draws the picture of one
/// frozen frame with the least work. At capture it takes what our renderer drew that frame (the
/// same ground tiles, props, parts, sculpted creatures and shadows, at the same detail, so the
/// same triangles cover the same pixels) and bakes it into a few static meshes: placed, the
/// creatures already skinned, everything already lit and fogged in its vertex colours, the way
/// our shaders light it. A frame is then the sky, a handful of draw calls with Raylib's plain
/// shader and the same UI. Only what our picture lights per pixel, the creatures and the water,
/// is drawn with our per-pixel formulas (a colour worked out at the vertices would be another
/// picture), from vertices placed, skinned and fogged here; no other drawing code is shared
/// with the game's renderer.
/// </summary>
internal sealed unsafe class MinimalFrame : IDisposable
{
    private readonly List<Mesh> _ground = new();
    private readonly List<Mesh> _opaque = new();
    private readonly List<Mesh> _shadow = new();
    private readonly List<Mesh> _halo = new();
    private readonly List<Mesh> _cover = new();
    // the creatures and the water are lit per pixel in our picture, which no colour worked out at the
    // vertices matches: they are drawn with our per-pixel formulas, from vertices placed, skinned and
    // fogged here (the creatures by tint, which the shader reads as ours does)
    private readonly List<(Material Material, List<Mesh> Meshes)> _creatures = new();
    private readonly List<(Texture2D Depth, Matrix4x4 Placed, Vector4 Colour, float Glow)> _waters = new();
    private Shader _creatureShader, _waterShader;
    private Material _waterMaterial;
    private Mesh _plane;
    private int _waterColourLoc, _waterGlowLoc;
    // the billboards, by texture and by whether they add their light; the textures are the game's
    private readonly List<(Texture2D Texture, bool Glows, Material Material, List<Batch> Batches, List<Mesh> Meshes)> _sprites = new();
    private Material _material, _shadowMaterial;
    private Texture2D _spot;
    private float _near, _far;
    private Camera3D _cam;
    private Runtime _rt = null!;
    private RenderTexture2D _target;
    private readonly int _w, _h;

    public int Triangles { get; private set; }
    public int DrawCalls => _ground.Count + _opaque.Count + _cover.Count + _shadow.Count + _halo.Count + _waters.Count
        + _creatures.Sum(x => x.Meshes.Count) + _sprites.Sum(x => x.Meshes.Count);

    private MinimalFrame(int w, int h)
    {
        _w = w;
        _h = h;
        _material = Raylib.LoadMaterialDefault();
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _spot = SoftSpot();
        Raylib.SetMaterialTexture(ref _shadowMaterial, MaterialMapIndex.Albedo, _spot);
        _creatureShader = Raylib.LoadShaderFromMemory(CreatureVertex, CreatureShader.Fragment);
        _waterShader = Raylib.LoadShaderFromMemory(WaterShaders.Vertex, WaterShaders.Fragment);
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _waterShader;
        _waterColourLoc = Raylib.GetShaderLocation(_waterShader, "waterColor");
        _waterGlowLoc = Raylib.GetShaderLocation(_waterShader, "glow");
        _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>The creatures' vertices come placed and skinned, their fog worked out (riding in the tangent): the least a vertex can do.</summary>
    private const string CreatureVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragFog;
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragFog = vertexTangent;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The light, haze, mist and grade of the frame into a shader of ours, as our renderer sets them.</summary>
    private static void SetLight(Shader s, FrameRecord r)
    {
        void V3(string name, Vector3 v)
        {
            int loc = Raylib.GetShaderLocation(s, name);
            if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
        }
        void F(string name, float f)
        {
            int loc = Raylib.GetShaderLocation(s, name);
            if (loc >= 0) Raylib.SetShaderValue(s, loc, &f, ShaderUniformDataType.Float);
        }
        V3("lightDir", r.LightDir);
        V3("lightColor", r.LightColor);
        V3("ambient", r.Ambient);
        V3("viewPos", r.View);
        V3("fogColor", r.FogColor);
        var range = r.FogRange;
        int rl = Raylib.GetShaderLocation(s, "fogRange");
        if (rl >= 0) Raylib.SetShaderValue(s, rl, &range, ShaderUniformDataType.Vec2);
        F("fogOn", r.Fog ? 1f : 0f);
        V3("mist", r.Mist);
        F("mistAtEye", ShaderSnippets.MistAtEye(r.Mist, r.View));
        V3("mistColor", r.MistColor);
        V3("gradeGain", new Vector3(r.Grade.Gain.r, r.Grade.Gain.g, r.Grade.Gain.b));
        V3("gradeLift", new Vector3(r.Grade.Lift.r, r.Grade.Lift.g, r.Grade.Lift.b));
        F("gradeSat", r.Grade.Saturation);
        F("glowPass", 0f);
    }

    /// <summary>Bakes the frame our renderer drew into <paramref name="drawn"/>, for a world drawn at w x h pixels.</summary>
    public static MinimalFrame Capture(Runtime rt, FrameRecord drawn, int w, int h, float drawDistance)
    {
        var f = new MinimalFrame(w, h);
        f.Bake(rt, drawn, drawDistance);
        return f;
    }

    /// <summary>A soft round spot, white, its alpha falling off to the rim: the shadows' shape.</summary>
    private static Texture2D SoftSpot()
    {
        const int n = 64;
        var img = Raylib.GenImageColor(n, n, new RlColor(0, 0, 0, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float q = Math.Clamp(1f - (u * u + v * v), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new RlColor((byte)255, (byte)255, (byte)255, (byte)(q * q * 255)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Our shaders' light, worked out here once a vertex, in the drawing library's space.</summary>
    private sealed class Lit(FrameRecord r)
    {
        public RlColor Plain(Vector3 baseColour, float alpha, Vector3 n, Vector3 p) => Final(Graded(Light(baseColour, n)), alpha, p);

        public Vector3 Light(Vector3 b, Vector3 n)
        {
            float diffuse = MathF.Max(Vector3.Dot(n, -r.LightDir), 0f);
            float sky = 0.5f + 0.5f * n.Y;
            return b * (r.Ambient * (0.75f + 0.35f * sky) + r.LightColor * diffuse);
        }

        public Vector3 Graded(Vector3 c)
        {
            var g = r.Grade;
            float grey = Vector3.Dot(c, new Vector3(0.2126f, 0.7152f, 0.0722f));
            return (new Vector3(grey) + (c - new Vector3(grey)) * g.Saturation) * new Vector3(g.Gain.r, g.Gain.g, g.Gain.b) + new Vector3(g.Lift.r, g.Lift.g, g.Lift.b);
        }

        /// <summary>The haze and the low mist between the eye and a point: their colour, and how much of it.</summary>
        public (Vector3 Colour, float Amount) FogAt(Vector3 p)
        {
            var ray = p - r.View;
            float d = ray.Length();
            float far = r.Fog ? Math.Clamp((d - r.FogRange.X) / MathF.Max(r.FogRange.Y - r.FogRange.X, 0.001f), 0f, 1f) : 0f;
            float low = 0f;
            if (r.Mist.X > 0f)
            {
                float dy = ray.Y * r.Mist.Y;
                float along = MathF.Abs(dy) > 0.0001f ? (1f - MathF.Exp(-dy)) / dy : 1f;
                float depth = r.Mist.X * d * MathF.Exp(-r.Mist.Y * (r.View.Y - r.Mist.Z)) * along;
                low = 1f - MathF.Exp(-MathF.Min(depth, 20f));
            }
            float f = 1f - (1f - far) * (1f - low);
            return (Vector3.Lerp(r.FogColor, r.MistColor, low / MathF.Max(far + low, 0.0001f)), f);
        }

        public RlColor Faded(Vector3 c, float alpha, Vector3 p) => Bytes(c * (1f - FogAt(p).Amount), alpha);

        private static RlColor Bytes(Vector3 c, float alpha)
        {
            c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
            return new RlColor((byte)(c.X * 255f + 0.5f), (byte)(c.Y * 255f + 0.5f), (byte)(c.Z * 255f + 0.5f), (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));
        }

        public RlColor Final(Vector3 c, float alpha, Vector3 p)
        {
            var (fog, amount) = FogAt(p);
            return Bytes(Vector3.Lerp(c, fog, amount), alpha);
        }

        /// <summary>Ground cover at one point: lit much as the ground under it, darker down among the blades.</summary>
        public RlColor Cover(Vector3 colour, float height, Vector3 n, Vector3 p)
        {
            float diffuse = MathF.Max(Vector3.Dot(n, -r.LightDir), 0f);
            return Final(Graded(colour * (0.7f + 0.45f * height) * (r.Ambient * 1.05f + r.LightColor * diffuse)), 1f, p);
        }
    }

    /// <summary>Vertices in the drawing library's space, their colours final.</summary>
    private sealed class Batch
    {
        public readonly List<Vector3> P = new();
        public readonly List<RlColor> C = new();
        public readonly List<Vector2> T = new();
        public readonly List<Vector3> N = new();
        // the fog's colour and amount, for the creatures' pixels
        public readonly List<Vector4> F = new();
        public readonly List<ushort> I = new();
    }

    private void Bake(Runtime rt, FrameRecord drawn, float drawDistance)
    {
        var cam = PCamera.Rendering(rt)!;
        var eye = cam.transform.position;
        var rot = cam.transform.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        _cam = new Camera3D(RlMath.Mirror(eye), RlMath.Mirror(eye + fwd), RlMath.Mirror(up), cam.fieldOfView, CameraProjection.Perspective);
        _near = MathF.Max(0.01f, cam.nearClipPlane);
        _far = MathF.Max(cam.nearClipPlane + 1f, MathF.Min(cam.farClipPlane, drawDistance));

        _rt = rt;

        var lit = new Lit(drawn);
        var opaque = new List<Batch> { new() };
        var shadow = new List<Batch> { new() };
        var halo = new List<Batch> { new() };
        var cover = new List<Batch> { new() };
        Batch Room(List<Batch> list, int verts)
        {
            if (list[^1].P.Count + verts > 65000) list.Add(new Batch());
            return list[^1];
        }

        // the ground: each triangle whole in the shade of its last vertex (lit as the tile was
        // made, halved), the fog at each corner
        var ground = new List<Batch> { new() };
        foreach (var tile in drawn.Tiles)
        {
            var c = tile.ColorsAs<RlColor>();
            var idx = tile.IndicesAs<ushort>();
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var b = Room(ground, 3);
                int last = idx[t + 2];
                var shade = Rgb(c[last]) * 2f;
                int i0 = b.P.Count;
                for (int k = 0; k < 3; k++)
                {
                    var p = VertexSlots.Place(tile, idx[t + k]);
                    b.P.Add(p);
                    b.C.Add(lit.Final(shade, c[last].A / 255f, p));
                    b.I.Add((ushort)(i0 + k));
                }
            }
        }

        // the baked props, lit at their vertices as they were baked (halved)
        foreach (var mesh in drawn.Statics)
        {
            var c = mesh.ColorsAs<RlColor>();
            var b = Room(opaque, mesh.VertexCount);
            int i0 = b.P.Count;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var p = VertexSlots.Place(mesh, i);
                b.P.Add(p);
                b.C.Add(lit.Final(Rgb(c[i]) * 2f, c[i].A / 255f, p));
            }
            foreach (var k in mesh.IndicesAs<ushort>()) b.I.Add((ushort)(i0 + k));
        }

        // the parts: each unit shape placed by its instance, its colour from the instance's spare row
        foreach (var (unit, instance) in drawn.Parts)
        {
            var (place, colour) = Placement(instance);
            var s2 = new Vector3(new Vector3(place.M11, place.M12, place.M13).LengthSquared(), new Vector3(place.M21, place.M22, place.M23).LengthSquared(), new Vector3(place.M31, place.M32, place.M33).LengthSquared());
            s2 = Vector3.Max(s2, new Vector3(1e-8f));
            var v = unit.VerticesAs<Vector3>();
            var n = unit.NormalsAs<Vector3>();
            var b = Room(opaque, v.Length);
            int i0 = b.P.Count;
            for (int i = 0; i < v.Length; i++)
            {
                var p = Vector3.Transform(v[i], place);
                b.P.Add(p);
                b.C.Add(lit.Plain(new Vector3(colour.X, colour.Y, colour.Z), colour.W, Vector3.Normalize(Vector3.TransformNormal(n[i] / s2, place)), p));
            }
            foreach (var k in unit.IndicesAs<ushort>()) b.I.Add((ushort)(i0 + k));
        }

        // the creatures: skinned here once, in the game's space, and mirrored on the way in; the
        // shader lights each pixel as ours does, the tint its material's colour as ours
        var creatures = new Dictionary<RlColor, List<Batch>>();
        foreach (var (mesh, bones, world, tint) in drawn.Creatures)
        {
            var key = RlMath.ToRl(tint);
            if (!creatures.TryGetValue(key, out var group)) creatures[key] = group = new List<Batch> { new() };
            var b = Room(group, mesh.Positions.Length);
            int i0 = b.P.Count;
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                var id = mesh.BoneIds[i];
                var w = mesh.Weights[i];
                var skin = bones[(int)(id.X + 0.5f)] * w.X + bones[(int)(id.Y + 0.5f)] * w.Y + bones[(int)(id.Z + 0.5f)] * w.Z + bones[(int)(id.W + 0.5f)] * w.W;
                var m = skin * world;
                var p = RlMath.Mirror(Vector3.Transform(mesh.Positions[i], m));
                var n = RlMath.Mirror(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], m)));
                // as the colours went to GL, a byte a channel
                var c = mesh.Colors[i];
                b.P.Add(p);
                b.N.Add(n);
                b.C.Add(new RlColor(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W)));
                var (fog, amount) = lit.FogAt(p);
                b.F.Add(new Vector4(fog, amount));
            }
            foreach (var k in mesh.Indices) b.I.Add((ushort)(i0 + k));
        }
        if (creatures.Count > 0) SetLight(_creatureShader, drawn);
        foreach (var (tint, group) in creatures)
        {
            var material = Raylib.LoadMaterialDefault();
            material.Shader = _creatureShader;
            material.Maps[0].Color = tint;
            var meshes = new List<Mesh>();
            foreach (var b in group) Upload(b, meshes);
            _creatures.Add((material, meshes));
        }

        // ground cover: each blade and stone placed, shrunk with distance, swayed as the clock stood
        foreach (var (mesh, instances, twoSided) in drawn.Cover)
        {
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var idx = mesh.IndicesAs<ushort>();
            foreach (var instance in instances)
            {
                var (place, colour) = Placement(instance);
                var root = place.Translation;
                var reach = drawn.CoverReach;
                float fade = Smooth(reach.X, reach.Y, Vector3.Distance(root, drawn.View));
                float wave = MathF.Sin(drawn.CoverTime * 1.7f + root.X * 0.35f + root.Z * 0.27f) + 0.4f * MathF.Sin(drawn.CoverTime * 3.1f + root.Z * 0.8f);
                float tall = new Vector3(place.M21, place.M22, place.M23).Length();
                var b = Room(twoSided ? cover : opaque, v.Length);
                int i0 = b.P.Count;
                for (int i = 0; i < v.Length; i++)
                {
                    float h = v[i].Y;
                    var p = Vector3.Transform(v[i] * fade, place);
                    p.X += 0.07f * wave * h * h * tall;
                    p.Z += 0.04f * wave * h * h * tall;
                    var nn = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, Vector3.Normalize(Vector3.TransformNormal(n[i], place)), 0.35f));
                    b.P.Add(p);
                    b.C.Add(lit.Cover(new Vector3(colour.X, colour.Y, colour.Z), h, nn, p));
                }
                foreach (var k in idx) b.I.Add((ushort)(i0 + k));
            }
        }

        // the shadows: the same squares, their colour fogged, their shape from a soft spot; the
        // pools' halos are such squares too, added
        var square = drawn.ShadowMesh;
        if (square.VertexCount > 0)
        {
            var sv = square.VerticesAs<Vector3>();
            var st = square.TexCoordsAs<Vector2>();
            var si = square.IndicesAs<ushort>();
            foreach (var (instance, into) in drawn.Shadows.Select(x => (x, shadow)).Concat(drawn.PoolHalos.Select(x => (x, halo))))
            {
                var (place, colour) = Placement(instance);
                var b = Room(into, sv.Length);
                int i0 = b.P.Count;
                for (int i = 0; i < sv.Length; i++)
                {
                    var p = Vector3.Transform(sv[i], place);
                    b.P.Add(p);
                    b.T.Add(st[i]);
                    // added light fades into the fog instead of taking its colour
                    b.C.Add(into == halo ? lit.Faded(new Vector3(colour.X, colour.Y, colour.Z), colour.W, p) : lit.Final(new Vector3(colour.X, colour.Y, colour.Z), colour.W, p));
                }
                foreach (var k in si) b.I.Add((ushort)(i0 + k));
            }
        }

        // water: the pools as our water shader drew them, every pixel rippled, lit and fogged
        _waters.AddRange(drawn.Waters);
        if (_waters.Count > 0)
        {
            SetLight(_waterShader, drawn);
            float time = drawn.WaterTime;
            var sky = drawn.WaterSky;
            Raylib.SetShaderValue(_waterShader, Raylib.GetShaderLocation(_waterShader, "time"), &time, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_waterShader, Raylib.GetShaderLocation(_waterShader, "skyColor"), &sky, ShaderUniformDataType.Vec3);
            Triangles += 2 * _waters.Count;
        }

        // billboards and particles: upright squares turned to the camera, each shape's texture a batch
        var right = Vector3.Normalize(Vector3.Cross(_cam.Target - _cam.Position, Vector3.UnitY));
        foreach (var (texture, at, size, colour, glows) in drawn.Billboards)
        {
            int k = _sprites.FindIndex(x => x.Texture.Id == texture.Id && x.Glows == glows);
            if (k < 0)
            {
                var material = Raylib.LoadMaterialDefault();
                Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, texture);
                _sprites.Add((texture, glows, material, new List<Batch> { new() }, new List<Mesh>()));
                k = _sprites.Count - 1;
            }
            var b = Room(_sprites[k].Batches, 4);
            int i0 = b.P.Count;
            var r = right * (size.X * 0.5f);
            var u = Vector3.UnitY * (size.Y * 0.5f);
            b.P.Add(at - r + u); b.T.Add(new Vector2(0f, 0f));
            b.P.Add(at - r - u); b.T.Add(new Vector2(0f, 1f));
            b.P.Add(at + r - u); b.T.Add(new Vector2(1f, 1f));
            b.P.Add(at + r + u); b.T.Add(new Vector2(1f, 0f));
            for (int c = 0; c < 4; c++) b.C.Add(colour);
            Quad(b, i0, i0 + 1, i0 + 2, i0 + 3, _cam.Position - at);
        }

        foreach (var b in ground) Upload(b, _ground);
        foreach (var b in opaque) Upload(b, _opaque);
        foreach (var sprite in _sprites)
            foreach (var b in sprite.Batches) Upload(b, sprite.Meshes);
        foreach (var b in shadow) Upload(b, _shadow);
        foreach (var b in halo) Upload(b, _halo);
        foreach (var b in cover) Upload(b, _cover);
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float x) => (byte)(Math.Clamp(x, 0f, 1f) * 255f + 0.5f);


    private static Vector3 Rgb(RlColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>An instance as the shaders read it: the transform of a point (its spare row cleared) and the colour from that row.</summary>
    private static (Matrix4x4 Place, Vector4 Colour) Placement(Matrix4x4 instance)
    {
        var colour = new Vector4(instance.M41, instance.M42, instance.M43, instance.M44);
        instance.M41 = instance.M42 = instance.M43 = 0f;
        instance.M44 = 1f;
        // the library's matrices act on column vectors: transposed, they act on ours
        return (Matrix4x4.Transpose(instance), colour);
    }

    private static void Quad(Batch b, int a, int c, int d, int e, Vector3 outward)
    {
        Face(b, a, c, d, outward);
        Face(b, a, d, e, outward);
    }

    /// <summary>One triangle, wound anticlockwise seen from <paramref name="outward"/>: its front.</summary>
    private static void Face(Batch b, int a, int c, int d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b.P[c] - b.P[a], b.P[d] - b.P[a]), outward) < 0f) (c, d) = (d, c);
        b.I.Add((ushort)a); b.I.Add((ushort)c); b.I.Add((ushort)d);
    }

    private void Upload(Batch b, List<Mesh> into)
    {
        if (b.I.Count == 0) return;
        var mesh = new Mesh { VertexCount = b.P.Count, TriangleCount = b.I.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        bool textured = b.T.Count == b.P.Count;
        if (textured) mesh.AllocTexCoords();
        if (b.N.Count == b.P.Count) mesh.AllocNormals();
        if (b.F.Count == b.P.Count) mesh.AllocTangents();
        var v = mesh.VerticesAs<Vector3>();
        var c = mesh.ColorsAs<RlColor>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < b.P.Count; i++)
        {
            v[i] = b.P[i];
            c[i] = b.C[i];
        }
        if (textured)
        {
            var t = mesh.TexCoordsAs<Vector2>();
            for (int i = 0; i < b.T.Count; i++) t[i] = b.T[i];
        }
        if (b.N.Count == b.P.Count)
        {
            var n = mesh.NormalsAs<Vector3>();
            for (int i = 0; i < b.N.Count; i++) n[i] = b.N[i];
        }
        if (b.F.Count == b.P.Count)
        {
            var f = mesh.TangentsAs<Vector4>();
            for (int i = 0; i < b.F.Count; i++) f[i] = b.F[i];
        }
        for (int i = 0; i < b.I.Count; i++) idx[i] = b.I[i];
        Raylib.UploadMesh(ref mesh, false);
        into.Add(mesh);
        Triangles += mesh.TriangleCount;
    }

    /// <summary>The world into the back buffer (or into a target of the world's size, stretched over the window).</summary>
    public void DrawWorld()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        bool scaled = _w != sw || _h != sh;
        if (scaled)
        {
            if (_target.Id == 0)
            {
                _target = Raylib.LoadRenderTexture(_w, _h);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(_target);
        }
        // the sky is a handful of flat shapes in 2D: painted as the game paints it, the same on both sides
        SkyRenderer.Draw(_rt, _w, _h);
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_cam);
        for (int i = 0; i < _ground.Count; i++) Raylib.DrawMesh(_ground[i], _material, Matrix4x4.Identity);
        // started on as ours is: the same schedule, so the floor stays the floor
        GlFlush.Now();
        for (int i = 0; i < _opaque.Count; i++) Raylib.DrawMesh(_opaque[i], _material, Matrix4x4.Identity);
        foreach (var (material, meshes) in _creatures)
            for (int i = 0; i < meshes.Count; i++) Raylib.DrawMesh(meshes[i], material, Matrix4x4.Identity);
        // blades are seen from both sides
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _cover.Count; i++) Raylib.DrawMesh(_cover[i], _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _shadow.Count; i++) Raylib.DrawMesh(_shadow[i], _shadowMaterial, Matrix4x4.Identity);
        foreach (var (depth, placed, colour, glow) in _waters)
        {
            var c = colour;
            float g = glow;
            Raylib.SetShaderValue(_waterShader, _waterColourLoc, &c, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_waterShader, _waterGlowLoc, &g, ShaderUniformDataType.Float);
            Raylib.SetMaterialTexture(ref _waterMaterial, MaterialMapIndex.Albedo, depth);
            Raylib.DrawMesh(_plane, _waterMaterial, placed);
        }
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < _halo.Count; i++) Raylib.DrawMesh(_halo[i], _shadowMaterial, Matrix4x4.Identity);
        Raylib.EndBlendMode();
        for (int pass = 0; pass < 2; pass++)
        {
            // what glows adds its light, after what merely covers
            if (pass == 1) Raylib.BeginBlendMode(BlendMode.Additive);
            foreach (var s in _sprites)
                if (s.Glows == (pass == 1))
                    for (int i = 0; i < s.Meshes.Count; i++) Raylib.DrawMesh(s.Meshes[i], s.Material, Matrix4x4.Identity);
            if (pass == 1) Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01f, 1000f);
        if (scaled)
        {
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, RlColor.White);
        }
    }

    public void Dispose()
    {
        foreach (var m in _ground) Raylib.UnloadMesh(m);
        foreach (var m in _opaque) Raylib.UnloadMesh(m);
        foreach (var m in _shadow) Raylib.UnloadMesh(m);
        foreach (var m in _halo) Raylib.UnloadMesh(m);
        foreach (var m in _cover) Raylib.UnloadMesh(m);
        foreach (var (material, meshes) in _creatures)
        {
            foreach (var m in meshes) Raylib.UnloadMesh(m);
            // the shader is the frame's own, unloaded below
            Raylib.MemFree(material.Maps);
        }
        _ground.Clear();
        _opaque.Clear();
        _shadow.Clear();
        _creatures.Clear();
        _waters.Clear();
        Raylib.MemFree(_waterMaterial.Maps);
        Raylib.UnloadShader(_creatureShader);
        Raylib.UnloadShader(_waterShader);
        Raylib.UnloadMesh(_plane);
        foreach (var s in _sprites)
            foreach (var m in s.Meshes) Raylib.UnloadMesh(m);
        _sprites.Clear();
        Raylib.UnloadTexture(_spot);
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
    }
}
