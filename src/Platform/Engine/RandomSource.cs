/*
 * Draws numbers and random points from one System.Random, which Seed replaces, so the same seed
 * and the same order of calls repeat the same results. The static Rand looks up the current
 * runtime's source on each call, so its callers share one sequence with direct users of that
 * source. An extra draw anywhere shifts what later callers get.
 */
using System.Numerics;

namespace Silverback.Platform.Engine;

/// <summary>One seedable source of uniform random numbers for the whole game.</summary>
public sealed class RandomSource
{
    private System.Random _r;

    public RandomSource(int seed) => _r = new System.Random(seed);

    public void Seed(int seed) => _r = new System.Random(seed);

    /// <summary>Integer in [min, max); max when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);

    /// <summary>
    /// NextDouble stays below 1, but the cast to float can round up to exactly 1.
    /// </summary>
    public float value => (float)_r.NextDouble();

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                // Points of the cube outside the ball are drawn again, which keeps the spread
                // even. A try succeeds about 52% of the time, so the number of draws used varies.
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>The random source of the current runtime.</summary>
public static class Rand
{
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float value => Runtime.Current.Random.value;
    public static Vector3 insideUnitSphere => Runtime.Current.Random.insideUnitSphere;
    public static Vector2 insideUnitCircle => Runtime.Current.Random.insideUnitCircle;
}
