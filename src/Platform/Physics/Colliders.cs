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
    private bool _isTrigger;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Host?.SettingsChanged(this);
        }
    }

    internal int Slot = -1;     // index in the world's collider list while registered
    internal int Id;            // stable per registration, for pair keys
    internal Rigidbody? Body;
    internal PhysicsWorld? Host; // while registered

    // the world keeps these in its slot arrays, so its step does not write into every collider
    internal ref Shape WorldShape => ref Host!.ShapeAt(Slot);
    internal ref Aabb Bounds => ref Host!.BoundsAt(Slot);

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

    /// <summary>Its shape in its own space, for the world to place from the transform alone; Other when it cannot.</summary>
    internal virtual LocalShape Local => default;

    /// <summary>The closest point of the collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Geometry.ClosestPoint(ComputeShape(), point);

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Runtime).RemoveCollider(this);

    /// <summary>A shape setting changed: the world's copy follows.</summary>
    private protected void ShapeChanged() => Host?.ShapeChanged(this);
}

internal enum LocalKind : byte { Other, Box, Sphere, Capsule }

/// <summary>A primitive collider's shape in its object's space: centre, and size (box) or radius and height.</summary>
internal readonly record struct LocalShape(LocalKind Kind, Vector3 Center, Vector3 Size, float Radius, float Height)
{
    /// <summary>The shape in world space, placed by the transform as it is now.</summary>
    public Shape Place(Transform t) => Place(t.Store, t.Slot);

    /// <summary>The same, from the transform's slot in a store: the step places a herd without loading each Transform.</summary>
    public Shape Place(TransformStore store, int t)
    {
        switch (Kind)
        {
            case LocalKind.Box:
            {
                var s = store.LossyScale(t);
                return Shape.Box(store.TransformPoint(t, Center), Vector3.Abs(Size * s) * 0.5f, store.Rotation(t));
            }
            case LocalKind.Sphere:
            {
                var s = Vector3.Abs(store.LossyScale(t));
                float k = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                var c = store.TransformPoint(t, Center);
                return Shape.Round(c, c, Radius * k);
            }
            default:
            {
                var s = Vector3.Abs(store.LossyScale(t));
                float r = Radius * MathF.Max(s.X, s.Z);
                float half = MathF.Max(0f, Height * s.Y * 0.5f - r);
                var c = store.TransformPoint(t, Center);
                var up = Vector3.Transform(Vector3.UnitY, store.Rotation(t)) * half;
                return Shape.Round(c - up, c + up, r);
            }
        }
    }
}

/// <summary>A box; center and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override LocalShape Local => new(LocalKind.Box, _center, _size, 0f, 0f);

    internal override Shape ComputeShape() => Local.Place(transform);
}

/// <summary>A ball; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override LocalShape Local => new(LocalKind.Sphere, _center, default, _radius, 0f);

    internal override Shape ComputeShape() => Local.Place(transform);
}

/// <summary>An upright pill (local Y axis); height is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }

    internal override LocalShape Local => new(LocalKind.Capsule, _center, default, _radius, _height);

    internal override Shape ComputeShape() => Local.Place(transform);
}
