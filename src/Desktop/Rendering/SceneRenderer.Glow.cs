using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;
using Model = Silverback.Platform.Rendering.Model;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The glow. For the bloom's post pass (see <see cref="BloomPass"/>) the view is drawn again
/// from the camera of the last <see cref="Draw"/>: only what glows (the creatures' eyes,
/// glints and wind-up, lava and poison, the sparks), and the ground in black to hide what
/// lies behind it. Drawn straight to the screen, the world has halos instead: soft light
/// added round the sparks, over the lava and poison and round a glowing creature, in the
/// world's own pass, so nothing is read back.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Soft halos round what glows (see the summary), for a world drawn without the bloom's post pass.</summary>
    public bool GlowHalos { get; set; }

    /// <summary>Keeps what each frame draws for <see cref="DrawGlow"/>: on while the bloom pass is.</summary>
    public bool KeepsGlow
    {
        get => _skins.Remembers;
        set => _skins.Remembers = value;
    }

    private const int MaxHalos = 128;
    private readonly (Vector3 At, float Size, PColor Color)[] _halos = new (Vector3, float, PColor)[MaxHalos];
    private int _haloCount;
    private readonly Dictionary<Model, (int Version, int[] Parts)> _glowingParts = new(64);
    private readonly Matrix4x4[] _poolHalos = new Matrix4x4[16];

    private void AddHalo(Vector3 at, float size, PColor color)
    {
        if (_haloCount < MaxHalos) _halos[_haloCount++] = (at, size, color);
    }

    /// <summary>The halos of a creature drawn this frame: its burning eyes and embers, and its body while a tint warms it.</summary>
    private void AddCreatureHalos(Model model, ReadOnlySpan<Matrix4x4> pose, in Matrix4x4 world, PColor tint, float radius, Vector3 pos)
    {
        if (!GlowHalos) return;
        float heat = Math.Clamp((tint.r - tint.b) * 1.5f, 0f, 1f);
        if (heat > 0.05f)
            AddHalo(pos + new Vector3(0f, radius * 0.45f, 0f), radius * 2.1f, new PColor(1f, 0.45f, 0.15f, 0.22f * heat));
        var parts = GlowingParts(model);
        for (int i = 0; i < parts.Length; i++)
        {
            int p = parts[i];
            var at = Vector3.Transform(Vector3.Zero, pose[p] * world);
            var c = model.Parts[p].Color;
            AddHalo(at, 0.25f + model.Parts[p].Size.Length() * 2f, c with { a = 0.4f });
        }
    }

    private int[] GlowingParts(Model model)
    {
        if (_glowingParts.TryGetValue(model, out var known) && known.Version == model.Version) return known.Parts;
        var list = new List<int>();
        for (int p = 0; p < model.Parts.Count; p++)
        {
            var part = model.Parts[p];
            // as the sculptor finishes them: small parts of a bright, deep colour
            if (CreatureMesher.Glows(part.Color) && part.Size.X < 0.4f && part.Size.Y < 0.4f && part.Size.Z < 0.4f) list.Add(p);
        }
        var parts = list.ToArray();
        _glowingParts[model] = (model.Version, parts);
        return parts;
    }

    /// <summary>Light spilling off the lava and poison: a soft disc over each, wider than the pool.</summary>
    private void DrawPoolHalos(Runtime rt)
    {
        if (!GlowHalos) return;
        var waters = Registry<Water>.Of(rt).Items;
        int n = 0;
        for (int i = 0; i < waters.Count && n < _poolHalos.Length; i++)
        {
            var w = waters[i];
            if (!w.enabled || w.glow <= 0f) continue;
            var c = w.color * (w.glow > 0.5f ? 0.3f : 0.12f);
            var m = Matrix4x4.CreateScale(w.size.X * 1.45f, 1f, w.size.Y * 1.45f) * Matrix4x4.CreateTranslation(w.transform.position + new Vector3(0f, 0.25f, 0f));
            _poolHalos[n++] = RlMath.ToRaylibInstance(m, c with { a = 1f });
        }
        if (n == 0) return;
        for (int i = 0; i < n; i++) Record?.PoolHalos.Add(_poolHalos[i]);
        float added = 1f, shade = 0f;
        Raylib.SetShaderValue(_shadowShader, _shadowAdded, &added, ShaderUniformDataType.Float);
        Raylib.BeginBlendMode(BlendMode.Additive);
        TrianglesDrawn += _haloSquares.Draw(_poolHalos.AsSpan(0, n), _shadowMaterial);
        Raylib.EndBlendMode();
        Raylib.SetShaderValue(_shadowShader, _shadowAdded, &shade, ShaderUniformDataType.Float);
        DrawCalls++;
    }

    /// <summary>The creatures' halos gathered this frame, as soft additive billboards.</summary>
    private void DrawCreatureHalos(Camera3D rlCam, in Frustum frustum)
    {
        var tex = _billboardTex[(int)BillboardShape.Puff];
        for (int i = 0; i < _haloCount; i++)
        {
            var (at, size, c) = _halos[i];
            if (frustum.Sees(at, size)) Sprite(rlCam, tex, at, new Vector2(size), c, true);
        }
        _haloCount = 0;
    }

    private Camera3D _viewCam;
    private Frustum _viewFrustum;
    private float _viewNear, _viewFar;
    private bool _viewDrawn;
    private Material _blackMaterial;
    private int _waterGlowPass, _shadowAdded;

    private void InitGlow()
    {
        _blackMaterial = Raylib.LoadMaterialDefault();
        _blackMaterial.Shader = Raylib.LoadShaderFromMemory(Shaders.BlackVertex, Shaders.BlackFragment);
        _waterGlowPass = Raylib.GetShaderLocation(_waterShader, "glowPass");
        _shadowAdded = Raylib.GetShaderLocation(_shadowShader, "added");
    }

    /// <summary>Draws what glows into the target in use (with a depth buffer); false when nothing in view glows.</summary>
    public bool DrawGlow(Runtime rt)
    {
        if (!_viewDrawn) return false;
        Rlgl.SetClipPlanes(_viewNear, _viewFar);
        Raylib.BeginMode3D(_viewCam);
        var frustum = _viewFrustum;
        int creatures = _skins.DrawGlow(out int tris);
        if (creatures > 0) DrawCalls += creatures;
        TrianglesDrawn += tris;
        int pools = DrawGlowWaters(rt);
        int sparks = CountGlowing(rt);
        if (creatures + pools + sparks > 0)
        {
            // the ground last, its depth tested, so it only blacks out what it stands in front of
            DrawBlackGround(frustum);
            if (sparks > 0)
            {
                Rlgl.DisableDepthMask();
                BeginSoft(frustum.Position);
                Raylib.BeginBlendMode(BlendMode.Additive);
                DrawBillboards(rt, _viewCam, frustum, glowing: true);
                Raylib.EndBlendMode();
                EndSoft();
                Rlgl.EnableDepthMask();
            }
        }
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01f, 1000f);
        return creatures + pools + sparks > 0;
    }

    private void DrawBlackGround(in Frustum frustum)
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (!t.enabled || !_terrainMeshes.TryGetValue(t, out var cached)) continue;
            var tiles = cached.Tiles;
            for (int k = 0; k < tiles.Count; k++)
            {
                var tile = tiles[k];
                if (!frustum.Sees(RlMath.Mirror(tile.Centre), tile.Radius)) continue;
                // the coarsest is plenty at a quarter of the size
                var mesh = tile.Lod(TerrainMesh.Steps.Length - 1);
                Raylib.DrawMesh(mesh, _blackMaterial, Matrix4x4.Identity);
                DrawCalls++;
                TrianglesDrawn += mesh.TriangleCount;
            }
        }
    }

    private int DrawGlowWaters(Runtime rt)
    {
        var waters = Registry<Water>.Of(rt).Items;
        int n = 0;
        for (int i = 0; i < waters.Count; i++)
            if (waters[i].enabled && waters[i].glow > 0f) n++;
        if (n == 0) return 0;
        float on = 1f;
        Raylib.SetShaderValue(_waterShader, _waterGlowPass, &on, ShaderUniformDataType.Float);
        DrawWaters(rt, glowingOnly: true);
        float off = 0f;
        Raylib.SetShaderValue(_waterShader, _waterGlowPass, &off, ShaderUniformDataType.Float);
        return n;
    }

    private int CountGlowing(Runtime rt)
    {
        int n = 0;
        var billboards = Registry<Billboard>.Of(rt).Items;
        for (int i = 0; i < billboards.Count; i++)
            if (billboards[i].enabled && billboards[i].glows) n++;
        var bursts = Registry<ParticleBurst>.Of(rt).Items;
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].enabled && bursts[i].glows) n++;
        return n;
    }
}
