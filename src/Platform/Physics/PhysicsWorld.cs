using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Physics;

/// <summary>The physics of one runtime: bodies, colliders, ground, queries.</summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<HeightField> _grounds = new();

    public Vector3 gravity = new(0f, -9.81f, 0f);

    public static PhysicsWorld Of(Runtime runtime) => runtime.GetSystem<PhysicsWorld>();

    internal void AddBody(Rigidbody b) => _bodies.Add(b);
    internal void RemoveBody(Rigidbody b) => _bodies.Remove(b);
    internal void AddGround(HeightField h) { if (!_grounds.Contains(h)) _grounds.Add(h); }
    internal void RemoveGround(HeightField h) => _grounds.Remove(h);

    /// <summary>The ground height under (x, z), if any height field is there.</summary>
    public bool TryGetGroundHeight(float x, float z, out float height)
    {
        HeightField? best = null;
        for (int i = 0; i < _grounds.Count; i++)
        {
            var g = _grounds[i];
            if (g.Contains(x, z)) { best = g; break; }
            best ??= g;
        }
        if (best == null)
        {
            height = 0f;
            return false;
        }
        height = best.SampleHeight(x, z);
        return true;
    }

    public HeightField? GroundAt(float x, float z)
    {
        for (int i = 0; i < _grounds.Count; i++)
            if (_grounds[i].Contains(x, z)) return _grounds[i];
        return _grounds.Count > 0 ? _grounds[0] : null;
    }
}
