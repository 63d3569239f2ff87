using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Physics;

/// <summary>
/// The ground: a grid of heights over a rectangle whose corner is the object's position.
/// Heights are in world units above the object's Y, row by row along Z
/// (<c>heights[z * resolution + x]</c>). Physics keeps bodies on it; agents walk on it.
/// </summary>
public sealed class HeightField : Collider
{
    private float[] _heights = new float[4];
    private int _resolution = 2;
    // the samples' extremes, found once when they are set: physics asks for the shape every step
    private float _top, _bottom;

    /// <summary>Extent along X and Z in world units.</summary>
    public Vector2 size = new(100f, 100f);

    /// <summary>Samples per side (at least 2).</summary>
    public int resolution => _resolution;

    /// <summary>The samples as set; change them through <see cref="SetHeights(int, float[])"/>.</summary>
    public float[] heights => _heights;

    /// <summary>Replaces the height samples; <paramref name="samples"/> is resolution² long.</summary>
    public void SetHeights(int samplesPerSide, float[] samples)
    {
        if (samplesPerSide < 2) throw new ArgumentOutOfRangeException(nameof(samplesPerSide));
        if (samples.Length != samplesPerSide * samplesPerSide) throw new ArgumentException("need resolution² samples", nameof(samples));
        _resolution = samplesPerSide;
        _heights = samples;
        _top = _bottom = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            _top = MathF.Max(_top, samples[i]);
            _bottom = MathF.Min(_bottom, samples[i]);
        }
    }

    /// <summary>Fills the samples from a function of world X and Z.</summary>
    public void SetHeights(int samplesPerSide, Func<float, float, float> heightAt)
    {
        var samples = new float[samplesPerSide * samplesPerSide];
        var o = transform.position;
        for (int z = 0; z < samplesPerSide; z++)
            for (int x = 0; x < samplesPerSide; x++)
                samples[z * samplesPerSide + x] = heightAt(o.X + x * size.X / (samplesPerSide - 1), o.Z + z * size.Y / (samplesPerSide - 1));
        SetHeights(samplesPerSide, samples);
    }

    public bool Contains(float x, float z)
    {
        var o = transform.position;
        return x >= o.X && z >= o.Z && x <= o.X + size.X && z <= o.Z + size.Y;
    }

    /// <summary>World Y of the ground at (x, z); outside the rectangle the edge is extended.</summary>
    public float SampleHeight(float x, float z)
    {
        var o = transform.position;
        return o.Y + World.HeightGrid.Sample(_heights, _resolution, size, x - o.X, z - o.Z);
    }

    public float SampleHeight(Vector3 worldPosition) => SampleHeight(worldPosition.X, worldPosition.Z);

    /// <summary>Starts loading the samples a read at (x, z) will use; a loop over a herd calls it a few animals ahead.</summary>
    internal void PrefetchSample(Vector3 origin, float x, float z)
    {
        int n = _resolution - 1;
        int ix = Math.Min((int)Math.Clamp((x - origin.X) / size.X * n, 0f, n), n - 1);
        int iz = Math.Min((int)Math.Clamp((z - origin.Z) / size.Y * n, 0f, n), n - 1);
        Prefetch.Element(_heights, iz * _resolution + ix);
        Prefetch.Element(_heights, (iz + 1) * _resolution + ix);
    }

    /// <summary>Upward unit normal of the ground at (x, z).</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        float e = Math.Max(size.X, size.Y) / (_resolution - 1) * 0.5f;
        float dx = SampleHeight(x + e, z) - SampleHeight(x - e, z);
        float dz = SampleHeight(x, z + e) - SampleHeight(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
    }

    internal override Shape ComputeShape()
    {
        var o = transform.position;
        float top = _top, bottom = _bottom;
        var half = new Vector3(size.X * 0.5f, (top - bottom) * 0.5f, size.Y * 0.5f);
        return Shape.Box(o + new Vector3(half.X, bottom + half.Y, half.Z), half, Quaternion.Identity);
    }

    /// <summary>First crossing of a ray with the ground, by marching half a sample at a time.</summary>
    internal bool Ray(Vector3 o, Vector3 d, float max, out float dist, out Vector3 normal)
    {
        dist = 0f;
        normal = Vector3.UnitY;
        var p0 = transform.position;
        // clip the ray to the rectangle so an endless ray costs only what crosses the ground
        float t0 = 0f, t1 = max;
        if (!Clip(o.X, d.X, p0.X, p0.X + size.X, ref t0, ref t1) || !Clip(o.Z, d.Z, p0.Z, p0.Z + size.Y, ref t0, ref t1)) return false;
        if (float.IsInfinity(t1)) t1 = t0 + 1e5f;
        float step = MathF.Min(size.X, size.Y) / (_resolution - 1) * 0.5f;
        float prevT = t0;
        var start = o + d * t0;
        float prev = start.Y - SampleHeight(start.X, start.Z);
        if (prev < 0f) return false; // starts under the ground
        for (float t = t0 + step; ; t += step)
        {
            bool last = t >= t1;
            if (last) t = t1;
            var p = o + d * t;
            float gap = p.Y - SampleHeight(p.X, p.Z);
            if (gap <= 0f)
            {
                float lo = prevT, hi = t;
                for (int i = 0; i < 12; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    var m = o + d * mid;
                    if (m.Y - SampleHeight(m.X, m.Z) > 0f) lo = mid; else hi = mid;
                }
                dist = hi;
                var hp = o + d * hi;
                normal = SampleNormal(hp.X, hp.Z);
                return true;
            }
            if (last) return false;
            prevT = t;
        }
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddGround(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Runtime).RemoveGround(this);
}
