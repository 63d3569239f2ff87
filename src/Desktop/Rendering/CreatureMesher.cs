using System.Numerics;
using Silverback.Game.Animation;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// One creature as a single skinned surface, in the model's own space (X right, Y up, Z
/// forward). Every part is a bone; a vertex follows up to four of them.
/// </summary>
internal sealed class CreatureMeshData
{
    public required Vector3[] Positions;
    public required Vector3[] Normals;
    /// <summary>
    /// Baked colour (shading from folds and the ground included). Alpha carries the finish:
    /// from 1 down to one half it is how much the surface glows, below one half how glossy it is.
    /// </summary>
    public required Vector4[] Colors;
    public required Vector4[] BoneIds;
    public required Vector4[] Weights;
    public required ushort[] Indices;

    /// <summary>Per part: its rest placement inverted, so rest-inverse times posed is the bone's motion.</summary>
    public required Matrix4x4[] InverseRest;

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// Sculpts a model's parts into one surface when content is first drawn: the big parts as a
/// smooth union in a signed distance field, meshed by surface nets, each vertex weighted to
/// the parts nearest it; the small ones (eyes, claws, teeth) as little closed shapes of their
/// own riding on their part, the eyes glossy. Colours are baked per vertex: the part's own,
/// a fur or scale grain, a darker underside and darkening in folds and near the feet.
/// Pure and deterministic, so a test can mesh a model and look at the result.
/// </summary>
internal static class CreatureMesher
{
    /// <summary>More parts than this and the shader's bone table is too small: drawn as parts.</summary>
    public const int MaxBones = 96;

    /// <summary>Grid cells over the model's bounding box's surface at each mesh level: roughly its quads.</summary>
    public static readonly float[] CellBudget = { 1800f, 780f, 340f };

    private readonly struct Shape
    {
        public readonly PrimitiveKind Kind;
        public readonly Vector3 Centre;
        public readonly Quaternion Inverse;
        public readonly Vector3 Half;
        public readonly Vector3 BoundMin, BoundMax;
        public readonly float Blend;

        public Shape(ModelPart p, float blend)
        {
            Kind = p.Kind;
            Centre = p.Position;
            Inverse = Quaternion.Conjugate(Quaternion.Normalize(p.Rotation));
            Half = Vector3.Max(p.Size * 0.5f, new Vector3(1e-3f));
            var rot = Matrix4x4.CreateFromQuaternion(p.Rotation);
            // the rotated box's axis-aligned bounds
            var ext = new Vector3(
                MathF.Abs(rot.M11) * Half.X + MathF.Abs(rot.M21) * Half.Y + MathF.Abs(rot.M31) * Half.Z,
                MathF.Abs(rot.M12) * Half.X + MathF.Abs(rot.M22) * Half.Y + MathF.Abs(rot.M32) * Half.Z,
                MathF.Abs(rot.M13) * Half.X + MathF.Abs(rot.M23) * Half.Y + MathF.Abs(rot.M33) * Half.Z);
            BoundMin = Centre - ext;
            BoundMax = Centre + ext;
            Blend = blend;
        }

        /// <summary>A lower bound on the distance: the distance to the bounds.</summary>
        public float BoundDistance(Vector3 p)
        {
            var d = Vector3.Max(Vector3.Max(BoundMin - p, p - BoundMax), Vector3.Zero);
            return d.Length();
        }

        public float Distance(Vector3 p)
        {
            var q = Vector3.Transform(p - Centre, Inverse);
            var e = Half;
            switch (Kind)
            {
                case PrimitiveKind.Box:
                {
                    // slightly rounded: no razor edges on a body
                    float r = MathF.Min(e.X, MathF.Min(e.Y, e.Z)) * 0.3f;
                    var a = Vector3.Abs(q) - (e - new Vector3(r));
                    return Vector3.Max(a, Vector3.Zero).Length() + MathF.Min(MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 0f) - r;
                }
                case PrimitiveKind.Cylinder:
                {
                    float rmin = MathF.Min(e.X, e.Z);
                    float dr = (new Vector2(q.X / e.X, q.Z / e.Z).Length() - 1f) * rmin;
                    float dy = MathF.Abs(q.Y) - e.Y;
                    return MathF.Min(MathF.Max(dr, dy), 0f) + new Vector2(MathF.Max(dr, 0f), MathF.Max(dy, 0f)).Length();
                }
                case PrimitiveKind.Cone:
                {
                    float r = MathF.Min(e.X, e.Z);
                    var qx = new Vector2(q.X * r / e.X, q.Z * r / e.Z).Length();
                    return CappedCone(new Vector2(qx, q.Y), e.Y, r);
                }
                case PrimitiveKind.Capsule:
                {
                    float r = e.X;
                    float seg = MathF.Max(e.Y - r, 0f);
                    var s = new Vector3(q.X, q.Y - Math.Clamp(q.Y, -seg, seg), q.Z * e.X / e.Z);
                    return s.Length() - r;
                }
                default:
                {
                    // an ellipsoid's distance, good near its surface
                    float k0 = (q / e).Length();
                    float k1 = (q / (e * e)).Length();
                    return k1 < 1e-6f ? -MathF.Min(e.X, MathF.Min(e.Y, e.Z)) : k0 * (k0 - 1f) / k1;
                }
            }
        }

        private static float CappedCone(Vector2 q, float h, float r1)
        {
            // base of radius r1 at -h, tip at +h
            var k1 = new Vector2(0f, h);
            var k2 = new Vector2(-r1, 2f * h);
            var ca = new Vector2(q.X - MathF.Min(q.X, q.Y < 0f ? r1 : 0f), MathF.Abs(q.Y) - h);
            var cb = q - k1 + k2 * Math.Clamp(Vector2.Dot(k1 - q, k2) / k2.LengthSquared(), 0f, 1f);
            float s = cb.X < 0f && ca.Y < 0f ? -1f : 1f;
            return s * MathF.Sqrt(MathF.Min(ca.LengthSquared(), cb.LengthSquared()));
        }
    }

    private static float SmoothMin(float a, float b, float k)
    {
        if (k <= 0f) return MathF.Min(a, b);
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    /// <summary>Whether a model is a creature to sculpt: posed, with a body, few enough parts.</summary>
    public static bool Suits(Model model)
    {
        if (model.Style.IsStill || model.Parts.Count == 0 || model.Parts.Count > MaxBones) return false;
        for (int i = 0; i < model.Parts.Count; i++)
            if (model.Parts[i].Role == PartRole.Body) return true;
        return false;
    }

    /// <summary>The model's surface at mesh level <paramref name="level"/> (0 finest), or null when it has nothing to mesh.</summary>
    public static CreatureMeshData? Build(Model model, int level)
    {
        var parts = model.Parts;
        if (parts.Count == 0 || parts.Count > MaxBones) return null;

        // the model's size sets the grid
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var all = new Shape[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            all[i] = new Shape(parts[i], 0f);
            lo = Vector3.Min(lo, all[i].BoundMin);
            hi = Vector3.Max(hi, all[i].BoundMax);
        }
        var span = hi - lo;
        float largest = MathF.Max(span.X, MathF.Max(span.Y, span.Z));
        // cells are sized from the bounds' surface, so a squat gorilla and a long crocodile get a like budget
        float area = 2f * (span.X * span.Y + span.Y * span.Z + span.X * span.Z);
        float fine = MathF.Sqrt(area / CellBudget[0]);
        float h = MathF.Sqrt(area / CellBudget[Math.Clamp(level, 0, CellBudget.Length - 1)]);

        // parts too thin for the grid stay shapes of their own
        var field = new List<int>();
        var small = new List<int>();
        for (int i = 0; i < parts.Count; i++)
        {
            var half = all[i].Half;
            float thin = 2f * MathF.Min(half.X, MathF.Min(half.Y, half.Z));
            if (thin >= 1.7f * fine) field.Add(i);
            else small.Add(i);
        }
        if (field.Count == 0) return null;

        var shapes = new Shape[parts.Count];
        float maxBlend = 0.07f * largest;
        for (int i = 0; i < parts.Count; i++)
        {
            var half = all[i].Half;
            shapes[i] = new Shape(parts[i], MathF.Min(0.55f * MathF.Min(half.X, MathF.Min(half.Y, half.Z)), maxBlend));
        }
        var fieldShapes = new Shape[field.Count];
        for (int i = 0; i < field.Count; i++) fieldShapes[i] = shapes[field[i]];

        var b = new Builder(parts, shapes, fieldShapes, field.ToArray(), h, fine, lo.Y, span.Y, model.Style);
        b.MeshField(lo, hi);
        for (int i = 0; i < small.Count; i++) b.MeshSmall(small[i], level);
        if (b.Positions.Count == 0 || b.Positions.Count > ushort.MaxValue) return null;

        var inverse = new Matrix4x4[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var rest = Matrix4x4.CreateScale(Vector3.Max(p.Size, new Vector3(1e-4f))) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            inverse[i] = Matrix4x4.Invert(rest, out var inv) ? inv : Matrix4x4.Identity;
        }
        return new CreatureMeshData
        {
            Positions = b.Positions.ToArray(),
            Normals = b.Normals.ToArray(),
            Colors = b.Colors.ToArray(),
            BoneIds = b.BoneIds.ToArray(),
            Weights = b.Weights.ToArray(),
            Indices = b.Indices.ToArray(),
            InverseRest = inverse,
        };
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector4> Colors = new();
        public readonly List<Vector4> BoneIds = new();
        public readonly List<Vector4> Weights = new();
        public readonly List<ushort> Indices = new();

        private readonly List<ModelPart> _parts;
        private readonly Shape[] _shapes, _field;
        private readonly int[] _fieldPart;
        private readonly float _h, _fine, _floor, _height;
        private readonly PoseStyle _style;

        public Builder(List<ModelPart> parts, Shape[] shapes, Shape[] field, int[] fieldPart, float h, float fine, float floor, float height, PoseStyle style)
        {
            _parts = parts;
            _shapes = shapes;
            _field = field;
            _fieldPart = fieldPart;
            _h = h;
            _fine = fine;
            _floor = floor;
            _height = MathF.Max(height, 0.1f);
            _style = style;
        }

        /// <summary>The smooth union of the big parts.</summary>
        private float Field(Vector3 p)
        {
            float d = float.MaxValue;
            for (int i = 0; i < _field.Length; i++)
            {
                ref readonly var s = ref _field[i];
                // a part whose bounds lie beyond the blend cannot change the union
                if (s.BoundDistance(p) >= d + s.Blend) continue;
                float di = s.Distance(p);
                d = d == float.MaxValue ? di : SmoothMin(d, di, s.Blend);
            }
            return d;
        }

        private Vector3 Gradient(Vector3 p, float e)
        {
            var g = new Vector3(
                Field(p + new Vector3(e, 0, 0)) - Field(p - new Vector3(e, 0, 0)),
                Field(p + new Vector3(0, e, 0)) - Field(p - new Vector3(0, e, 0)),
                Field(p + new Vector3(0, 0, e)) - Field(p - new Vector3(0, 0, e)));
            float l = g.Length();
            return l > 1e-8f ? g / l : Vector3.UnitY;
        }

        public void MeshField(Vector3 lo, Vector3 hi)
        {
            var origin = lo - new Vector3(2f * _h);
            var cells = hi + new Vector3(2f * _h) - origin;
            int nx = (int)MathF.Ceiling(cells.X / _h) + 1, ny = (int)MathF.Ceiling(cells.Y / _h) + 1, nz = (int)MathF.Ceiling(cells.Z / _h) + 1;
            var f = new float[nx * ny * nz];
            int At(int x, int y, int z) => (z * ny + y) * nx + x;
            for (int z = 0; z < nz; z++)
                for (int y = 0; y < ny; y++)
                    for (int x = 0; x < nx; x++)
                        f[At(x, y, z)] = Field(origin + new Vector3(x, y, z) * _h);

            // one vertex per cell the surface passes through, at the mean of its edge crossings
            var cellVertex = new int[nx * ny * nz];
            Array.Fill(cellVertex, -1);
            Span<float> c = stackalloc float[8];
            for (int z = 0; z + 1 < nz; z++)
                for (int y = 0; y + 1 < ny; y++)
                    for (int x = 0; x + 1 < nx; x++)
                    {
                        int mask = 0;
                        for (int k = 0; k < 8; k++)
                        {
                            c[k] = f[At(x + (k & 1), y + ((k >> 1) & 1), z + ((k >> 2) & 1))];
                            if (c[k] < 0f) mask |= 1 << k;
                        }
                        if (mask == 0 || mask == 255) continue;
                        var sum = Vector3.Zero;
                        int n = 0;
                        for (int k = 0; k < 8; k++)
                            for (int axis = 0; axis < 3; axis++)
                            {
                                int o = k | (1 << axis);
                                if (o == k) continue;
                                if ((c[k] < 0f) == (c[o] < 0f)) continue;
                                float t = c[k] / (c[k] - c[o]);
                                var pa = new Vector3(k & 1, (k >> 1) & 1, (k >> 2) & 1);
                                var pb = new Vector3(o & 1, (o >> 1) & 1, (o >> 2) & 1);
                                sum += pa + (pb - pa) * t;
                                n++;
                            }
                        var p = origin + (new Vector3(x, y, z) + sum / n) * _h;
                        // one step onto the surface itself
                        var g = Gradient(p, _h * 0.25f);
                        var onto = p - g * Field(p);
                        if (Vector3.DistanceSquared(onto, p) < _h * _h) p = onto;
                        cellVertex[At(x, y, z)] = AddFieldVertex(p);
                    }

            // a quad across every grid edge the surface crosses, joining the four cells round it
            for (int z = 1; z + 1 < nz; z++)
                for (int y = 1; y + 1 < ny; y++)
                    for (int x = 1; x + 1 < nx; x++)
                    {
                        bool inside = f[At(x, y, z)] < 0f;
                        if (inside != (f[At(x + 1, y, z)] < 0f))
                            Quad(cellVertex[At(x, y - 1, z - 1)], cellVertex[At(x, y, z - 1)], cellVertex[At(x, y, z)], cellVertex[At(x, y - 1, z)]);
                        if (inside != (f[At(x, y + 1, z)] < 0f))
                            Quad(cellVertex[At(x - 1, y, z - 1)], cellVertex[At(x, y, z - 1)], cellVertex[At(x, y, z)], cellVertex[At(x - 1, y, z)]);
                        if (inside != (f[At(x, y, z + 1)] < 0f))
                            Quad(cellVertex[At(x - 1, y - 1, z)], cellVertex[At(x, y - 1, z)], cellVertex[At(x, y, z)], cellVertex[At(x - 1, y, z)]);
                    }
        }

        private void Quad(int a, int b, int c, int d)
        {
            if (a < 0 || b < 0 || c < 0 || d < 0) return;
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        private void Triangle(int a, int b, int c)
        {
            if (a == b || b == c || a == c) return;
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            // wound so the front faces outwards, as the normals point (left-handed: clockwise seen from outside)
            var n = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, n) > 0f) (b, c) = (c, b);
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        private int AddFieldVertex(Vector3 p)
        {
            var n = Gradient(p, _h * 0.5f);
            // the four nearest parts, weighted by how much nearer than the rest they are
            Span<float> best = stackalloc float[4];
            Span<int> bestPart = stackalloc int[4];
            best.Clear();
            bestPart.Clear();
            float nearest = float.MaxValue;
            var colour = Vector3.Zero;
            float colourWeight = 0f;
            Span<float> dist = stackalloc float[_field.Length];
            for (int i = 0; i < _field.Length; i++)
            {
                dist[i] = _field[i].Distance(p);
                nearest = MathF.Min(nearest, dist[i]);
            }
            float band = 2.5f * _fine, colourBand = 0.4f * _fine;
            for (int i = 0; i < _field.Length; i++)
            {
                float over = dist[i] - nearest;
                float cw = MathF.Max(0f, 1f - over / colourBand);
                if (cw > 0f)
                {
                    var pc = _parts[_fieldPart[i]].Color;
                    colour += new Vector3(pc.r, pc.g, pc.b) * cw * cw;
                    colourWeight += cw * cw;
                }
                float w = MathF.Max(0f, 1f - over / band);
                w *= w;
                if (w <= 0f) continue;
                // keep the four heaviest, heaviest first
                int slot = 4;
                while (slot > 0 && best[slot - 1] < w) slot--;
                if (slot == 4) continue;
                for (int k = 3; k > slot; k--)
                {
                    best[k] = best[k - 1];
                    bestPart[k] = bestPart[k - 1];
                }
                best[slot] = w;
                bestPart[slot] = _fieldPart[i];
            }
            var ids = Vector4.Zero;
            var weights = Vector4.Zero;
            float total = best[0] + best[1] + best[2] + best[3];
            for (int k = 0; k < 4 && best[k] > 0f; k++)
            {
                Set(ref ids, k, bestPart[k]);
                Set(ref weights, k, best[k] / total);
            }
            colour /= MathF.Max(colourWeight, 1e-6f);

            // folds and the ground: how open the surface is a little way out along its normal
            float reach = 2.5f * _fine;
            float open = Math.Clamp(Field(p + n * reach) / reach, 0f, 1f);
            float ao = 0.6f + 0.4f * open;
            float up = (p.Y - _floor) / _height;
            float ground = 0.7f + 0.3f * Smooth(0f, 0.35f, up);
            // lit from above: the back a touch lighter than the belly
            float belly = 0.88f + 0.14f * (0.5f + 0.5f * n.Y);
            float grain = Grain(p);
            colour *= ao * ground * belly * grain;
            Positions.Add(p);
            Normals.Add(n);
            Colors.Add(new Vector4(Vector3.Clamp(colour, Vector3.Zero, Vector3.One), Finish(0f, 0f)));
            BoneIds.Add(ids);
            Weights.Add(weights);
            return Positions.Count - 1;
        }

        /// <summary>Fur, scales or stone by the kind of body: a brightness that varies over the skin.</summary>
        private float Grain(Vector3 p)
        {
            float s = _height;
            var kind = _style is CreaturePoses.Styled styled ? styled.Kind : BodyStyle.Ape;
            switch (kind)
            {
                case BodyStyle.Stone:
                    return 0.78f + 0.32f * Noise(p * (5f / s)) + 0.1f * Noise(p * (17f / s));
                case BodyStyle.Biped or BodyStyle.Crawler:
                {
                    // scales: a fine cell pattern over a broad mottle
                    float cell = Noise(p * (28f / s));
                    return 0.84f + 0.12f * Noise(p * (4f / s)) + 0.1f * (cell > 0.55f ? 1f : 0f);
                }
                default:
                    return 0.88f + 0.1f * Noise(p * (6f / s)) + 0.1f * Noise(p * (31f / s));
            }
        }

        private static void Set(ref Vector4 v, int k, float x)
        {
            switch (k)
            {
                case 0: v.X = x; break;
                case 1: v.Y = x; break;
                case 2: v.Z = x; break;
                default: v.W = x; break;
            }
        }

        /// <summary>A small part as a closed shape of its own: a sphere of directions pushed out to its surface.</summary>
        public void MeshSmall(int part, int level)
        {
            ref readonly var s = ref _shapes[part];
            var p = _parts[part];
            int rings = level == 0 ? 5 : level == 1 ? 4 : 3, segments = level == 0 ? 8 : level == 1 ? 6 : 4;
            var pc = p.Color;
            // the eyes and a wet nose shine, claws and teeth a little; burning eyes and embers glow
            bool eye = p.Kind == PrimitiveKind.Sphere && p.Role == PartRole.Head;
            var colour = new Vector4(pc.r, pc.g, pc.b, Glows(pc) ? Finish(1f, 0f) : Finish(0f, eye ? 1f : 0.35f));
            var rot = Quaternion.Conjugate(s.Inverse);
            float reach = (s.Half * 2f).Length() + 0.01f;
            float e = MathF.Max(1e-3f, MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) * 0.2f);
            int first = Positions.Count;
            // a pole, the rings between, the other pole
            SmallVertex(s, part, Vector3.UnitY, rot, reach, e, colour);
            for (int r = 1; r < rings; r++)
            {
                float v = MathF.PI * r / rings;
                for (int k = 0; k < segments; k++)
                {
                    float u = 2f * MathF.PI * k / segments;
                    SmallVertex(s, part, new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u)), rot, reach, e, colour);
                }
            }
            SmallVertex(s, part, -Vector3.UnitY, rot, reach, e, colour);
            int bottom = Positions.Count - 1;
            int Ring(int r, int k) => first + 1 + (r - 1) * segments + (k % segments);
            for (int k = 0; k < segments; k++)
            {
                Triangle(first, Ring(1, k), Ring(1, k + 1));
                Triangle(bottom, Ring(rings - 1, k), Ring(rings - 1, k + 1));
                for (int r = 1; r + 1 < rings; r++)
                {
                    Triangle(Ring(r, k), Ring(r, k + 1), Ring(r + 1, k + 1));
                    Triangle(Ring(r, k), Ring(r + 1, k + 1), Ring(r + 1, k));
                }
            }
        }

        /// <summary>A point of a small shape: along a direction from its centre, bisected onto its surface.</summary>
        private void SmallVertex(in Shape s, int part, Vector3 unitDir, Quaternion rot, float reach, float e, Vector4 colour)
        {
            var dir = Vector3.Normalize(Vector3.Transform(unitDir * s.Half, rot));
            float a = 0f, b = reach;
            for (int it = 0; it < 24; it++)
            {
                float m = (a + b) * 0.5f;
                if (s.Distance(s.Centre + dir * m) < 0f) a = m; else b = m;
            }
            var at = s.Centre + dir * a;
            var g = new Vector3(
                s.Distance(at + new Vector3(e, 0, 0)) - s.Distance(at - new Vector3(e, 0, 0)),
                s.Distance(at + new Vector3(0, e, 0)) - s.Distance(at - new Vector3(0, e, 0)),
                s.Distance(at + new Vector3(0, 0, e)) - s.Distance(at - new Vector3(0, 0, e)));
            Positions.Add(at);
            Normals.Add(g.LengthSquared() > 1e-12f ? Vector3.Normalize(g) : dir);
            Colors.Add(colour);
            BoneIds.Add(new Vector4(part, 0, 0, 0));
            Weights.Add(new Vector4(1, 0, 0, 0));
        }
    }

    /// <summary>
    /// A small part of a bright, deep colour (burning eyes, embers) glows. Only small parts: a
    /// golden gorilla's fur is as bright, and must stay fur.
    /// </summary>
    internal static bool Glows(Color c)
    {
        float hi = MathF.Max(c.r, MathF.Max(c.g, c.b)), lo = MathF.Min(c.r, MathF.Min(c.g, c.b));
        return hi >= 0.96f && (hi - lo) / hi >= 0.8f;
    }

    /// <summary>The alpha that carries a finish: glow from 1 down to one half, gloss below it.</summary>
    internal static float Finish(float glow, float gloss) => glow > 0f ? 1f - 0.5f * Math.Clamp(glow, 0f, 1f) : 0.49f * (1f - Math.Clamp(gloss, 0f, 1f));

    private static float Smooth(float a, float b, float t)
    {
        float x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Value noise in 0..1, smooth between the corners of a unit lattice.</summary>
    internal static float Noise(Vector3 p)
    {
        var i = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - i;
        f = f * f * (new Vector3(3f) - 2f * f);
        int x = (int)i.X, y = (int)i.Y, z = (int)i.Z;
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float x00 = Lerp(Hash(x, y, z), Hash(x + 1, y, z), f.X);
        float x10 = Lerp(Hash(x, y + 1, z), Hash(x + 1, y + 1, z), f.X);
        float x01 = Lerp(Hash(x, y, z + 1), Hash(x + 1, y, z + 1), f.X);
        float x11 = Lerp(Hash(x, y + 1, z + 1), Hash(x + 1, y + 1, z + 1), f.X);
        return Lerp(Lerp(x00, x10, f.Y), Lerp(x01, x11, f.Y), f.Z);
    }

    private static float Hash(int x, int y, int z)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)z * 2147483647u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
