using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;
using PCamera = Silverback.Platform.Engine.Camera;
using PColor = Silverback.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Silverback.Bench;

/// <summary>
/// The floor to measure our frame against: a program of its own that draws the picture of one
/// frozen moment with the least work. At capture it reads the world (camera, sun, fog, terrain
/// heights, posed parts, water) and bakes everything in view into a few static meshes, already
/// in place and already lit (light and fog in the vertex colours, the way our shader computes
/// them), each primitive tessellated by its size on the screen. A frame is then the sky, a
/// handful of draw calls with Raylib's plain shader and the same UI. It shares no drawing code
/// with the game's renderer.
/// </summary>
internal sealed unsafe class MinimalFrame : IDisposable
{
    private readonly List<Mesh> _opaque = new();
    private readonly List<Mesh> _clear = new();
    private Material _material;
    private Camera3D _cam;
    private RlColor _sky, _horizon;
    private RenderTexture2D _target;
    private readonly int _w, _h;

    public int Triangles { get; private set; }
    public int DrawCalls => _opaque.Count + _clear.Count;

    private MinimalFrame(int w, int h)
    {
        _w = w;
        _h = h;
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Bakes the world of <paramref name="rt"/> as it stands, for a world drawn at w x h pixels.</summary>
    public static MinimalFrame Capture(Runtime rt, SceneRenderer source, int w, int h, float drawDistance)
    {
        var f = new MinimalFrame(w, h);
        f.Bake(rt, source, drawDistance);
        return f;
    }

    private sealed class Lit
    {
        public Vector3 LightDir, LightColor, Ambient, Eye, FogColor;
        public float FogStart, FogEnd;
        public bool Fog;

        public RlColor Shade(PColor c, Vector3 p, Vector3 n)
        {
            float diffuse = MathF.Max(Vector3.Dot(n, -LightDir), 0f);
            float sky = 0.5f + 0.5f * n.Y;
            var b = new Vector3(c.r, c.g, c.b);
            var lit = b * (Ambient * (0.75f + 0.35f * sky) + LightColor * diffuse);
            if (Fog)
            {
                float t = Math.Clamp((Vector3.Distance(p, Eye) - FogStart) / MathF.Max(FogEnd - FogStart, 0.001f), 0f, 1f);
                lit = Vector3.Lerp(lit, FogColor, t);
            }
            lit = Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
            return new RlColor((byte)(lit.X * 255f), (byte)(lit.Y * 255f), (byte)(lit.Z * 255f), (byte)Math.Clamp(c.a * 255f, 0f, 255f));
        }
    }

    /// <summary>Vertices in the game's space; flipped into Raylib's on the way into a mesh.</summary>
    private sealed class Batch
    {
        public readonly List<Vector3> P = new();
        public readonly List<RlColor> C = new();
        public readonly List<ushort> I = new();
        public int Triangles => I.Count / 3;
    }

    private void Bake(Runtime rt, SceneRenderer source, float drawDistance)
    {
        var cam = PCamera.Rendering(rt)!;
        var eye = cam.transform.position;
        var rot = cam.transform.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        _cam = new Camera3D(RlMath.Mirror(eye), RlMath.Mirror(eye + fwd), RlMath.Mirror(up), cam.fieldOfView, CameraProjection.Perspective);
        float far = MathF.Min(cam.farClipPlane, drawDistance);
        float tanY = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f), aspect = (float)_w / _h, tanX = tanY * aspect;
        var inv = Quaternion.Inverse(rot);
        bool InView(Vector3 p, float r)
        {
            var l = Vector3.Transform(p - eye, inv);
            if (l.Z < -r || l.Z > far + r) return false;
            return MathF.Abs(l.X) <= l.Z * tanX + r * 1.5f && MathF.Abs(l.Y) <= l.Z * tanY + r * 1.5f;
        }
        float pxPerUnit = _h / (2f * tanY);

        var light = Light.Find(rt);
        var settings = RenderSettings.Find(rt);
        var lc = light != null ? light.color * light.intensity : new PColor(0.85f, 0.82f, 0.75f);
        var amb = settings?.ambientLight ?? new PColor(0.36f, 0.38f, 0.44f);
        var fc = settings?.fogColor ?? PColor.white;
        var lit = new Lit
        {
            LightDir = Vector3.Normalize(light?.direction ?? new Vector3(-0.35f, -1f, 0.45f)),
            LightColor = new(lc.r, lc.g, lc.b),
            Ambient = new(amb.r, amb.g, amb.b),
            Eye = eye,
            FogColor = new(fc.r, fc.g, fc.b),
            Fog = settings?.fog ?? false,
            FogStart = settings?.fogStartDistance ?? 40f,
            FogEnd = settings?.fogEndDistance ?? 160f,
        };
        var skyC = settings?.skyColor ?? new PColor(0.55f, 0.74f, 0.92f);
        var horizon = settings is { fog: true } ? PColor.Lerp(skyC, settings.fogColor, 0.7f) : PColor.Lerp(skyC, PColor.white, 0.35f);
        _sky = RlMath.ToRl(skyC * 0.85f);
        _horizon = RlMath.ToRl(horizon);

        var opaque = new List<Batch> { new() };
        var clear = new List<Batch> { new() };
        Batch Room(List<Batch> list, int verts)
        {
            if (list[^1].P.Count + verts > 65000) list.Add(new Batch());
            return list[^1];
        }

        // the ground: every sample triangle in view, flat, one colour each
        var terrains = Registry<Terrain>.Of(rt).Items;
        for (int t = 0; t < terrains.Count; t++)
        {
            var ter = terrains[t];
            if (!ter.enabled) continue;
            int res = ter.resolution;
            var o = ter.Origin;
            float cx = ter.size.X / (res - 1), cz = ter.size.Y / (res - 1);
            float reach = MathF.Sqrt(cx * cx + cz * cz);
            Vector3 At(int x, int z) => new(o.X + x * cx, o.Y + ter.HeightAt(x, z), o.Z + z * cz);
            for (int z = 0; z < res - 1; z++)
                for (int x = 0; x < res - 1; x++)
                {
                    var a = At(x, z);
                    var c = At(x + 1, z + 1);
                    if (!InView((a + c) * 0.5f, reach)) continue;
                    Tri(ter, a, At(x + 1, z), c, x * 31 + z * 17);
                    Tri(ter, a, c, At(x, z + 1), x * 13 + z * 29 + 7);
                }

            void Tri(Terrain ter, Vector3 p0, Vector3 p1, Vector3 p2, int salt)
            {
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
                if (n.Y < 0f) n = -n;
                var centre = (p0 + p1 + p2) / 3f;
                // the ground's faint unevenness from one triangle to the next, as the game draws it
                float k = 0.96f + 0.08f * (((uint)salt * 2654435761u >> 24) / 255f);
                var col = lit.Shade(ter.ColorAt(centre.Y - ter.Origin.Y, n) * k, centre, n);
                var b = Room(opaque, 3);
                int i0 = b.P.Count;
                b.P.Add(p0); b.P.Add(p1); b.P.Add(p2);
                b.C.Add(col); b.C.Add(col); b.C.Add(col);
                Face(b, i0, i0 + 1, i0 + 2, n);
            }
        }

        // the models: each part in view, tessellated by its size on the screen
        var parts = new List<WorldPart>();
        source.CollectWorldParts(rt, parts);
        foreach (var part in parts)
        {
            var m = part.World;
            var centre = m.Translation;
            float r = 0.5f * MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            if (!InView(centre, r)) continue;
            float px = r * pxPerUnit / MathF.Max(0.1f, Vector3.Distance(centre, eye));
            int seg = px < 6f ? 4 : px < 24f ? 6 : px < 80f ? 10 : 14;
            switch (part.Kind)
            {
                case PrimitiveKind.Box: Box(m, part.Color); break;
                case PrimitiveKind.Sphere: Sphere(m, part.Color, seg); break;
                case PrimitiveKind.Cylinder: Round(m, part.Color, seg, 0.5f); break;
                case PrimitiveKind.Cone: Round(m, part.Color, seg, 0f); break;
                default: Capsule(m, part.Color, seg); break;
            }
        }

        // water, and a soft shadow under each model that stands near the ground
        var waters = Registry<Water>.Of(rt).Items;
        for (int i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if (!w.enabled) continue;
            var c = w.transform.position;
            float hx = w.size.X * 0.5f, hz = w.size.Y * 0.5f;
            if (!InView(c, MathF.Max(hx, hz) * 1.42f)) continue;
            var col = RlMath.ToRl(w.color);
            var b = Room(clear, 4);
            int i0 = b.P.Count;
            b.P.Add(c + new Vector3(-hx, 0, -hz)); b.P.Add(c + new Vector3(hx, 0, -hz)); b.P.Add(c + new Vector3(hx, 0, hz)); b.P.Add(c + new Vector3(-hx, 0, hz));
            for (int k = 0; k < 4; k++) b.C.Add(col);
            Quad(b, i0, i0 + 1, i0 + 2, i0 + 3, Vector3.UnitY);
        }
        var models = Registry<ModelRenderer>.Of(rt).Items;
        for (int i = 0; i < models.Count; i++)
        {
            var mr = models[i];
            if (!mr.isActiveAndEnabled || mr.model == null || mr.model.Parts.Count == 0) continue;
            var pos = mr.transform.position;
            if (!InView(pos, 2f)) continue;
            float? gy = null;
            for (int t = 0; t < terrains.Count; t++)
                if (terrains[t].enabled && terrains[t].Contains(pos.X, pos.Z)) { gy = terrains[t].SampleHeight(pos.X, pos.Z); break; }
            if (gy is not float g || pos.Y - g > 4f) continue;
            float reach = 0.5f;
            foreach (var p in mr.model.Parts) reach = MathF.Max(reach, p.Position.Length() + p.Size.Length() * 0.5f);
            float size = MathF.Max(0.4f, MathF.Min(reach * 1.3f, 6f)) * MathF.Abs(mr.transform.lossyScale.X) * 0.5f;
            var b = Room(clear, 9);
            int c0 = b.P.Count;
            b.P.Add(new Vector3(pos.X, g + 0.03f, pos.Z));
            b.C.Add(new RlColor(0, 0, 0, 72));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8f;
                b.P.Add(new Vector3(pos.X + MathF.Cos(a) * size, g + 0.03f, pos.Z + MathF.Sin(a) * size));
                b.C.Add(new RlColor(0, 0, 0, 0));
            }
            for (int k = 0; k < 8; k++) Face(b, c0, c0 + 1 + k, c0 + 1 + (k + 1) % 8, Vector3.UnitY);
        }

        foreach (var b in opaque) Upload(b, _opaque);
        foreach (var b in clear) Upload(b, _clear);

        void Box(in Matrix4x4 m, PColor col)
        {
            var b = Room(opaque, 24);
            Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            foreach (var n in axes)
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                var wn = Vector3.Normalize(Vector3.TransformNormal(n, Inverse(m)));
                int i0 = b.P.Count;
                foreach (var (du, dv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                {
                    var p = Vector3.Transform(n * 0.5f + (u * du + v * dv) * 0.5f, m);
                    b.P.Add(p);
                    b.C.Add(lit.Shade(col, p, wn));
                }
                Quad(b, i0, i0 + 1, i0 + 2, i0 + 3, wn);
            }
        }

        void Sphere(in Matrix4x4 m, PColor col, int seg)
        {
            int rings = Math.Max(2, seg / 2 + 1), slices = seg;
            var b = Room(opaque, (rings + 1) * (slices + 1));
            var nm = Matrix4x4.Transpose(Inverse(m));
            int first = b.P.Count;
            for (int r = 0; r <= rings; r++)
            {
                float phi = MathF.PI * r / rings;
                for (int s = 0; s <= slices; s++)
                {
                    float th = MathF.Tau * s / slices;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                    var p = Vector3.Transform(n * 0.5f, m);
                    b.P.Add(p);
                    b.C.Add(lit.Shade(col, p, Vector3.Normalize(Vector3.TransformNormal(n, nm))));
                }
            }
            int row = slices + 1;
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < slices; s++)
                {
                    int a = first + r * row + s, c = first + (r + 1) * row + s;
                    var outward = b.P[a] - m.Translation;
                    if (r > 0) Face(b, a, a + 1, c + 1, outward);
                    if (r < rings - 1) Face(b, a, c + 1, c, outward);
                }
        }

        void Round(Matrix4x4 m, PColor col, int slices, float top)
        {
            var b = Room(opaque, (slices + 1) * 2 + 2 * (slices + 2));
            var nm = Matrix4x4.Transpose(Inverse(m));
            int first = b.P.Count;
            for (int s = 0; s <= slices; s++)
            {
                float th = MathF.Tau * s / slices;
                var d = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
                var n = Vector3.Normalize(Vector3.TransformNormal(d + new Vector3(0f, 0.5f - top, 0f), nm));
                var lo = Vector3.Transform(d * 0.5f + new Vector3(0f, -0.5f, 0f), m);
                var hi = Vector3.Transform(d * top + new Vector3(0f, 0.5f, 0f), m);
                b.P.Add(lo); b.C.Add(lit.Shade(col, lo, n));
                b.P.Add(hi); b.C.Add(lit.Shade(col, hi, n));
            }
            for (int s = 0; s < slices; s++)
            {
                int a = first + s * 2;
                var outward = (b.P[a] + b.P[a + 3]) * 0.5f - m.Translation;
                if (top > 0f) Quad(b, a, a + 2, a + 3, a + 1, outward);
                else Face(b, a, a + 2, a + 1, outward);
            }
            Cap(-0.5f, 0.5f, -Vector3.UnitY);
            if (top > 0f) Cap(0.5f, top, Vector3.UnitY);

            void Cap(float y, float radius, Vector3 n)
            {
                var wn = Vector3.Normalize(Vector3.TransformNormal(n, nm));
                int centre = b.P.Count;
                var pc = Vector3.Transform(new Vector3(0f, y, 0f), m);
                b.P.Add(pc); b.C.Add(lit.Shade(col, pc, wn));
                for (int s = 0; s <= slices; s++)
                {
                    float th = MathF.Tau * s / slices;
                    var p = Vector3.Transform(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), m);
                    b.P.Add(p); b.C.Add(lit.Shade(col, p, wn));
                }
                for (int s = 0; s < slices; s++) Face(b, centre, centre + 1 + s, centre + 2 + s, wn);
            }
        }

        void Capsule(in Matrix4x4 m, PColor col, int seg)
        {
            // a cylinder between two round ends, as the part's width and height make it
            float w = new Vector3(m.M11, m.M12, m.M13).Length(), h = new Vector3(m.M21, m.M22, m.M23).Length();
            if (h <= w || w <= 0f)
            {
                Sphere(m, col, seg);
                return;
            }
            float body = (h - w) / h, endY = (h - w) * 0.5f / h;
            Round(Matrix4x4.CreateScale(1f, body, 1f) * m, col, seg, 0.5f);
            var end = Matrix4x4.CreateScale(1f, w / h, 1f);
            Sphere(end * Matrix4x4.CreateTranslation(0f, endY, 0f) * m, col, seg);
            Sphere(end * Matrix4x4.CreateTranslation(0f, -endY, 0f) * m, col, seg);
        }
    }

    private static Matrix4x4 Inverse(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    private static void Quad(Batch b, int a, int c, int d, int e, Vector3 outward)
    {
        Face(b, a, c, d, outward);
        Face(b, a, d, e, outward);
    }

    /// <summary>One triangle, wound so its front faces outward once mirrored into Raylib's space.</summary>
    private static void Face(Batch b, int a, int c, int d, Vector3 outward)
    {
        // in the game's left-handed space the front winding is the other way round
        if (Vector3.Dot(Vector3.Cross(b.P[c] - b.P[a], b.P[d] - b.P[a]), outward) > 0f) (c, d) = (d, c);
        b.I.Add((ushort)a); b.I.Add((ushort)c); b.I.Add((ushort)d);
    }

    private void Upload(Batch b, List<Mesh> into)
    {
        if (b.I.Count == 0) return;
        var mesh = new Mesh { VertexCount = b.P.Count, TriangleCount = b.I.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var c = mesh.ColorsAs<RlColor>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < b.P.Count; i++)
        {
            v[i] = RlMath.Mirror(b.P[i]);
            c[i] = b.C[i];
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
        Raylib.ClearBackground(_horizon);
        Raylib.DrawRectangleGradientV(0, 0, _w, _h / 2 + 1, _sky, _horizon);
        Raylib.BeginMode3D(_cam);
        for (int i = 0; i < _opaque.Count; i++) Raylib.DrawMesh(_opaque[i], _material, Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _clear.Count; i++) Raylib.DrawMesh(_clear[i], _material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        if (scaled)
        {
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, RlColor.White);
        }
    }

    public void Dispose()
    {
        foreach (var m in _opaque) Raylib.UnloadMesh(m);
        foreach (var m in _clear) Raylib.UnloadMesh(m);
        _opaque.Clear();
        _clear.Clear();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
    }
}
