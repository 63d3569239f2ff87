using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.World;

/// <summary>A colour band: ground at or below this height (world units above the terrain's base) gets this colour.</summary>
public readonly record struct TerrainBand(float MaxHeight, Color Color);

/// <summary>Colours a terrain by place as well as by height and slope (patches, shores, paths).</summary>
public interface ITerrainPaint
{
    /// <summary>The ground's colour at world (x, z), at a height above the terrain's base, with this normal.</summary>
    Color ColorAt(float worldX, float worldZ, float localHeight, Vector3 normal);
}

/// <summary>
/// A height field: <see cref="resolution"/> x <see cref="resolution"/> samples spread over
/// <see cref="size"/> (X by Z) with its corner at the object's position. Heights are world
/// units above that corner. Each grid cell is two triangles split along the diagonal from its
/// (x0, z0) corner to its (x1, z1) corner; <see cref="SampleHeight(float, float)"/> follows the same
/// triangles, so what stands on the ground stands on what is drawn.
/// </summary>
public sealed class Terrain : Behaviour
{
    protected internal override void OnEnable() => Registry<Terrain>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<Terrain>.Of(Runtime).Leave(this);

    private float[] _heights = new float[4];
    private int _resolution = 2;

    /// <summary>Width (X) and length (Z) in world units.</summary>
    public Vector2 size = new(100f, 100f);

    /// <summary>Colours by height, lowest band first; above the last band the last colour holds.</summary>
    public List<TerrainBand> bands = new()
    {
        new TerrainBand(0.5f, new Color(0.76f, 0.7f, 0.5f)),
        new TerrainBand(6f, new Color(0.3f, 0.55f, 0.22f)),
        new TerrainBand(1e9f, new Color(0.45f, 0.5f, 0.35f)),
    };

    /// <summary>Slopes whose normal's Y is below this are drawn as rock.</summary>
    public float steepNormalY = 0.8f;
    public Color steepColor = new(0.45f, 0.42f, 0.38f);

    /// <summary>Bumped when heights or colours change, so the drawn mesh is rebuilt.</summary>
    public int Version { get; private set; }

    public int resolution => _resolution;
    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>Sets the samples, row by row along Z (index z * resolution + x).</summary>
    public void SetHeights(int resolution, float[] heights)
    {
        if (resolution < 2) throw new ArgumentOutOfRangeException(nameof(resolution), "a terrain needs at least 2x2 samples");
        if (heights.Length != resolution * resolution) throw new ArgumentException($"expected {resolution * resolution} heights", nameof(heights));
        _resolution = resolution;
        _heights = heights;
        Version++;
    }

    /// <summary>Fills the samples from a function of local (x, z) in world units.</summary>
    public void Generate(int resolution, Func<float, float, float> height)
    {
        var h = new float[resolution * resolution];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                h[z * resolution + x] = height(x * CellX(resolution), z * CellZ(resolution));
        SetHeights(resolution, h);
    }

    public void MarkChanged() => Version++;

    private float CellX(int res) => size.X / (res - 1);
    private float CellZ(int res) => size.Y / (res - 1);

    public float HeightAt(int x, int z) =>
        _heights[Math.Clamp(z, 0, _resolution - 1) * _resolution + Math.Clamp(x, 0, _resolution - 1)];

    /// <summary>The world-space corner the terrain grows from.</summary>
    public Vector3 Origin => transform.position;

    public bool Contains(float worldX, float worldZ)
    {
        var o = Origin;
        return worldX >= o.X && worldX <= o.X + size.X && worldZ >= o.Z && worldZ <= o.Z + size.Y;
    }

    /// <summary>World Y of the ground under (x, z); outside, the nearest edge's height.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        var o = Origin;
        return o.Y + HeightGrid.Sample(_heights, _resolution, size, worldX - o.X, worldZ - o.Z);
    }

    public float SampleHeight(Vector3 world) => SampleHeight(world.X, world.Z);

    /// <summary>Up-facing unit normal of the triangle under (x, z).</summary>
    public Vector3 SampleNormal(float worldX, float worldZ)
    {
        var o = Origin;
        Locate(worldX - o.X, worldZ - o.Z, out int ix, out int iz, out float fx, out float fz);
        float cx = CellX(_resolution), cz = CellZ(_resolution);
        float h00 = HeightAt(ix, iz), h10 = HeightAt(ix + 1, iz), h01 = HeightAt(ix, iz + 1), h11 = HeightAt(ix + 1, iz + 1);
        float dx, dz;
        if (fx >= fz)
        {
            dx = (h10 - h00) / cx;
            dz = (h11 - h10) / cz;
        }
        else
        {
            dx = (h11 - h01) / cx;
            dz = (h01 - h00) / cz;
        }
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    private void Locate(float lx, float lz, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = Math.Clamp(lx / CellX(_resolution), 0f, _resolution - 1);
        float gz = Math.Clamp(lz / CellZ(_resolution), 0f, _resolution - 1);
        ix = Math.Min((int)gx, _resolution - 2);
        iz = Math.Min((int)gz, _resolution - 2);
        fx = gx - ix;
        fz = gz - iz;
    }

    /// <summary>When set, colours the ground instead of the bands and the steep colour.</summary>
    public ITerrainPaint? paint;

    /// <summary>What grows on it (drawn only; nothing stands on it), or null for bare ground.</summary>
    public ITerrainCover? cover;

    /// <summary>Colour of the ground at world (x, z): the paint's, else by height and slope.</summary>
    public Color ColorAt(float worldX, float worldZ, float localHeight, Vector3 normal) =>
        paint?.ColorAt(worldX, worldZ, localHeight, normal) ?? ColorAt(localHeight, normal);

    /// <summary>Colour of the ground at a local height with the given normal.</summary>
    public Color ColorAt(float localHeight, Vector3 normal)
    {
        if (normal.Y < steepNormalY) return steepColor;
        for (int i = 0; i < bands.Count; i++)
            if (localHeight <= bands[i].MaxHeight) return bands[i].Color;
        return bands.Count > 0 ? bands[^1].Color : Color.gray;
    }

    /// <summary>The first enabled terrain under (x, z), if any.</summary>
    public static Terrain? At(Runtime rt, float worldX, float worldZ, List<Terrain> scratch)
    {
        rt.FindObjectsOfType(scratch);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i].enabled && scratch[i].Contains(worldX, worldZ)) return scratch[i];
        return null;
    }
}
