using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Physics;

/// <summary>
/// Base of all colliders: solid or trigger. Enabled and on an active object, it is in the
/// world; disabling or destroying it ends its contacts (the exits come at the next fixed
/// step). It belongs to the Rigidbody on its object or the nearest parent, if any.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    internal int Slot = -1;     // index in the world's collider list while registered
    internal int Id;            // stable per registration, for pair keys
    internal Rigidbody? Body;
    internal Shape WorldShape;
    internal Aabb Bounds;

    public Rigidbody? attachedRigidbody => Slot >= 0 ? Body : GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the collider as of the last physics update.</summary>
    public (Vector3 Min, Vector3 Max) bounds
    {
        get
        {
            var s = ComputeShape();
            var b = s.Bounds();
            return (b.Min, b.Max);
        }
    }

    /// <summary>The collider's shape in world space, from the transform as it is now.</summary>
    internal abstract Shape ComputeShape();

    /// <summary>The closest point of the collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Geometry.ClosestPoint(ComputeShape(), point);

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Runtime).RemoveCollider(this);
}

/// <summary>A box; center and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override Shape ComputeShape()
    {
        var t = transform;
        var s = t.lossyScale;
        return Shape.Box(t.TransformPoint(center), Vector3.Abs(size * s) * 0.5f, t.rotation);
    }
}

/// <summary>A ball; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override Shape ComputeShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        float k = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var c = t.TransformPoint(center);
        return Shape.Round(c, c, radius * k);
    }
}

/// <summary>An upright pill (local Y axis); height is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    internal override Shape ComputeShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        float r = radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, height * s.Y * 0.5f - r);
        var c = t.TransformPoint(center);
        var up = Vector3.Transform(Vector3.UnitY, t.rotation) * half;
        return Shape.Round(c - up, c + up, r);
    }
}
