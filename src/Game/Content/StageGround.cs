using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.World;

namespace Silverback.Game.Content;

/// <summary>
/// A stage's ground as samples of its look's height, each worked out the first time it is
/// asked for: placing a boss or a tree reads a few, the terrain all of them. Heights between
/// samples follow the terrain's own triangles, so what is placed stands on what is drawn.
/// </summary>
internal sealed class StageGround
{
    /// <summary>The look the ground was made from: its pools, its growth, its rock.</summary>
    public StageLook Look => _look;

    private readonly StageLook _look;
    private readonly int _res;
    private readonly float _size;
    private readonly float[] _heights;
    private readonly bool[] _known;

    public Vector3 Origin { get; }

    public StageGround(StageLook look, int resolution, float size, Vector3 origin)
    {
        _look = look;
        _res = resolution;
        _size = size;
        Origin = origin;
        _heights = new float[resolution * resolution];
        _known = new bool[resolution * resolution];
    }

    private float Sample(int x, int z)
    {
        int i = z * _res + x;
        if (!_known[i])
        {
            float cell = _size / (_res - 1);
            _heights[i] = StageLooks.HeightAt(_look, x * cell - _size / 2f, z * cell - _size / 2f);
            _known[i] = true;
        }
        return _heights[i];
    }

    /// <summary>World Y of the ground under (x, z), as the terrain will have it.</summary>
    public float SampleHeight(float x, float z)
    {
        int n = _res - 1;
        float gx = Math.Clamp((x - Origin.X) / _size * n, 0f, n), gz = Math.Clamp((z - Origin.Z) / _size * n, 0f, n);
        int ix = Math.Min((int)gx, n - 1), iz = Math.Min((int)gz, n - 1);
        // the cell's corners, so the grid's own reading of them below is exact
        Sample(ix, iz);
        Sample(ix + 1, iz);
        Sample(ix, iz + 1);
        Sample(ix + 1, iz + 1);
        return Origin.Y + HeightGrid.Sample(_heights, _res, new Vector2(_size, _size), x - Origin.X, z - Origin.Z);
    }

    /// <summary>The point on the ground under (x, z).</summary>
    public Vector3 OnGround(float x, float z) => new(x, SampleHeight(x, z), z);

    /// <summary>Whether (x, z) is in or near one of the look's pools.</summary>
    public bool InLake(float x, float z, float margin)
    {
        var pools = _look.Pools;
        for (int i = 0; i < pools.Length; i++)
        {
            float half = pools[i].Size * 0.5f + margin;
            if (MathF.Abs(x - pools[i].X) < half && MathF.Abs(z - pools[i].Z) < half) return true;
        }
        return false;
    }

    /// <summary>Every sample, row by row along Z.</summary>
    public float[] All()
    {
        for (int z = 0; z < _res; z++)
            for (int x = 0; x < _res; x++)
                Sample(x, z);
        return _heights;
    }
}

/// <summary>Runs its action the first time its object is switched on, and never again.</summary>
public sealed class OnFirstEnable : Behaviour
{
    public Action? action;

    protected override void OnEnable()
    {
        var a = action;
        action = null;
        a?.Invoke();
    }
}
