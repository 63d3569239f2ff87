/*
 * Copies the renderer's live draw lists into a PlainFrame, whose Draw replays them in fixed order:
 * sky, terrain, instanced slots, shadows, water. Camera, instances and shadows come from renderer
 * fields, while water and sky colours are read from the runtime at capture. Meshes and materials
 * stay the renderer's own, so a PlainFrame can be drawn only while they remain loaded.
 */
using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;
using Color = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private Camera3D _lastCam;
    private int _shadowCount;

    /// <summary>
    /// A copy of the last drawn 3D frame as bare Raylib calls: the same meshes, shader,
    /// lighting, fog, terrain, shadows and water, with none of our per-frame work. The
    /// benchmark draws it beside the real frame so the ratio shows our overhead.
    /// </summary>
    public PlainFrame CapturePlainFrame(Runtime rt)
    {
        var slots = new Matrix4x4[SlotCount][];
        // Slicing an array copies it, so refilling the buffer later leaves the capture alone;
        // entries past the count are not live.
        for (int k = 0; k < SlotCount; k++) slots[k] = _instances[k][.._instanceCount[k]];
        var terrains = new List<Mesh>();
        foreach (var (_, c) in _terrainMeshes) terrains.Add(c.Mesh);
        var waters = new List<(Matrix4x4, Raylib_cs.Color)>();
        var all = Registry<Water>.Of(rt).Items;
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (!w.enabled) continue;
            // Scale comes before translation: with width 20 at x 5, local 0.5 lands at 0.5 * 20 +
            // 5 = 15.
            var m = Matrix4x4.CreateScale(w.size.X, 1f, w.size.Y) * Matrix4x4.CreateTranslation(w.transform.position);
            waters.Add((RlMath.ToRaylib(m), RlMath.ToRl(w.color)));
        }
        var settings = RenderSettings.Find(rt);
        var sky = SkyColor(rt);
        var horizon = settings is { fog: true } ? Color.Lerp(sky, settings.fogColor, 0.7f) : Color.Lerp(sky, Color.white, 0.35f);
        return new PlainFrame(this, _lastCam, slots, _shadows[.._shadowCount], terrains, waters, RlMath.ToRl(sky * 0.85f), RlMath.ToRl(horizon));
    }

    internal sealed class PlainFrame(SceneRenderer r, Camera3D cam, Matrix4x4[][] slots, Matrix4x4[] shadows,
        List<Mesh> terrains, List<(Matrix4x4 M, Raylib_cs.Color C)> waters, Raylib_cs.Color sky, Raylib_cs.Color horizon)
    {
        public int Parts { get; } = slots.Sum(s => s.Length);

        public void Draw()
        {
            Raylib.ClearBackground(horizon);
            // The lower half keeps the clear colour, which the gradient ends in, so no seam shows;
            // the extra pixel covers an odd height's rounding.
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight() / 2 + 1, sky, horizon);
            Raylib.BeginMode3D(cam);
            // The water loop below tints this shared material, so each Draw resets it before the
            // terrain.
            r._plainMaterial.Maps[0].Color = Raylib_cs.Color.White;
            for (int i = 0; i < terrains.Count; i++) Raylib.DrawMesh(terrains[i], r._plainMaterial, Matrix4x4.Identity);
            for (int k = 0; k < slots.Length; k++)
                if (slots[k].Length > 0) Raylib.DrawMeshInstanced(r._unit[k], r._instancedMaterial, slots[k], slots[k].Length);
            // Shadows and water still test depth but don't write it, so overlapping ones don't cut
            // each other out.
            Rlgl.DisableDepthMask();
            if (shadows.Length > 0) Raylib.DrawMeshInstanced(r._shadowMesh, r._instancedMaterial, shadows, shadows.Length);
            for (int i = 0; i < waters.Count; i++)
            {
                r._plainMaterial.Maps[0].Color = waters[i].C;
                Raylib.DrawMesh(r._waterMesh, r._plainMaterial, waters[i].M);
            }
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }
    }
}
