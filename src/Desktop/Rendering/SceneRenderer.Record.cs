using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Rendering;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// What one frame drew, kept only while <see cref="SceneRenderer.Record"/> is set: the meshes
/// as they went to GL, where they stood and the light they were lit in. The benchmark's
/// minimal program bakes its own picture of the same frame from it.
/// </summary>
internal sealed class FrameRecord
{
    // the light as the shaders got it, in the drawing library's space
    public Vector3 LightDir, LightColor, Ambient, View, FogColor;
    public Vector2 FogRange;
    public bool Fog;
    public ColorGrade Grade;
    /// <summary>The low mist: density at its floor, how fast it thins, the floor's height (density 0: none); and its colour.</summary>
    public Vector3 Mist, MistColor;

    /// <summary>Ground tiles, placed in the world already, each triangle shaded by its last vertex.</summary>
    public readonly List<Mesh> Tiles = new();
    /// <summary>Baked props, placed and coloured already, lit at their vertices.</summary>
    public readonly List<Mesh> Statics = new();
    /// <summary>Parts drawn as unit shapes: the shape and its instance (transform, colour in the bottom row).</summary>
    public readonly List<(Mesh Unit, Matrix4x4 Instance)> Parts = new();
    /// <summary>Creatures drawn as their skins, in the game's space: each bone's motion and the object's placement.</summary>
    public readonly List<(CreatureMeshData Mesh, Matrix4x4[] Bones, Matrix4x4 World, PColor Tint)> Creatures = new();
    /// <summary>Shadows: flat squares (<see cref="ShadowMesh"/>) by instance, colour in the bottom row.</summary>
    public readonly List<Matrix4x4> Shadows = new();
    public Mesh ShadowMesh;
    /// <summary>Light spilling off lava and poison: flat squares like the shadows, added.</summary>
    public readonly List<Matrix4x4> PoolHalos = new();
    /// <summary>Ground cover: each kind's mesh and its instances, how far it reaches and where it starts to shrink, the clock it swayed by.</summary>
    public readonly List<(Mesh Mesh, Matrix4x4[] Instances, bool TwoSided)> Cover = new();
    public Vector2 CoverReach;
    public float CoverTime;
    /// <summary>Pools as the water's shader drew them: the depth under each, its placement in the drawing library's space, colour and glow; the clock and the sky they rippled by.</summary>
    public readonly List<(Texture2D Depth, Matrix4x4 Placed, Vector4 Colour, float Glow)> Waters = new();
    public float WaterTime;
    public Vector3 WaterSky;
    /// <summary>Billboards and particles, upright squares facing the camera: texture, middle, size, colour, and whether they add their light.</summary>
    public readonly List<(Texture2D Texture, Vector3 Position, Vector2 Size, Raylib_cs.Color Colour, bool Glows)> Billboards = new();

    public void Clear()
    {
        Tiles.Clear();
        Statics.Clear();
        Parts.Clear();
        Creatures.Clear();
        Shadows.Clear();
        PoolHalos.Clear();
        Cover.Clear();
        Waters.Clear();
        Billboards.Clear();
    }
}

internal sealed partial class SceneRenderer
{
    /// <summary>When set, the next frames' draws are written into it (the benchmark's minimal program reads them).</summary>
    internal FrameRecord? Record { get; set; }

    private void RecordLighting(in Vector3 dir, in Vector3 light, in Vector3 ambient, in Vector3 view, in Vector3 fogColor, in Vector2 range, bool fog, in ColorGrade grade,
        in Vector3 mist, in Vector3 mistColor)
    {
        if (Record is not { } r) return;
        r.Clear();
        (r.LightDir, r.LightColor, r.Ambient, r.View, r.FogColor, r.FogRange, r.Fog, r.Grade) = (dir, light, ambient, view, fogColor, range, fog, grade);
        (r.Mist, r.MistColor) = (mist, mistColor);
        r.ShadowMesh = _shadowMesh;
    }

    /// <summary>The parts drawn as unit shapes this frame, into the record.</summary>
    private void RecordParts()
    {
        if (Record is not { } r) return;
        for (int k = 0; k < SlotCount; k++)
            for (int i = 0; i < _instanceCount[k]; i++) r.Parts.Add((_unit[k], _instances[k][i]));
    }

    /// <summary>The shadows laid this frame, the round ones and the creatures' shaped ones, into the record.</summary>
    private void RecordShadows(int round)
    {
        if (Record is not { } r) return;
        for (int i = 0; i < round; i++) r.Shadows.Add(_shadows[i]);
        _skins.RecordShadows(r.Shadows);
    }
}
