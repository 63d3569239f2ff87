using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;
using PColor = Silverback.Platform.Rendering.Color;
using PCamera = Silverback.Platform.Engine.Camera;
using Model = Silverback.Platform.Rendering.Model;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of a runtime: terrain (in tiles), ground cover, models (creatures skinned,
/// still props baked together, moving parts placed into a mesh a frame), shadows, water and
/// billboards. Call only with a window open.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int KindCount = UnitMeshes.UnitCount; // box, sphere, cylinder, cone, and a capsule's tube and domes
    private const int SlotCount = KindCount * DetailLevels.Count; // each kind at each detail level

    private readonly Mesh[] _unit = new Mesh[SlotCount];
    private readonly Matrix4x4[][] _instances = new Matrix4x4[SlotCount][];
    private readonly int[] _instanceCount = new int[SlotCount];
    private int _lodOffset;
    private Material _plainMaterial;
    private Material _terrainMaterial;
    private Shader _terrainShader;
    private readonly ShaderUniforms _terrainU;
    private Shader _plain;
    private readonly ShaderUniforms _plainU;
    // the still props: lit as they are baked, only fogged by their shader
    private Material _bakedMaterial;
    private Shader _baked;
    private readonly ShaderUniforms _bakedU;
    private Mesh _waterMesh;
    private Mesh _shadowMesh;
    // one batch a kind of square: a buffer is refilled only once a frame
    private QuadBatch _blobShadows = null!, _shapedShadows = null!, _haloSquares = null!;
    private Material _shadowMaterial;
    private Shader _shadowShader;
    private readonly ShaderUniforms _shadowU;
    private readonly StaticBatch _static = new();
    private readonly PartBatch _parts = new();
    private readonly CreatureSkins _skins = new();
    private readonly ShaderUniforms _skinU;
    private Vector3 _lightDir = -Vector3.UnitY;
    private bool _skinsToPrepare = true;
    private readonly Texture2D[] _billboardTex = new Texture2D[5];

    // the live ones of each kind, kept by the runtime as they are enabled and disabled
    private IReadOnlyList<ModelRenderer> _models = Array.Empty<ModelRenderer>();
    private IReadOnlyList<Terrain> _terrains = Array.Empty<Terrain>();
    private readonly Dictionary<Terrain, (int Version, Vector3 Origin, BakedLight Light, List<TerrainMesh.Tile> Tiles)> _terrainMeshes = new();
    private readonly List<Terrain> _terrainScratch = new();
    private readonly Dictionary<long, PhaseState> _phases = new(2048); // room for a hunt's herds and effects: never grown in a fight
    private readonly List<long> _phaseScratch = new();
    private Matrix4x4[] _pose = new Matrix4x4[64];
    private Matrix4x4[] _shadows = new Matrix4x4[64];
    private readonly Dictionary<Model, (int Version, float Radius)> _radius = new(256);

    private struct PhaseState
    {
        public float Phase;
        public int LastFrame;
    }

    public int DrawCalls { get; private set; }
    public int PartsDrawn { get; private set; }
    public int ModelsDrawn { get; private set; }

    /// <summary>Triangles sent to GL last frame (the overlay and the benchmark show them).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>
    /// Distance that sets how soon the ground and the still props step down to coarser meshes.
    /// On software GL (Mesa llvmpipe under Xvfb) the cost of a frame follows its triangles.
    /// </summary>
    public float LodDistance { get; set; } = 22f;

    /// <summary>A model covering less than this radius on the screen, in pixels, is drawn a level coarser (see <see cref="DetailLevels"/>).</summary>
    public float DetailPixels { get; set; } = 60f;

    /// <summary>Draws blob shadows under models (cheap ground contact).</summary>
    public bool BlobShadows { get; set; } = true;

    /// <summary>Draws the creatures' own shaped shadows (a few squares each; kept on every quality).</summary>
    public bool ShapedShadows { get; set; } = true;

    /// <summary>How much of the ground cover is drawn: 0 none, 1 all of it.</summary>
    public float Cover { get; set; } = 1f;

    /// <summary>How far from the camera the ground cover is drawn, in metres; it shrinks away over the last third.</summary>
    public float CoverReach { get; set; } = 38f;

    /// <summary>Nothing beyond this is drawn, whatever the camera's far plane; fog closes in before it.</summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    public SceneRenderer()
    {
        for (int k = 0; k < SlotCount; k++)
        {
            _unit[k] = UnitMeshes.Create((UnitMeshes.Unit)(k % KindCount), k / KindCount);
            _instances[k] = new Matrix4x4[256];
        }

        _plain = Raylib.LoadShaderFromMemory(Shaders.PlainVertex, Shaders.LitFragment);
        _plainU = new ShaderUniforms(_plain);

        _plainMaterial = Raylib.LoadMaterialDefault();
        _plainMaterial.Shader = _plain;
        _baked = Raylib.LoadShaderFromMemory(Shaders.BakedVertex, Shaders.LitFragment);
        _bakedU = new ShaderUniforms(_baked);
        _bakedMaterial = Raylib.LoadMaterialDefault();
        _bakedMaterial.Shader = _baked;
        _terrainShader = Raylib.LoadShaderFromMemory(Shaders.TerrainVertex, Shaders.TerrainFragment);
        _terrainU = new ShaderUniforms(_terrainShader);
        _terrainMaterial = Raylib.LoadMaterialDefault();
        _terrainMaterial.Shader = _terrainShader;

        _waterMesh = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        // a shadow is a flat square with a soft round texture on it
        _shadowMesh = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _blobShadows = new QuadBatch(_shadowMesh);
        _shapedShadows = new QuadBatch(_shadowMesh);
        _haloSquares = new QuadBatch(_shadowMesh);
        _shadowShader = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        _shadowShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shadowShader, "mvp");
        _shadowU = new ShaderUniforms(_shadowShader);
        _skinU = new ShaderUniforms(_skins.Shader);
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadowShader;
        _billboardTex[(int)BillboardShape.Circle] = MakeTexture(BillboardShape.Circle);
        _billboardTex[(int)BillboardShape.Square] = MakeTexture(BillboardShape.Square);
        _billboardTex[(int)BillboardShape.Ring] = MakeTexture(BillboardShape.Ring);
        _billboardTex[(int)BillboardShape.Star] = MakeTexture(BillboardShape.Star);
        _billboardTex[(int)BillboardShape.Puff] = MakeTexture(BillboardShape.Puff);
        _shadowTex = MakeShadowTexture();
        Raylib.SetMaterialTexture(ref _shadowMaterial, MaterialMapIndex.Albedo, _shadowTex);
        InitWater();
        InitSoft();
        InitCover();
        InitGlow();
        _litShaders = [_plainU, _bakedU, _terrainU, _shadowU, _skinU, _waterU, _coverU];
    }

    // every shader that lights or fogs, set alike each frame
    private readonly ShaderUniforms[] _litShaders;

    private Texture2D _shadowTex;

    /// <summary>A soft dark spot, deepest in the middle and fading out to its rim.</summary>
    private static Texture2D MakeShadowTexture()
    {
        const int n = 64;
        var img = Raylib.GenImageColor(n, n, new Raylib_cs.Color(0, 0, 0, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float q = Math.Clamp(1f - (u * u + v * v), 0f, 1f);
                float a = q * q;
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private sealed class ShaderUniforms
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Ambient, ViewPos, FogColor, FogRange, FogOn;

        public ShaderUniforms(Shader s)
        {
            Shader = s;
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
            FogOn = Raylib.GetShaderLocation(s, "fogOn");
            GradeGain = Raylib.GetShaderLocation(s, "gradeGain");
            GradeLift = Raylib.GetShaderLocation(s, "gradeLift");
            GradeSat = Raylib.GetShaderLocation(s, "gradeSat");
            Mist = Raylib.GetShaderLocation(s, "mist");
            MistAtEye = Raylib.GetShaderLocation(s, "mistAtEye");
            MistColor = Raylib.GetShaderLocation(s, "mistColor");
        }

        public readonly int GradeGain, GradeLift, GradeSat, Mist, MistAtEye, MistColor;

        public void SetMist(in Vector3 mist, in Vector3 colour, float atEye)
        {
            Send(7, Mist, new Vector4(mist, 0f), ShaderUniformDataType.Vec3);
            Send(8, MistColor, new Vector4(colour, 0f), ShaderUniformDataType.Vec3);
            Send(12, MistAtEye, new Vector4(atEye, 0f, 0f, 0f), ShaderUniformDataType.Float);
        }

        public void SetGrade(in ColorGrade g)
        {
            Send(9, GradeGain, new Vector4(g.Gain.r, g.Gain.g, g.Gain.b, 0f), ShaderUniformDataType.Vec3);
            Send(10, GradeLift, new Vector4(g.Lift.r, g.Lift.g, g.Lift.b, 0f), ShaderUniformDataType.Vec3);
            Send(11, GradeSat, new Vector4(g.Saturation, 0f, 0f, 0f), ShaderUniformDataType.Float);
        }

        public void Set(in Vector3 lightDir, in Vector3 lightColor, in Vector3 ambient, in Vector3 viewPos, in Vector3 fogColor, in Vector2 fogRange, float fogOn)
        {
            Send(0, LightDir, new Vector4(lightDir, 0f), ShaderUniformDataType.Vec3);
            Send(1, LightColor, new Vector4(lightColor, 0f), ShaderUniformDataType.Vec3);
            Send(2, Ambient, new Vector4(ambient, 0f), ShaderUniformDataType.Vec3);
            Send(3, ViewPos, new Vector4(viewPos, 0f), ShaderUniformDataType.Vec3);
            Send(4, FogColor, new Vector4(fogColor, 0f), ShaderUniformDataType.Vec3);
            Send(5, FogRange, new Vector4(fogRange, 0f, 0f), ShaderUniformDataType.Vec2);
            Send(6, FogOn, new Vector4(fogOn, 0f, 0f, 0f), ShaderUniformDataType.Float);
        }

        // what each uniform was last given: the GL keeps a program's uniforms, and sending one
        // again still costs it a switch of program and a state change (a dozen a shader a frame)
        private readonly Vector4[] _sent = new Vector4[13];
        private int _known;

        private void Send(int slot, int loc, in Vector4 v, ShaderUniformDataType type)
        {
            if (loc < 0) return;
            if ((_known & (1 << slot)) != 0 && _sent[slot] == v) return;
            _sent[slot] = v;
            _known |= 1 << slot;
            var value = v;
            Raylib.SetShaderValue(Shader, loc, &value, type);
        }
    }

    private static Texture2D MakeTexture(BillboardShape shape)
    {
        const int n = 64;
        var img = Raylib.GenImageColor(n, n, new Raylib_cs.Color(0, 0, 0, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float a = shape switch
                {
                    BillboardShape.Square => 1f,
                    BillboardShape.Ring => Math.Clamp(1f - MathF.Abs(r - 0.78f) / 0.16f, 0f, 1f),
                    BillboardShape.Star => Math.Clamp((0.45f + 0.5f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * MathF.Atan2(v, u))), 6f) - r) * 8f, 0f, 1f),
                    // thick in the middle, thinning out to nothing, a little lumpy
                    BillboardShape.Puff => MathF.Exp(-r * r * 3f) * Math.Clamp((1f - r) * 3f, 0f, 1f)
                        * (0.82f + 0.18f * MathF.Sin(u * 7.3f + 1.1f) * MathF.Sin(v * 6.1f - 0.7f)),
                    _ => Math.Clamp((1f - r) * 4f, 0f, 1f),
                };
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Sky colour to clear with (from the scene's settings).</summary>
    public static PColor SkyColor(Runtime rt) => RenderSettings.Find(rt)?.skyColor ?? new PColor(0.55f, 0.74f, 0.92f);

    /// <summary>Clears to the sky: deeper overhead, paling into the fog at the horizon.</summary>
    public void DrawSky(Runtime rt) => DrawSky(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The sky over a target of this many pixels (the window, or a scaled view).</summary>
    public void DrawSky(Runtime rt, int w, int h) => SkyRenderer.Draw(rt, w, h);

    public void Draw(Runtime rt)
    {
        DrawCalls = 0;
        PartsDrawn = 0;
        ModelsDrawn = 0;
        TrianglesDrawn = 0;
        var cam = PCamera.Rendering(rt);
        _viewDrawn = false;
        if (cam == null) return;

        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var rlCam = new Camera3D(RlMath.Mirror(camPos), RlMath.Mirror(camPos + forward), RlMath.Mirror(up), cam.fieldOfView, CameraProjection.Perspective);

        SetLighting(rt, camPos);
        float far = MathF.Min(cam.farClipPlane, DrawDistance);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, far));
        Raylib.BeginMode3D(rlCam);

        var frustum = new Frustum(camPos, camRot, cam.fieldOfView, cam.Aspect, far);
        _viewCam = rlCam;
        _viewFrustum = frustum;
        _viewNear = Math.Max(0.01f, cam.nearClipPlane);
        _viewFar = Math.Max(cam.nearClipPlane + 1f, far);
        _viewDrawn = true;
        // the models posed first, so the creatures' skinning runs beside the ground's sending
        GatherModels(rt, frustum, DetailLevels.Focal(Math.Max(1, Raylib.GetScreenHeight()), cam.fieldOfView));
        _skins.StartSkinning();
        DrawTerrains(rt, frustum);
        // the ground is most of the pixels: the rasteriser starts on it while the rest is submitted
        GlFlush.Now();
        DrawCover(rt, frustum);
        DrawModels(frustum);

        // see-through things last, reading depth but not writing it
        Rlgl.DisableDepthMask();
        DrawShadowsAndWater(rt, frustum);
        BeginSoft(camPos);
        DrawBillboards(rt, rlCam, frustum, glowing: false);
        // what glows adds its light, after what merely covers
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawBillboards(rt, rlCam, frustum, glowing: true);
        if (GlowHalos) DrawCreatureHalos(rlCam, frustum);
        Raylib.EndBlendMode();
        EndSoft();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        // back to Raylib's defaults for the 2D pass
        Rlgl.SetClipPlanes(0.01f, 1000f);
    }

    private void SetLighting(Runtime rt, Vector3 camPos)
    {
        var light = Light.Find(rt);
        var settings = RenderSettings.Find(rt);
        _lightDir = Vector3.Normalize(light?.direction ?? new Vector3(-0.35f, -1f, 0.45f));
        var dir = RlMath.Mirror(_lightDir);
        var lc = light != null ? light.color * light.intensity : new PColor(0.85f, 0.82f, 0.75f);
        var amb = settings?.ambientLight ?? new PColor(0.36f, 0.38f, 0.44f);
        bool fog = settings?.fog ?? false;
        var grade = settings?.grade ?? ColorGrade.None;
        var fc = settings?.fogColor ?? PColor.white;
        var range = new Vector2(settings?.fogStartDistance ?? 40f, settings?.fogEndDistance ?? 160f);
        if (!float.IsPositiveInfinity(DrawDistance) && (!fog || range.Y > DrawDistance))
        {
            // a short draw distance would cut the world off in plain sight: fog it away first
            if (!fog) fc = PColor.Lerp(SkyColor(rt), PColor.white, 0.35f);
            fog = true;
            range = new Vector2(MathF.Min(range.X, DrawDistance * 0.55f), DrawDistance * 0.95f);
        }
        var lcv = new Vector3(lc.r, lc.g, lc.b);
        var ambv = new Vector3(amb.r, amb.g, amb.b);
        var view = RlMath.Mirror(camPos);
        // the shaders grade what they light; the fog they mix in is graded here
        var mistColour = grade.Apply(MistOf(rt, fc, out var mist));
        fc = grade.Apply(fc);
        var fcv = new Vector3(fc.r, fc.g, fc.b);
        var mcv = new Vector3(mistColour.r, mistColour.g, mistColour.b);
        RecordLighting(dir, lcv, ambv, view, fcv, range, fog, grade, mist, mcv);
        _bakedLight = new BakedLight(dir, lcv, ambv, grade);
        float fogOn = fog ? 1f : 0f;
        float mistAtEye = ShaderSnippets.MistAtEye(mist, view);
        for (int i = 0; i < _litShaders.Length; i++)
        {
            _litShaders[i].Set(dir, lcv, ambv, view, fcv, range, fogOn);
            _litShaders[i].SetMist(mist, mcv, mistAtEye);
            _litShaders[i].SetGrade(grade);
        }
    }

    /// <summary>Draws the low mist (<see cref="FogVolume"/>) when on; off it leaves the distance haze alone.</summary>
    public bool Mist { get; set; } = true;

    /// <summary>The mist's colour, and its density, falloff and floor for the shaders (density 0: none).</summary>
    private PColor MistOf(Runtime rt, PColor fogColour, out Vector3 mist)
    {
        var volume = Mist ? FogVolume.Densest(rt) : null;
        if (volume == null || volume.density <= 0f)
        {
            mist = Vector3.Zero;
            return fogColour;
        }
        mist = new Vector3(volume.density, MathF.Max(0.01f, volume.falloff), volume.floor);
        return volume.color ?? fogColour;
    }

    // ---- terrain -------------------------------------------------------------------

    /// <summary>Each terrain's tiles in view, the far ones coarser; one call a tile.</summary>
    private void DrawTerrains(Runtime rt, in Frustum frustum)
    {
        _terrains = Registry<Terrain>.Of(rt).Items;
        var eye = RlMath.Mirror(frustum.Position);
        // the ground's detail steps down with distance, further out at higher quality
        float near = LodDistance * 3f, mid = LodDistance * 6f;
        _terrainMaterial.Maps[0].Color = Raylib_cs.Color.White;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (!t.enabled) continue;
            var origin = t.Origin;
            bool fresh = false;
            // the tiles carry their colours lit: another light (a stage switched on) makes them again
            if (!_terrainMeshes.TryGetValue(t, out var cached) || cached.Version != t.Version || cached.Origin != origin || cached.Light != _bakedLight)
            {
                if (cached.Tiles != null) TerrainMesh.Unload(cached.Tiles);
                cached = (t.Version, origin, _bakedLight, TerrainMesh.Build(t, _bakedLight));
                _terrainMeshes[t] = cached;
                fresh = true;
            }
            var tiles = cached.Tiles;
            if (fresh)
            {
                // a new ground's first frame (a level's load, a stage switched on) makes its
                // screenful of tiles side by side; later ones come a few at a time, on one scratch
                _tilesWanted.Clear();
                for (int k = 0; k < tiles.Count; k++)
                {
                    var tile = tiles[k];
                    if (frustum.Sees(RlMath.Mirror(tile.Centre), tile.Radius)) _tilesWanted.Add((tile, TileLod(tile, eye, near, mid)));
                }
                TerrainMesh.MakeAll(_tilesWanted);
            }
            for (int k = 0; k < tiles.Count; k++)
            {
                var tile = tiles[k];
                if (!frustum.Sees(RlMath.Mirror(tile.Centre), tile.Radius)) continue;
                var mesh = tile.Lod(TileLod(tile, eye, near, mid));
                Record?.Tiles.Add(mesh);
                Raylib.DrawMesh(mesh, _terrainMaterial, Matrix4x4.Identity);
                DrawCalls++;
                TrianglesDrawn += mesh.TriangleCount;
            }
        }
    }

    private static int TileLod(TerrainMesh.Tile tile, Vector3 eye, float near, float mid)
    {
        float d = Vector3.Distance(Vector3.Clamp(eye, tile.Min, tile.Max), eye);
        return d < near ? 0 : d < mid ? 1 : 2;
    }

    private readonly List<(TerrainMesh.Tile Tile, int Level)> _tilesWanted = new();

    /// <summary>Frees meshes of terrains that are gone (after a scene change).</summary>
    public void ReleaseStale()
    {
        // a new scene builds its own models; the old ones' sizes and poses are of no use now
        _radius.Clear();
        _glowingParts.Clear();
        _skins.ForgetModels();
        _skinsToPrepare = true;
        _poseCache.Clear();
        _slotsUsed = 0;
        _poseUsed = 0;
        _terrainScratch.Clear();
        foreach (var (t, _) in _terrainMeshes)
            if (!t.IsAlive) _terrainScratch.Add(t);
        for (int i = 0; i < _terrainScratch.Count; i++)
        {
            TerrainMesh.Unload(_terrainMeshes[_terrainScratch[i]].Tiles);
            _terrainMeshes.Remove(_terrainScratch[i]);
        }
        _terrainScratch.Clear();
        ReleaseStaleWater();
        ReleaseStaleSoft();
        ReleaseStaleCover();
    }

    // ---- models --------------------------------------------------------------------

    /// <summary>Culls and poses the models: parts gathered, creatures taken for skinning, shadows and halos laid.</summary>
    private void GatherModels(Runtime rt, in Frustum frustum, float focal)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _models = Registry<ModelRenderer>.Of(rt).Items;
        _haloCount = 0;
        _skins.WarmUp();
        if (_skinsToPrepare)
        {
            _skins.Prepare(_models);
            _skinsToPrepare = false;
        }
        int frame = rt.Time.frameCount;
        float dt = rt.Time.deltaTime;
        for (int k = 0; k < SlotCount; k++) _instanceCount[k] = 0;
        _skins.BeginShadows();
        var camPos = frustum.Position;
        int statics = 0;
        long signature = 0;

        for (int i = 0; i < _models.Count; i++)
        {
            var mr = _models[i];
            var model = mr.model;
            if (!mr.enabled || model == null || model.Parts.Count == 0) continue;
            if (StaticBatch.IsStatic(mr))
            {
                // baked with its neighbours; drawn below
                statics++;
                signature += StaticBatch.Mark(mr);
                continue;
            }
            var tr = mr.transform;
            var pos = tr.position;
            var scale = tr.lossyScale;
            float maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            float radius = Radius(model) * maxScale;
            if (!frustum.Sees(pos, radius)) continue;
            ModelsDrawn++;
            // the culling radius leaves room for lunges; the size on the screen is the body's
            int detail = DetailLevels.For(radius / 1.5f, Vector3.Distance(pos, camPos), focal, DetailPixels);
            _lodOffset = KindCount * detail;

            var input = PoseOf(mr, frame, dt);
            var pose = Posed(model, input);
            var anim = mr.animator;
            if (anim != null && anim.isActiveAndEnabled)
            {
                // a change of state fades across from the pose before, rather than cutting
                var (fromPose, fromTime, weight) = anim.FadingFrom;
                if (weight < 1f) pose = Blend(model, pose, input with { Pose = fromPose, NormalizedTime = fromTime }, weight);
            }
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(tr.rotation) * Matrix4x4.CreateTranslation(pos);
            var tint = mr.tint;
            // falling stone comes apart into its pieces: drawn as parts
            bool crumbles = model.Style.Crumbles(input);
            if (!crumbles && _skins.TryQueue(model, mr.InstanceId, pose, world, tint, detail, out int skinTris, Record?.Creatures))
            {
                DrawCalls++;
                TrianglesDrawn += skinTris;
                if (ShapedShadows) _skins.AddShadow(model, pose, world, _terrains, model.Height * maxScale, _lightDir);
                AddCreatureHalos(model, pose, world, tint, radius / 1.5f, pos);
                continue;
            }
            for (int p = 0; p < model.Parts.Count; p++)
            {
                var part = model.Parts[p];
                var m = pose[p] * world;
                var c = part.Color * tint;
                c = c with { a = 1f };
                if (part.Kind == PrimitiveKind.Capsule) AddCapsule(part, m, c);
                else Add((int)part.Kind, m, c);
            }
        }

        (_statics, _staticSignature) = (statics, signature);
        PoseMs = (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    // the still props counted by the last gathering, and what they add up to, for the baked batch to check
    private int _statics;
    private long _staticSignature;

    /// <summary>Draws what <see cref="GatherModels"/> took: the creatures once skinned, the moving parts, the still props.</summary>
    private void DrawModels(in Frustum frustum)
    {
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _skins.DrawQueued();
        // the moving parts, placed here into a mesh or two rather than an instanced call a shape
        _parts.Begin();
        for (int k = 0; k < SlotCount; k++)
        {
            for (int i = 0; i < _instanceCount[k]; i++) _parts.Add(_unit[k], _instances[k][i]);
            PartsDrawn += _instanceCount[k];
        }
        _plainMaterial.Maps[0].Color = Raylib_cs.Color.White;
        int partCalls = 0;
        TrianglesDrawn += _parts.Draw(_plainMaterial, ref partCalls);
        DrawCalls += partCalls;

        RecordParts();
        if (!_static.Holds(_statics, _staticSignature)) _static.Build(_models, _statics, _staticSignature);
        int calls = 0, tris = 0;
        _bakedMaterial.Maps[0].Color = Raylib_cs.Color.White;
        _static.Draw(frustum, LodDistance * 3f, _bakedMaterial, _bakedLight, ref calls, ref tris, Record?.Statics);
        DrawCalls += calls;
        TrianglesDrawn += tris;
        PartDrawMs = (System.Diagnostics.Stopwatch.GetTimestamp() - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    /// <summary>Milliseconds of the last frame spent posing and gathering the models, and drawing them (the overlay and the benchmark show them).</summary>
    public double PoseMs { get; private set; }
    public double PartDrawMs { get; private set; }

    private PoseInput PoseOf(ModelRenderer mr, int frame, float dt)
    {
        var anim = mr.animator;
        var pose = PoseKind.Idle;
        float nt = 0f, speed = 0f, metres = 0f;
        if (anim != null && anim.isActiveAndEnabled)
        {
            (pose, nt) = anim.CurrentPose;
            speed = anim.GetFloat("Speed");
            metres = anim.GetFloat(AnimatorParameters.GroundSpeed);
        }
        long id = mr.InstanceId;
        _phases.TryGetValue(id, out var st);
        float rate = pose != PoseKind.Locomotion ? 0.35f
            // a cycle as long as the stride, so a planted foot keeps still on the ground
            : metres > 0.05f && mr.model != null ? PoseSolver.StrideRate(mr.model, speed, metres, mr.transform.lossyScale.Y)
            : PoseSolver.CycleRate(speed);
        // the phase runs on, so changing speed never jumps the legs
        st.Phase = (st.Phase + dt * rate) % 1000f;
        st.LastFrame = frame;
        _phases[id] = st;
        if ((frame & 511) == 0) ForgetOldPhases(frame);
        return new PoseInput(pose, nt, speed, st.Phase);
    }

    private Matrix4x4[] _blendTo = new Matrix4x4[64], _blended = new Matrix4x4[64];

    /// <summary>The part transforms part way (<paramref name="weight"/>) from the pose <paramref name="from"/> to <paramref name="to"/>.</summary>
    private ReadOnlySpan<Matrix4x4> Blend(Model model, ReadOnlySpan<Matrix4x4> to, PoseInput from, float weight)
    {
        int parts = model.Parts.Count;
        if (_blendTo.Length < parts)
        {
            _blendTo = new Matrix4x4[parts * 2];
            _blended = new Matrix4x4[parts * 2];
        }
        // kept aside first: posing the other state may move the arena the span points into
        to.CopyTo(_blendTo);
        var start = Posed(model, from);
        for (int p = 0; p < parts; p++) _blended[p] = Matrix4x4.Lerp(start[p], _blendTo[p], weight);
        return _blended.AsSpan(0, parts);
    }

    /// <summary>
    /// Part transforms of a model in a pose. Poses are quantised finely (48 steps a cycle, 40
    /// through a swing) and shared: a herd of one model walks through a few hundred poses, each
    /// solved once, so posing an animal costs a lookup. Solved poses go end to end into one
    /// arena kept from scene to scene, so a new pose allocates nothing. The roar's shiver is
    /// solved exactly.
    /// </summary>
    private ReadOnlySpan<Matrix4x4> Posed(Model model, in PoseInput input)
    {
        int parts = model.Parts.Count;
        if (!Quantise(input, out var q, out var key))
        {
            if (_pose.Length < parts) _pose = new Matrix4x4[Math.Max(parts, _pose.Length * 2)];
            PoseSolver.Solve(model, input, _pose);
            return _pose;
        }
        if (!_poseCache.TryGetValue(model, out var slots) || slots.Version != model.Version || slots.Parts != parts)
        {
            if (_slotsUsed + PoseSlotCount > _slotArena.Length) Array.Resize(ref _slotArena, _slotArena.Length * 2);
            slots = new PoseSlots(model.Version, parts, _slotsUsed);
            _slotsUsed += PoseSlotCount;
            _slotArena.AsSpan(slots.First, PoseSlotCount).Fill(-1);
            _poseCache[model] = slots;
        }
        ref int at = ref _slotArena[slots.First + key];
        if (at < 0)
        {
            if (_poseUsed + parts > _poseArena.Length) Array.Resize(ref _poseArena, Math.Max(_poseArena.Length * 2, _poseUsed + parts));
            at = _poseUsed;
            _poseUsed += parts;
            PoseSolver.Solve(model, q, _poseArena.AsSpan(at, parts));
        }
        return _poseArena.AsSpan(at, parts);
    }

    private const int PhaseSteps = 48, SwingSteps = 40, SpeedSteps = 10, FallSteps = 100;
    private const float FallEnds = 0.35f;

    // where each shared pose sits in a model's block: walking, swings, hits, the fall, standing, the jump
    private const int AttackAt = SpeedSteps * PhaseSteps, HitAt = AttackAt + SwingSteps, DeadAt = HitAt + SwingSteps;
    private const int IdleAt = DeadAt + FallSteps + 1, JumpAt = IdleAt + PhaseSteps;
    internal const int PoseSlotCount = JumpAt + 1;

    private readonly Dictionary<Model, PoseSlots> _poseCache = new(256);
    // each model's table of where its poses lie, end to end like the poses (room for 256 models)
    private int[] _slotArena = new int[256 * PoseSlotCount];
    private int _slotsUsed;

    // every solved pose of the scene, end to end; sized for a busy level so a fight never grows it
    private Matrix4x4[] _poseArena = new Matrix4x4[1 << 17];
    private int _poseUsed;

    /// <summary>A model's table in the slot arena, from <see cref="First"/>: where each of its shared poses lies (-1 until first solved).</summary>
    private readonly record struct PoseSlots(int Version, int Parts, int First);

    /// <summary>The input reduced to what its pose reads, rounded to a step, and its slot among a model's poses; false when it is not shared.</summary>
    internal static bool Quantise(in PoseInput input, out PoseInput q, out int key)
    {
        static int Step(float x, int steps) => (int)MathF.Round((x - MathF.Floor(x)) * steps) % steps;
        float speed = Math.Clamp(input.Speed, 0f, 1f);
        switch (input.Pose)
        {
            case PoseKind.Locomotion when speed > 0.02f:
            {
                int s = Math.Max(1, (int)MathF.Round(speed * SpeedSteps));
                int ph = Step(input.Phase, PhaseSteps);
                q = new PoseInput(input.Pose, 0f, (float)s / SpeedSteps, (float)ph / PhaseSteps);
                key = (s - 1) * PhaseSteps + ph;
                return true;
            }
            case PoseKind.Attack or PoseKind.Hit:
            {
                int t = Step(input.NormalizedTime, SwingSteps);
                q = new PoseInput(input.Pose, (float)t / SwingSteps, 0f, 0f);
                key = (input.Pose == PoseKind.Attack ? AttackAt : HitAt) + t;
                return true;
            }
            case PoseKind.Dead:
            {
                // the fall takes the first 0.35 of the state and is quick at its start; then it lies still
                int t = (int)MathF.Round(Math.Clamp(input.NormalizedTime, 0f, FallEnds) / FallEnds * FallSteps);
                q = new PoseInput(input.Pose, (float)t / FallSteps * FallEnds, 0f, 0f);
                key = DeadAt + t;
                return true;
            }
            case PoseKind.Idle or PoseKind.Locomotion or PoseKind.Jump:
            {
                // standing: only the breath's phase moves it
                var kind = input.Pose == PoseKind.Jump ? PoseKind.Jump : PoseKind.Idle;
                int ph = kind == PoseKind.Jump ? 0 : Step(input.Phase, PhaseSteps);
                q = new PoseInput(kind, 0f, 0f, (float)ph / PhaseSteps);
                key = kind == PoseKind.Jump ? JumpAt : IdleAt + ph;
                return true;
            }
            default:
                q = input;
                key = 0;
                return false;
        }
    }

    private void ForgetOldPhases(int frame)
    {
        _phaseScratch.Clear();
        foreach (var (id, st) in _phases)
            if (frame - st.LastFrame > 300) _phaseScratch.Add(id);
        for (int i = 0; i < _phaseScratch.Count; i++) _phases.Remove(_phaseScratch[i]);
    }

    private float Radius(Model model)
    {
        if (_radius.TryGetValue(model, out var known) && known.Version == model.Version) return known.Radius;
        float r = 0.5f;
        for (int i = 0; i < model.Parts.Count; i++)
        {
            var p = model.Parts[i];
            r = MathF.Max(r, p.Position.Length() + p.Size.Length() * 0.5f);
        }
        // room for lunges and for lying down
        r *= 1.5f;
        _radius[model] = (model.Version, r);
        return r;
    }

    private void AddCapsule(ModelPart part, in Matrix4x4 m, in PColor c)
    {
        // unit capsule space: width along X/Z, height along Y; the ends stay round
        Span<(UnitMeshes.Unit Unit, Matrix4x4 Local)> pieces = stackalloc (UnitMeshes.Unit, Matrix4x4)[3];
        int n = CapsulePieces(part.Size, pieces);
        for (int k = 0; k < n; k++) Add((int)pieces[k].Unit, pieces[k].Local * m, c);
    }

    // a half turn about X: the lower dome of a capsule, its winding kept
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateRotationX(MathF.PI);

    /// <summary>A capsule of this size as the unit pieces it is drawn with, each in the part's unit space; returns how many.</summary>
    internal static int CapsulePieces(Vector3 size, Span<(UnitMeshes.Unit Unit, Matrix4x4 Local)> into)
    {
        float w = size.X, h = size.Y;
        if (h <= w || w <= 0f)
        {
            into[0] = (UnitMeshes.Unit.Sphere, Matrix4x4.Identity);
            return 1;
        }
        float body = (h - w) / h, endY = (h - w) * 0.5f / h;
        var endScale = Matrix4x4.CreateScale(1f, w / h, 1f);
        into[0] = (UnitMeshes.Unit.Tube, Matrix4x4.CreateScale(1f, body, 1f));
        into[1] = (UnitMeshes.Unit.Dome, endScale * Matrix4x4.CreateTranslation(0f, endY, 0f));
        into[2] = (UnitMeshes.Unit.Dome, endScale * FlipY * Matrix4x4.CreateTranslation(0f, -endY, 0f));
        return 3;
    }

    private void Add(int kind, in Matrix4x4 gameWorld, in PColor c)
    {
        int slot = kind + _lodOffset;
        ref int n = ref _instanceCount[slot];
        if (n == _instances[slot].Length) Array.Resize(ref _instances[slot], n * 2);
        _instances[slot][n++] = RlMath.ToRaylibInstance(gameWorld, c);
    }

    // ---- water, shadows, billboards ---------------------------------------------------

    private void DrawShadowsAndWater(Runtime rt, in Frustum frustum)
    {
        if (BlobShadows)
        {
            // one call: dark see-through discs on the ground under each model
            int n = 0;
            long ground = GroundKey();
            if (_stillShadowsOf != (_statics, _staticSignature, ground)) LayStillShadows(ground);
            for (int i = 0; i < _stillShadows.Count; i++)
            {
                var (at, instance) = _stillShadows[i];
                if (!frustum.Sees(at, 2f)) continue;
                if (n == _shadows.Length) Array.Resize(ref _shadows, n * 2);
                _shadows[n++] = instance;
            }
            for (int i = 0; i < _models.Count; i++)
            {
                var mr = _models[i];
                // the still props' were laid above
                if (StaticBatch.IsStatic(mr) || !frustum.Sees(mr.transform.position, 2f) || BlobShadow(mr) is not { } m) continue;
                if (n == _shadows.Length) Array.Resize(ref _shadows, n * 2);
                _shadows[n++] = m;
            }
            RecordShadows(n);
            if (n > 0)
            {
                TrianglesDrawn += _blobShadows.Draw(_shadows.AsSpan(0, n), _shadowMaterial);
                DrawCalls++;
            }
        }
        if (ShapedShadows)
        {
            int shaped = _skins.DrawShadows(_shapedShadows, _shadowMaterial);
            if (shaped > 0)
            {
                DrawCalls++;
                TrianglesDrawn += shaped;
            }
        }

        DrawWaters(rt, glowingOnly: false);
        DrawPoolHalos(rt);
    }

    // the still props' shadows, laid when the props were counted: they neither move nor change,
    // and a stage has hundreds of them to look up the ground under every frame
    private readonly List<(Vector3 At, Matrix4x4 Instance)> _stillShadows = new();
    private (int Count, long Signature, long Ground) _stillShadowsOf = (-1, 0, 0);

    private void LayStillShadows(long ground)
    {
        _stillShadows.Clear();
        for (int i = 0; i < _models.Count; i++)
        {
            var mr = _models[i];
            if (StaticBatch.IsStatic(mr) && BlobShadow(mr) is { } m) _stillShadows.Add((mr.transform.position, m));
        }
        _stillShadowsOf = (_statics, _staticSignature, ground);
    }

    /// <summary>The round shadow under a model standing on the ground, as a square's instance; none for skinned creatures (they lay their own) or what is high above it.</summary>
    private Matrix4x4? BlobShadow(ModelRenderer mr)
    {
        if (!mr.isActiveAndEnabled || mr.model == null || mr.model.Parts.Count == 0) return null;
        // skinned creatures lay shadows of their own shape
        if (_skins.Skinned(mr.model)) return null;
        var pos = mr.transform.position;
        if (GroundAt(pos) is not float gy || pos.Y - gy > 4f) return null;
        float size = MathF.Max(0.4f, MathF.Min(Radius(mr.model) / 1.5f * 1.3f, 6f)) * MathF.Abs(mr.transform.lossyScale.X);
        var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(pos.X, gy + 0.03f, pos.Z);
        return RlMath.ToRaylibInstance(m, new PColor(0f, 0f, 0f, 0.28f));
    }

    /// <summary>What the ground under the props is: the grounds in play, their versions and places.</summary>
    private long GroundKey()
    {
        long key = 17;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            key = unchecked(key * 31 + (t.enabled ? t.InstanceId * 7 + t.Version * 131 + t.Origin.GetHashCode() : 0));
        }
        return key;
    }

    private float? GroundAt(Vector3 p) => CreatureSkins.GroundAt(_terrains, p);

    private void DrawBillboards(Runtime rt, Camera3D rlCam, in Frustum frustum, bool glowing)
    {
        var billboards = Registry<Billboard>.Of(rt).Items;
        var bursts = Registry<ParticleBurst>.Of(rt).Items;
        // a shape at a time: the drawing library's batch starts a call of its own at every change
        // of texture, and billboards of every shape come mixed
        for (int shape = 0; shape < _billboardTex.Length; shape++)
        {
            var tex = _billboardTex[shape];
            bool puff = shape == (int)BillboardShape.Puff;
            for (int i = 0; i < billboards.Count; i++)
            {
                var b = billboards[i];
                if (!b.enabled || b.glows != glowing) continue;
                bool own = (int)b.shape == shape;
                // light spilling round what glows, where no bloom pass blurs it out
                bool halo = puff && glowing && GlowHalos && b.shape != BillboardShape.Ring;
                if (!own && !halo) continue;
                var pos = b.transform.position;
                var size = b.CurrentSize;
                if (!frustum.Sees(pos, MathF.Max(size.X, size.Y))) continue;
                var c = b.color;
                c = c with { a = c.a * b.Fade };
                if (own) Sprite(rlCam, tex, pos, size, c, glowing);
                if (halo) Sprite(rlCam, tex, pos, size * 2.4f, c with { a = c.a * 0.22f }, true);
            }

            for (int i = 0; i < bursts.Count; i++)
            {
                var burst = bursts[i];
                if (!burst.enabled || burst.glows != glowing) continue;
                var ps = burst.Particles;
                if ((int)burst.shape == shape)
                    for (int p = 0; p < ps.Length; p++) Sprite(rlCam, tex, ps[p].Position, new Vector2(burst.size), burst.ColorAt(ps[p]), glowing);
                if (!puff || !glowing || !GlowHalos) continue;
                for (int p = 0; p < ps.Length; p++)
                {
                    var c = burst.ColorAt(ps[p]);
                    Sprite(rlCam, tex, ps[p].Position, new Vector2(burst.size * 3.5f), c with { a = c.a * 0.2f }, true);
                }
            }
        }
        if (billboards.Count > 0 && !glowing) DrawCalls++;
    }

    /// <summary>One square turned to the camera at <paramref name="at"/> (the game's space), drawn and written into the frame's record.</summary>
    private void Sprite(Camera3D rlCam, Texture2D tex, Vector3 at, Vector2 size, PColor colour, bool glows)
    {
        var p = RlMath.Mirror(at);
        var c = RlMath.ToRl(colour);
        Raylib.DrawBillboardRec(rlCam, tex, new Rectangle(0, 0, tex.Width, tex.Height), p, size, c);
        Record?.Billboards.Add((tex, p, size, c, glows));
        TrianglesDrawn += 2;
    }

    /// <summary>A fresh unit mesh of a primitive kind (0 box, 1 sphere, 2 cylinder, 3 cone) at full detail, for a plain loop to draw.</summary>
    internal static Mesh CreateUnit(int kind) => UnitMeshes.Create((UnitMeshes.Unit)kind, 0);

    /// <summary>The parts drawn last frame by primitive kind, as Raylib matrices with the colour in the bottom row.</summary>
    internal void CopyLastInstances(List<(int Kind, Matrix4x4 Transform)> into)
    {
        into.Clear();
        for (int k = 0; k < SlotCount; k++)
            for (int i = 0; i < _instanceCount[k]; i++) into.Add((k % KindCount, _instances[k][i]));
    }

    internal IEnumerable<Mesh> TerrainMeshes()
    {
        foreach (var (_, c) in _terrainMeshes)
            foreach (var tile in c.Tiles)
                yield return tile.Lod(0);
    }

    public void Dispose()
    {
        for (int i = 0; i < SlotCount; i++) Raylib.UnloadMesh(_unit[i]);
        Raylib.UnloadMesh(_waterMesh);
        Raylib.UnloadMesh(_shadowMesh);
        _blobShadows.Dispose();
        _shapedShadows.Dispose();
        _haloSquares.Dispose();
        Raylib.UnloadTexture(_shadowTex);
        Raylib.UnloadShader(_shadowShader);
        Raylib.UnloadShader(_blackMaterial.Shader);
        DisposeWater();
        DisposeSoft();
        DisposeCover();
        _skins.Dispose();
        _static.Dispose();
        foreach (var (_, c) in _terrainMeshes) TerrainMesh.Unload(c.Tiles);
        _terrainMeshes.Clear();
        Raylib.UnloadShader(_terrainShader);
        for (int i = 0; i < _billboardTex.Length; i++) Raylib.UnloadTexture(_billboardTex[i]);
        _parts.Dispose();
        Raylib.UnloadShader(_plain);
        Raylib.UnloadShader(_baked);
    }
}

/// <summary>A cheap visibility test: a sphere against the camera's view cone and far plane.</summary>
internal readonly struct Frustum
{
    private readonly Vector3 _pos;

    public Vector3 Position => _pos;
    private readonly Quaternion _inv;
    private readonly float _tanX, _tanY, _far;

    public Frustum(Vector3 pos, Quaternion rot, float fovDegrees, float aspect, float far)
    {
        _pos = pos;
        _inv = Quaternion.Inverse(rot);
        _tanY = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * aspect;
        _far = far;
    }

    public bool Sees(Vector3 p, float radius)
    {
        var l = Vector3.Transform(p - _pos, _inv);
        if (l.Z < -radius || l.Z > _far + radius) return false;
        // compare against the side planes, slackened by the radius
        float sx = radius * MathF.Sqrt(1f + _tanX * _tanX);
        float sy = radius * MathF.Sqrt(1f + _tanY * _tanY);
        return MathF.Abs(l.X) <= l.Z * _tanX + sx && MathF.Abs(l.Y) <= l.Z * _tanY + sy;
    }
}
