using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;

namespace Silverback.Desktop.Rendering;

/// <summary>How the glow of what shines is drawn: not at all, as halos in the world's pass, or as a bloom post pass.</summary>
internal enum GlowLook { None, Halos, Bloom }

/// <summary>What one graphics quality level draws.</summary>
/// <param name="RenderScale">the 3D view's resolution as a share of the window's (below 1 is cheaper, above 1 smooths edges)</param>
/// <param name="LodDistance">sets how soon the ground and the still props step down to coarser meshes</param>
/// <param name="DetailPixels">a model smaller than this on the screen (radius in pixels) is drawn a level coarser</param>
/// <param name="BlobShadows">round shadows under the props and the parts (the creatures lay their own shaped ones on every level)</param>
/// <param name="DrawDistance">nothing farther is drawn; fog hides the edge</param>
/// <param name="MaxWorldPixels">above this many pixels the world is drawn smaller, down to <see cref="MinScale"/> of the window (0: no limit)</param>
/// <param name="Glow">how what glows spills its light round it</param>
/// <param name="Mist">the low mist over the ground (the distance haze is always there)</param>
/// <param name="Cover">how much of the ground cover is drawn (0: none, 1: all of it)</param>
/// <param name="CoverReach">how far from the camera the ground cover is drawn, in metres</param>
internal readonly record struct QualityProfile(string Name, float RenderScale, float LodDistance, float DetailPixels, bool BlobShadows, float DrawDistance,
    int MaxWorldPixels = 0, GlowLook Glow = GlowLook.Bloom, bool Mist = true, float Cover = 1f, float CoverReach = 38f)
{
    public const float MinScale = 0.7f;

    // shapes, colours and the shadows' cheaper half; no glow, mist or cover
    public static readonly QualityProfile Low = new("low", 0.5f, 10f, 120f, false, 90f, Glow: GlowLook.None, Mist: false, Cover: 0f);
    // a 1280x720 world in full; a bigger window draws it at no less than 70 %, stretched smoothly
    public static readonly QualityProfile Medium = new("medium", 1f, 22f, 60f, true, 250f, 1280 * 720, Glow: GlowLook.Halos, Cover: 0.4f, CoverReach: 26f);
    public static readonly QualityProfile High = new("high", 1.5f, 45f, 30f, true, float.PositiveInfinity);

    /// <summary>The share of a window this big, on each axis, that the world is drawn at.</summary>
    public float ScaleFor(int width, int height)
    {
        long pixels = (long)width * height;
        if (MaxWorldPixels <= 0 || pixels <= MaxWorldPixels) return RenderScale;
        return Math.Clamp(MathF.Sqrt((float)MaxWorldPixels / pixels), MinScale, RenderScale);
    }

    /// <summary>The profile of an engine quality level (0 low, 1 medium, 2 high).</summary>
    public static QualityProfile For(int level) => level <= 0 ? Low : level == 1 ? Medium : High;
}

/// <summary>
/// Draws the 3D view at the quality the game chose, applied at once: a scaled view is drawn
/// into an off-screen target of its own size and stretched over the window (smoothed on the
/// way down when it is larger), so the UI on top stays sharp at every level. On High the
/// bloom's glow is added over the world once it is on the screen.
/// </summary>
internal sealed class QualityRenderer : IDisposable
{
    private RenderTexture2D _target;
    private BloomPass? _bloom;
    private int _w, _h;

    public QualityProfile Current { get; private set; } = QualityProfile.Medium;

    /// <summary>The size in pixels the world was last drawn at (the window's, or the scaled view's).</summary>
    public int WorldWidth { get; private set; }
    public int WorldHeight { get; private set; }

    public void DrawWorld(Runtime rt, SceneRenderer scene)
    {
        var q = QualityProfile.For(rt.Application.qualityLevel);
        Current = q;
        scene.LodDistance = q.LodDistance;
        scene.DetailPixels = q.DetailPixels;
        scene.BlobShadows = q.BlobShadows;
        scene.ShapedShadows = true;
        scene.DrawDistance = q.DrawDistance;
        scene.Mist = q.Mist;
        scene.Cover = q.Cover;
        scene.CoverReach = q.CoverReach;

        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        float scale = q.ScaleFor(sw, sh);
        scene.GlowHalos = q.Glow == GlowLook.Halos;
        scene.KeepsGlow = q.Glow == GlowLook.Bloom;
        if (scale == 1f)
        {
            WorldWidth = sw;
            WorldHeight = sh;
            Release();
            scene.DrawSky(rt, sw, sh);
            scene.Draw(rt);
            return;
        }
        int w = Math.Max(1, (int)(sw * scale)), h = Math.Max(1, (int)(sh * scale));
        WorldWidth = w;
        WorldHeight = h;
        if (w != _w || h != _h || _target.Id == 0)
        {
            Release();
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _w = w;
            _h = h;
        }
        Raylib.BeginTextureMode(_target);
        scene.DrawSky(rt, w, h);
        scene.Draw(rt);
        Raylib.EndTextureMode();
        if (q.Glow == GlowLook.Bloom)
        {
            _bloom ??= new BloomPass();
            _bloom.Prepare(rt, scene, w, h);
        }
        // render targets are upside down to the screen
        var src = new Rectangle(0, 0, w, -h);
        var screen = new Rectangle(0, 0, sw, sh);
        Raylib.DrawTexturePro(_target.Texture, src, screen, Vector2.Zero, 0f, Color.White);
        if (q.Glow == GlowLook.Bloom) _bloom?.Add(screen);
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _w = _h = 0;
    }

    public void Dispose()
    {
        Release();
        _bloom?.Dispose();
        _bloom = null;
    }
}
