using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;
using Model = Silverback.Platform.Rendering.Model;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Draws creatures as their sculpted skinned surfaces: one surface per model and mesh level,
/// shared by every creature of that model, moved by a bone per part from the pose the
/// renderer solved. Each creature is skinned on the processor, on a thread of its own, into a
/// mesh of its own that lives while it is drawn: a software rasteriser runs the vertex shader
/// on the main thread too, and fetching four bones a vertex there cost more than doing it
/// here. Surfaces are sculpted off the main thread the first time a model is seen (kept by the
/// model's content, so the next level reuses them); until one is ready the model is drawn as
/// its parts. Also lays each creature's soft shadow, shaped from its parts.
/// </summary>
internal sealed unsafe class CreatureSkins : IDisposable
{
    public const int MeshLevels = 3;

    private sealed class Skin
    {
        /// <summary>The sculpted surfaces, a level each: skinned from here every frame.</summary>
        public CreatureMeshData[]? Data;
        public Matrix4x4[] InverseRest = Array.Empty<Matrix4x4>();
        public CreatureMeshData?[]? Pending;
        public bool Ready;
        public bool Failed;
    }

    private readonly Shader _shader;
    private Material _material;
    private readonly int _glowLoc;
    private readonly bool _ready;
    private readonly Dictionary<Model, (int Version, Skin? Skin)> _byModel = new();
    // by the parts' content: a new scene's fresh copy of a model finds the meshes already made
    private readonly Dictionary<ulong, Skin> _byContent = new();
    private readonly ConcurrentQueue<Skin> _built = new();
    // waiting to be sculpted, oldest first; guarded by its own lock, the worker waits on it
    private readonly Queue<(Model Model, Skin Skin, ulong Key)> _toSculpt = new();
    private bool _stopping;
    private Thread? _sculptor;

    /// <summary>A creature's own skinned surface: its place and turn moved on the processor, its colours and triangles the level's.</summary>
    private sealed class Posed
    {
        public Mesh Mesh;
        public CreatureMeshData Source = null!;
        public int LastDrawn;
    }

    // by the drawn object and mesh level; a surface not drawn for a while is let go
    private readonly Dictionary<(long Id, int Level), Posed> _posed = new();
    private int _frame;
    private const int PosedKeepFrames = 120;
    private Matrix4x4[] _shadows = new Matrix4x4[256];
    private int _shadowCount;

    public Shader Shader => _shader;

    // a speck drawn once: software GL builds its code for a shader at its first draw, and that should not be the first creature's
    private Mesh _speck;
    private bool _warm;

    public CreatureSkins()
    {
        _shader = Raylib.LoadShaderFromMemory(CreatureShader.Vertex, CreatureShader.Fragment);
        _glowLoc = Raylib.GetShaderLocation(_shader, "glowPass");
        // a shader that did not build leaves the creatures drawn as parts
        _ready = Raylib.IsShaderValid(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _speck = Upload(new CreatureMeshData
        {
            Positions = new Vector3[3],
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Colors = new Vector4[3],
            BoneIds = new Vector4[3],
            Weights = new[] { Vector4.UnitX, Vector4.UnitX, Vector4.UnitX },
            Indices = new ushort[] { 0, 1, 2 },
            InverseRest = Array.Empty<Matrix4x4>(),
        }, dynamic: false);
    }

    /// <summary>Draws the shader once, on nothing, the first time it is called inside the 3D view.</summary>
    public void WarmUp()
    {
        if (_warm || !_ready) return;
        _warm = true;
        Raylib.DrawMesh(_speck, _material, Matrix4x4.Identity);
    }

    /// <summary>
    /// Takes the creature to be drawn with its skin if it has one ready (false leaves it to be
    /// drawn as parts): its bones are worked out now, its corners moved by <see cref="StartSkinning"/>
    /// on a thread of its own, and it is drawn by <see cref="DrawQueued"/>.
    /// <paramref name="pose"/> holds each part's posed transform, <paramref name="world"/> the object's.
    /// </summary>
    public bool TryQueue(Model model, long id, ReadOnlySpan<Matrix4x4> pose, in Matrix4x4 world, PColor tint, int detail, out int triangles,
        List<(CreatureMeshData Mesh, Matrix4x4[] Bones, Matrix4x4 World, PColor Tint)>? drawn = null)
    {
        triangles = 0;
        var skin = SkinOf(model);
        int n = model.Parts.Count;
        // a skin sculpted for another count of parts (two contents hashing alike) is not this model's
        if (skin == null || !skin.Ready || skin.InverseRest.Length != n) return false;
        int level = Math.Min(detail, MeshLevels - 1);
        var posed = PosedOf(id, level, skin.Data![level]);
        if (_boneCount + n > _boneArena.Length) Array.Resize(ref _boneArena, Math.Max(_boneArena.Length * 2, _boneCount + n));
        // each bone's motion with the creature's placement in it: the skin lands in the world
        for (int i = 0; i < n; i++) _boneArena[_boneCount + i] = skin.InverseRest[i] * pose[i] * world;
        _queued.Add((posed, _boneCount, n, tint with { a = 1f }));
        _boneCount += n;
        triangles = posed.Mesh.TriangleCount;
        if (Remembers) _drawn.Add((posed.Mesh, tint with { a = 1f }));
        if (drawn != null)
        {
            var bones = new Matrix4x4[n];
            for (int i = 0; i < n; i++) bones[i] = skin.InverseRest[i] * pose[i];
            drawn.Add((skin.Data[level], bones, world, tint with { a = 1f }));
        }
        return true;
    }

    // the creatures taken this frame, each with its bones' place in the arena, and the skinner that moves them
    private readonly List<(Posed Posed, int FirstBone, int Bones, PColor Tint)> _queued = new(64);
    private Matrix4x4[] _boneArena = new Matrix4x4[1024];
    private int _boneCount;
    private readonly SemaphoreSlim _skinGo = new(0);
    private readonly ManualResetEventSlim _skinDone = new(true);
    private Thread? _skinner;
    private volatile bool _skinnerStopping;

    /// <summary>
    /// Moves the corners of every creature taken this frame on the skinning thread, while this
    /// one sends the ground and the cover: skinning is the one big piece of the frame's own
    /// arithmetic, and the rasteriser's threads are busy with the ground meanwhile.
    /// </summary>
    public void StartSkinning()
    {
        if (_queued.Count == 0) return;
        if (_skinner == null)
        {
            _skinner = new Thread(SkinAll) { IsBackground = true, Name = "creature skinning" };
            _skinner.Start();
        }
        _skinDone.Reset();
        _skinGo.Release();
    }

    private void SkinAll()
    {
        while (true)
        {
            _skinGo.Wait();
            if (_skinnerStopping) return;
            try
            {
                for (int i = 0; i < _queued.Count; i++)
                {
                    var (posed, first, n, _) = _queued[i];
                    SkinInto(posed, _boneArena.AsSpan(first, n));
                }
            }
            catch (Exception)
            {
                // a creature left as it stood last frame rather than the game brought down
            }
            finally
            {
                _skinDone.Set();
            }
        }
    }

    /// <summary>Draws the creatures taken this frame, once their skinning is done; returns how many were drawn.</summary>
    public int DrawQueued()
    {
        int n = _queued.Count;
        if (n == 0) return 0;
        _skinDone.Wait();
        for (int i = 0; i < n; i++)
        {
            var (posed, _, _, tint) = _queued[i];
            Send(posed);
            _material.Maps[0].Color = RlMath.ToRl(tint);
            Raylib.DrawMesh(posed.Mesh, _material, Matrix4x4.Identity);
        }
        _queued.Clear();
        _boneCount = 0;
        return n;
    }

    private Posed PosedOf(long id, int level, CreatureMeshData source)
    {
        if (_posed.TryGetValue((id, level), out var known) && known.Source == source)
        {
            known.LastDrawn = _frame;
            return known;
        }
        if (known != null) Raylib.UnloadMesh(known.Mesh);
        var posed = new Posed { Mesh = Upload(source, dynamic: true), Source = source, LastDrawn = _frame };
        _posed[(id, level)] = posed;
        return posed;
    }

    /// <summary>The level's surface moved by this frame's bones, into the creature's own mesh (no GL: the skinning thread runs it).</summary>
    private static void SkinInto(Posed posed, ReadOnlySpan<Matrix4x4> bones)
    {
        var d = posed.Source;
        var v = posed.Mesh.TangentsAs<Vector4>();
        var nr = VertexSlots.Quad(posed.Mesh);
        for (int i = 0; i < d.Positions.Length; i++)
        {
            var (at, normal) = SkinVertex(d, i, bones);
            // into the drawing library's mirrored space
            v[i] = new Vector4(RlMath.Mirror(at), 1f);
            nr[i] = new Vector4(RlMath.Mirror(normal), 0f);
        }
    }

    /// <summary>A skinned surface on to the GL.</summary>
    private static void Send(Posed posed)
    {
        int n = posed.Mesh.VertexCount;
        Raylib.UpdateMeshBuffer(posed.Mesh, VertexSlots.PlaceBuffer, posed.Mesh.Tangents, n * sizeof(Vector4), 0);
        Raylib.UpdateMeshBuffer(posed.Mesh, VertexSlots.QuadBuffer, posed.Mesh.BoneWeights, n * sizeof(Vector4), 0);
    }

    /// <summary>
    /// One corner of a surface moved by its bones (each bone's motion, placement included), in
    /// the game's space: the weighted sum of where each bone takes it, and of its normal.
    /// </summary>
    internal static (Vector3 Position, Vector3 Normal) SkinVertex(CreatureMeshData d, int i, ReadOnlySpan<Matrix4x4> bones)
    {
        var id = d.BoneIds[i];
        var w = d.Weights[i];
        var p = d.Positions[i];
        var q = d.Normals[i];
        ref readonly var b0 = ref bones[(int)(id.X + 0.5f)];
        var at = Vector3.Transform(p, b0) * w.X;
        var normal = Vector3.TransformNormal(q, b0) * w.X;
        // most corners follow one or two bones: the rest weigh nothing
        if (w.Y > 0f)
        {
            ref readonly var b1 = ref bones[(int)(id.Y + 0.5f)];
            at += Vector3.Transform(p, b1) * w.Y;
            normal += Vector3.TransformNormal(q, b1) * w.Y;
        }
        if (w.Z > 0f)
        {
            ref readonly var b2 = ref bones[(int)(id.Z + 0.5f)];
            at += Vector3.Transform(p, b2) * w.Z;
            normal += Vector3.TransformNormal(q, b2) * w.Z;
        }
        if (w.W > 0f)
        {
            ref readonly var b3 = ref bones[(int)(id.W + 0.5f)];
            at += Vector3.Transform(p, b3) * w.W;
            normal += Vector3.TransformNormal(q, b3) * w.W;
        }
        return (at, Vector3.Normalize(normal));
    }

    /// <summary>Lets go of the surfaces of creatures not drawn for a while (gone, out of view, or at another level).</summary>
    private void ForgetStalePosed()
    {
        // a dictionary may lose entries while it is walked
        foreach (var (key, posed) in _posed)
        {
            if (_frame - posed.LastDrawn <= PosedKeepFrames) continue;
            Raylib.UnloadMesh(posed.Mesh);
            _posed.Remove(key);
        }
    }

    private void ForgetAllPosed()
    {
        // the skinner may still be moving corners of these meshes, if a frame broke off
        _skinDone.Wait();
        foreach (var (_, posed) in _posed) Raylib.UnloadMesh(posed.Mesh);
        _posed.Clear();
    }

    /// <summary>The skin of a model, asking for it to be sculpted the first time; null while it is not (or cannot be) drawn as one.</summary>
    private Skin? SkinOf(Model model)
    {
        if (!_ready) return null;
        if (_byModel.TryGetValue(model, out var known) && known.Version == model.Version)
        {
            if (known.Skin is { Ready: false, Failed: false }) TakeBuilt();
            return known.Skin;
        }
        Skin? skin = null;
        if (CreatureMesher.Suits(model))
        {
            ulong key = ContentKey(model);
            if (!_byContent.TryGetValue(key, out skin))
            {
                skin = new Skin { InverseRest = new Matrix4x4[model.Parts.Count] };
                _byContent[key] = skin;
                Sculpt(model, skin, key);
            }
        }
        _byModel[model] = (model.Version, skin);
        return skin;
    }

    private void Sculpt(Model model, Skin skin, ulong key)
    {
        // the mesher reads its own copy: content may edit the model meanwhile
        var copy = new Model(model.Name) { Style = model.Style };
        foreach (var p in model.Parts)
            copy.Add(p.Kind, p.Position, p.Size, p.Color, p.Role, p.Rotation, p.Pivot);
        lock (_toSculpt)
        {
            _toSculpt.Enqueue((copy, skin, key));
            Monitor.Pulse(_toSculpt);
        }
        if (_sculptor == null)
        {
            // one worker below the game's priority: sculpting never competes with a frame or a level's load
            _sculptor = new Thread(SculptAll) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "creature sculptor" };
            _sculptor.Start();
        }
    }

    /// <summary>
    /// Drops what is still waiting to be sculpted for a scene that is gone, so it does not take
    /// a core from the next scene's load; the next scene asks again for what it uses.
    /// </summary>
    private void DropWaiting()
    {
        lock (_toSculpt)
        {
            foreach (var (_, skin, key) in _toSculpt)
                if (_byContent.TryGetValue(key, out var known) && known == skin) _byContent.Remove(key);
            _toSculpt.Clear();
        }
    }

    private void SculptAll()
    {
        while (true)
        {
            Model model;
            Skin skin;
            lock (_toSculpt)
            {
                while (_toSculpt.Count == 0 && !_stopping) Monitor.Wait(_toSculpt);
                if (_stopping) return;
                (model, skin, _) = _toSculpt.Dequeue();
            }
            var levels = new CreatureMeshData?[MeshLevels];
            try
            {
                for (int l = 0; l < MeshLevels; l++) levels[l] = CreatureMesher.Build(model, l);
            }
            catch (Exception)
            {
                // a model the mesher cannot shape stays drawn as parts
                Array.Clear(levels);
            }
            skin.Pending = levels;
            _built.Enqueue(skin);
        }
    }

    /// <summary>
    /// Asks for the skins of every creature of a new scene at once, so they are sculpted while
    /// its first frames draw and not one by one as each comes into view.
    /// </summary>
    public void Prepare(IReadOnlyList<ModelRenderer> models)
    {
        for (int i = 0; i < models.Count; i++)
            if (models[i].model is { } m && !models[i].isStatic) SkinOf(m);
    }

    private void TakeBuilt()
    {
        while (_built.TryDequeue(out var skin))
        {
            var levels = skin.Pending!;
            skin.Pending = null;
            if (Array.Exists(levels, l => l == null))
            {
                skin.Failed = true;
                continue;
            }
            skin.Data = Array.ConvertAll(levels, l => l!);
            skin.InverseRest = levels[0]!.InverseRest;
            skin.Ready = true;
        }
    }

    /// <summary>A level's surface as a mesh of its own: its colours and triangles, its corners filled when skinned (as they rest, until then).</summary>
    private static Mesh Upload(CreatureMeshData d, bool dynamic)
    {
        int n = d.Positions.Length;
        var mesh = new Mesh { VertexCount = n, TriangleCount = d.TriangleCount };
        // the four-wide slots of VertexSlots: the place, the normal, the colour
        mesh.AllocTangents();
        VertexSlots.AllocQuad(ref mesh);
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.TangentsAs<Vector4>();
        var nr = VertexSlots.Quad(mesh);
        var c = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < n; i++)
        {
            // into the drawing library's mirrored space; the winding was laid for it
            v[i] = new Vector4(RlMath.Mirror(d.Positions[i]), 1f);
            nr[i] = new Vector4(RlMath.Mirror(d.Normals[i]), 0f);
            var col = d.Colors[i];
            c[i] = new Raylib_cs.Color((byte)(col.X * 255f + 0.5f), (byte)(col.Y * 255f + 0.5f), (byte)(col.Z * 255f + 0.5f), (byte)(col.W * 255f + 0.5f));
        }
        for (int i = 0; i < d.Indices.Length; i++) idx[i] = d.Indices[i];
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>A hash of everything the mesher reads from a model.</summary>
    internal static ulong ContentKey(Model model)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        Mix(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(model.Style));
        foreach (var p in model.Parts)
        {
            Mix((float)p.Kind);
            Mix((float)p.Role);
            Mix(p.Position.X); Mix(p.Position.Y); Mix(p.Position.Z);
            Mix(p.Size.X); Mix(p.Size.Y); Mix(p.Size.Z);
            Mix(p.Rotation.X); Mix(p.Rotation.Y); Mix(p.Rotation.Z); Mix(p.Rotation.W);
            Mix(p.Color.r); Mix(p.Color.g); Mix(p.Color.b);
        }
        return h;
    }

    // ---- shadows ---------------------------------------------------------------------

    public void BeginShadows()
    {
        // a frame that broke off between skinning and drawing leaves its creatures behind
        _skinDone.Wait();
        _queued.Clear();
        _boneCount = 0;
        _shadowCount = 0;
        _drawn.Clear();
        _frame++;
        if ((_frame & 15) == 0) ForgetStalePosed();
    }

    /// <summary>Keeps what is drawn, for <see cref="DrawGlow"/> (only while the bloom pass is on).</summary>
    public bool Remembers { get; set; }

    // what was drawn this frame, skinned, to draw again for the bloom: the creature's mesh and tint
    private readonly List<(Mesh Mesh, PColor Tint)> _drawn = new(32);

    /// <summary>
    /// Draws again every creature drawn this frame, as it was skinned, writing only how it
    /// glows (black where it does not, so a body hides the glow behind it); the count drawn.
    /// </summary>
    public int DrawGlow(out int triangles)
    {
        triangles = 0;
        if (!_ready || _drawn.Count == 0) return 0;
        float on = 1f;
        Raylib.SetShaderValue(_shader, _glowLoc, &on, ShaderUniformDataType.Float);
        for (int i = 0; i < _drawn.Count; i++)
        {
            var d = _drawn[i];
            _material.Maps[0].Color = RlMath.ToRl(d.Tint);
            Raylib.DrawMesh(d.Mesh, _material, Matrix4x4.Identity);
            triangles += d.Mesh.TriangleCount;
        }
        float off = 0f;
        Raylib.SetShaderValue(_shader, _glowLoc, &off, ShaderUniformDataType.Float);
        return _drawn.Count;
    }

    /// <summary>Forgets the models of a scene that is gone; their meshes stay, kept by content.</summary>
    public void ForgetModels()
    {
        _byModel.Clear();
        ForgetAllPosed();
        DropWaiting();
    }

    /// <summary>
    /// A soft dark patch on the ground under each big part, the shape of its outline seen from
    /// above and darker the nearer the part comes to the ground: together they make the body's
    /// own shadow, deepest where the feet and the belly meet the ground.
    /// </summary>
    public void AddShadow(Model model, ReadOnlySpan<Matrix4x4> pose, in Matrix4x4 world, IReadOnlyList<Terrain> terrains, float height, Vector3 lightDir)
    {
        // cast a little along the light, so the shadow shows beside the body and not only under it
        var slant = lightDir.Y < -0.2f ? new Vector2(lightDir.X, lightDir.Z) / -lightDir.Y : Vector2.Zero;
        if (slant.Length() > 0.8f) slant = Vector2.Normalize(slant) * 0.8f;
        var parts = model.Parts;
        float reach = MathF.Max(height * 0.45f, 0.2f);
        float smallest = height * 0.08f, minor = height * 0.15f;
        for (int i = 0; i < parts.Count; i++)
        {
            var m = pose[i] * world;
            var (r1, r2, angle) = Outline(m, slant);
            if (r1 < smallest) continue;
            var centre = m.Translation;
            float ground = GroundAt(terrains, centre) ?? float.NaN;
            if (float.IsNaN(ground)) continue;
            float halfUp = MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32) * 0.5f;
            float above = centre.Y - halfUp - ground;
            if (above > reach * 2f) continue;
            // each patch is blended over the ground: the small parts high up add little but cost pixels
            if (r1 < minor && above > reach * 0.25f) continue;
            float near = 1f - Math.Clamp(above / reach, 0f, 1f);
            float alpha = 0.24f + 0.34f * near * near;
            var lift = centre.Y - ground;
            var placed = Matrix4x4.CreateScale(2.6f * r1, 1f, 2.6f * MathF.Max(r2, smallest)) * Matrix4x4.CreateRotationY(-angle)
                * Matrix4x4.CreateTranslation(centre.X + slant.X * lift, ground + 0.03f, centre.Z + slant.Y * lift);
            if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadowCount * 2);
            _shadows[_shadowCount++] = RlMath.ToRaylibInstance(placed, new PColor(0f, 0f, 0f, alpha));
        }
    }

    /// <summary>
    /// The outline on the ground of a part placed by <paramref name="m"/> (a unit shape scaled,
    /// turned and placed) in a light that moves a point <paramref name="slant"/> across the
    /// ground for each unit it stands above it: its two half axes, the longer first, and the
    /// longer's angle from +X towards +Z.
    /// </summary>
    internal static (float Long, float Short, float Angle) Outline(in Matrix4x4 m, Vector2 slant)
    {
        // the part's half axes in the world, carried down to the ground along the light; their spread's eigenvectors are the outline's axes
        var ax = (new Vector2(m.M11, m.M13) + slant * m.M12) * 0.5f;
        var ay = (new Vector2(m.M21, m.M23) + slant * m.M22) * 0.5f;
        var az = (new Vector2(m.M31, m.M33) + slant * m.M32) * 0.5f;
        float cxx = ax.X * ax.X + ay.X * ay.X + az.X * az.X;
        float czz = ax.Y * ax.Y + ay.Y * ay.Y + az.Y * az.Y;
        float cxz = ax.X * ax.Y + ay.X * ay.Y + az.X * az.Y;
        float tr = (cxx + czz) * 0.5f, det = cxx * czz - cxz * cxz;
        float disc = MathF.Sqrt(MathF.Max(tr * tr - det, 0f));
        return (MathF.Sqrt(tr + disc), MathF.Sqrt(MathF.Max(tr - disc, 0f)), 0.5f * MathF.Atan2(2f * cxz, cxx - czz));
    }

    /// <summary>The shadows laid this frame, for the benchmark's record of it.</summary>
    public void RecordShadows(List<Matrix4x4> into)
    {
        for (int i = 0; i < _shadowCount; i++) into.Add(_shadows[i]);
    }

    /// <summary>Draws the shadows laid this frame in one call with the renderer's shadow material; returns the triangles drawn.</summary>
    public int DrawShadows(QuadBatch squares, Material material) => squares.Draw(_shadows.AsSpan(0, _shadowCount), material);

    /// <summary>Whether this model is drawn with a skin (and so has its own shaped shadow).</summary>
    public bool Skinned(Model model) => _byModel.TryGetValue(model, out var known) && known.Version == model.Version && known.Skin is { Ready: true };

    /// <summary>The height of the first ground in play under a point, or none.</summary>
    internal static float? GroundAt(IReadOnlyList<Terrain> terrains, Vector3 p)
    {
        for (int i = 0; i < terrains.Count; i++)
            if (terrains[i].enabled && terrains[i].Contains(p.X, p.Z)) return terrains[i].SampleHeight(p.X, p.Z);
        return null;
    }

    public void Dispose()
    {
        // the skinner finishes what it is moving before the meshes go
        _skinnerStopping = true;
        _skinGo.Release();
        _skinner?.Join();
        _queued.Clear();
        ForgetAllPosed();
        _byContent.Clear();
        _byModel.Clear();
        Raylib.UnloadMesh(_speck);
        Raylib.UnloadShader(_shader);
        lock (_toSculpt)
        {
            _stopping = true;
            _toSculpt.Clear();
            Monitor.Pulse(_toSculpt);
        }
    }
}
