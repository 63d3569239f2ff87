using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Physics;

/// <summary>What a contact message tells: the other collider and where they touched.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody { get; internal set; }
    public Vector3 point { get; internal set; }
    /// <summary>Points away from the other collider, toward the receiver.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>The receiver's velocity relative to the other's.</summary>
    public Vector3 relativeVelocity { get; internal set; }
}
