using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>Continuous force: mass-scaled, over the step.</summary>
    Force,
    /// <summary>Continuous acceleration: over the step, mass ignored.</summary>
    Acceleration,
    /// <summary>Instant kick, mass-scaled.</summary>
    Impulse,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange,
}

/// <summary>
/// A body the physics moves. Non-kinematic bodies fall, are kept on the ground and out of
/// solid colliders; kinematic ones are moved only by code (MovePosition or the transform).
/// Colliders on the same object or its children belong to it.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _detectCollisions = true;
    internal PhysicsWorld? Host; // from Awake to destroy

    // the world keeps a copy of what these mean for its colliders' contacts
    public bool isKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; Host?.BodySettingsChanged(); } }
    public float mass { get => _mass; set { if (_mass.Equals(value)) return; _mass = value; Host?.BodySettingsChanged(); } }
    public bool detectCollisions { get => _detectCollisions; set { if (_detectCollisions == value) return; _detectCollisions = value; Host?.BodySettingsChanged(); } }

    public bool useGravity = true;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public float drag;
    public float angularDrag = 0.05f;
    public RigidbodyConstraints constraints;

    internal Vector3 PendingForce;        // force-like, applied over the next step
    internal Vector3 PendingVelocityChange;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal float BottomOffset = float.NaN; // lowest solid collider point below the position

    internal void ClearPending()
    {
        PendingForce = PendingVelocityChange = Vector3.Zero;
        PendingPosition = null;
        PendingRotation = null;
    }

    /// <summary>True when the last fixed step left the body resting on the ground or on a collider.</summary>
    public bool IsGrounded { get; internal set; }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float m = mass <= 0f ? 1f : mass;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force / m; break;
            case ForceMode.Acceleration: PendingForce += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / m; break;
            default: PendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Moves the body to a point at the next fixed step (collisions still resolve after).</summary>
    public void MovePosition(Vector3 target)
    {
        PendingPosition = target;
        Host?.NotePending();
    }

    public void MoveRotation(Quaternion target)
    {
        PendingRotation = target;
        Host?.NotePending();
    }

    public void Sleep() => velocity = angularVelocity = Vector3.Zero;

    public void WakeUp() { }

    internal bool Frozen(RigidbodyConstraints c) => (constraints & c) != 0;

    /// <summary>Zeroes the frozen axes of a velocity.</summary>
    internal Vector3 MaskLinear(Vector3 v)
    {
        if (Frozen(RigidbodyConstraints.FreezePositionX)) v.X = 0f;
        if (Frozen(RigidbodyConstraints.FreezePositionY)) v.Y = 0f;
        if (Frozen(RigidbodyConstraints.FreezePositionZ)) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if (Frozen(RigidbodyConstraints.FreezeRotationX)) v.X = 0f;
        if (Frozen(RigidbodyConstraints.FreezeRotationY)) v.Y = 0f;
        if (Frozen(RigidbodyConstraints.FreezeRotationZ)) v.Z = 0f;
        return v;
    }

    protected internal override void Awake() => PhysicsWorld.Of(Runtime).AddBody(this);

    protected internal override void OnDestroy() => PhysicsWorld.Of(Runtime).RemoveBody(this);
}
