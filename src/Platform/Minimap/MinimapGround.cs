using System.Numerics;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;

namespace Silverback.Platform.Minimap;

/// <summary>
/// A picture of the ground the map shows, made once per stage: the terrain's own colours with
/// hill shading and height lines (so the rim that closes the stage in reads as an edge), and
/// its pools in their colours with a pale shore. Row 0 is the world's far (+Z) side.
/// </summary>
public sealed class MinimapPicture
{
    public MinimapPicture(int size, Vector2 worldMin, Vector2 worldMax, int revision)
    {
        Size = size;
        Rgba = new byte[size * size * 4];
        WorldMin = worldMin;
        WorldMax = worldMax;
        Revision = revision;
    }

    public int Size { get; }
    /// <summary>Size x Size pixels, 4 bytes each.</summary>
    public byte[] Rgba { get; }
    public Vector2 WorldMin { get; }
    public Vector2 WorldMax { get; }
    /// <summary>Changes whenever the picture is made anew, so a host knows to upload it again.</summary>
    public int Revision { get; }

    /// <summary>Where a world point (X, Z) falls on the picture, 0..1 from its top-left.</summary>
    public Vector2 ToUv(Vector2 world)
    {
        var span = WorldMax - WorldMin;
        return new Vector2((world.X - WorldMin.X) / MathF.Max(1e-3f, span.X), (WorldMax.Y - world.Y) / MathF.Max(1e-3f, span.Y));
    }

    public Color At(int x, int y)
    {
        int i = (y * Size + x) * 4;
        return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }
}

public static class MinimapGround
{
    /// <summary>Height between two height lines, world units.</summary>
    public const float ContourStep = 2.5f;

    // the light the shading comes from: the map's top left, as on a printed map
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-1f, 1.6f, 1f));

    /// <summary>Draws the terrain and the pools over it into a new picture of size x size pixels.</summary>
    public static MinimapPicture Paint(Terrain terrain, IReadOnlyList<Water> pools, int size, int revision)
    {
        var o = terrain.Origin;
        var min = new Vector2(o.X, o.Z);
        var max = min + terrain.size;
        var pic = new MinimapPicture(size, min, max, revision);
        var px = pic.Rgba;
        float cellX = terrain.size.X / size, cellZ = terrain.size.Y / size;
        var ground = new Color[size * size];
        // which pool covers each pixel (-1: dry) and how deep
        var pool = new int[size * size];
        var depth = new float[size * size];
        for (int y = 0; y < size; y++)
        {
            float wz = max.Y - (y + 0.5f) * cellZ;
            for (int x = 0; x < size; x++)
            {
                float wx = min.X + (x + 0.5f) * cellX;
                float h = terrain.SampleHeight(wx, wz);
                var n = terrain.SampleNormal(wx, wz);
                var c = terrain.ColorAt(wx, wz, h - o.Y, n);
                // hill shading: slopes facing the light lighter, the far side darker
                float shade = Math.Clamp(0.55f + 0.6f * Vector3.Dot(n, Light), 0.55f, 1.15f);
                c = new Color(c.r * shade, c.g * shade, c.b * shade, 1f);
                // a height line where a contour passes through this pixel
                float lo = terrain.SampleHeight(wx - cellX * 0.5f, wz - cellZ * 0.5f), hi = terrain.SampleHeight(wx + cellX * 0.5f, wz + cellZ * 0.5f);
                float l2 = terrain.SampleHeight(wx - cellX * 0.5f, wz + cellZ * 0.5f), h2 = terrain.SampleHeight(wx + cellX * 0.5f, wz - cellZ * 0.5f);
                float a = MathF.Min(MathF.Min(lo, hi), MathF.Min(l2, h2)), b = MathF.Max(MathF.Max(lo, hi), MathF.Max(l2, h2));
                if (MathF.Floor(a / ContourStep) != MathF.Floor(b / ContourStep)) c = Color.Lerp(c, Color.black, 0.22f);
                int i = y * size + x;
                ground[i] = c;
                pool[i] = -1;
                for (int k = 0; k < pools.Count; k++)
                {
                    float d = pools[k].level - h;
                    if (d > 0f && pools[k].Contains(wx, wz) && (pool[i] < 0 || d > depth[i]))
                    {
                        pool[i] = k;
                        depth[i] = d;
                    }
                }
            }
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                var c = ground[i];
                if (pool[i] >= 0)
                {
                    var wc = pools[pool[i]].color;
                    // deeper reads darker; a pale line where the water meets dry ground
                    var deep = Color.Lerp(wc * 0.8f, wc * 0.55f, Math.Clamp(depth[i] / 3f, 0f, 1f));
                    bool shore = x == 0 || y == 0 || x == size - 1 || y == size - 1
                        || pool[i - 1] < 0 || pool[i + 1] < 0 || pool[i - size] < 0 || pool[i + size] < 0;
                    c = shore ? Color.Lerp(c, Color.Lerp(wc, Color.white, 0.5f), 0.85f) : Color.Lerp(c, deep, 0.88f);
                }
                px[i * 4] = ToByte(c.r);
                px[i * 4 + 1] = ToByte(c.g);
                px[i * 4 + 2] = ToByte(c.b);
                px[i * 4 + 3] = 255;
            }
        return pic;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
