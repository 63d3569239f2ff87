using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Physics;

/// <summary>Base of all colliders. Solid or trigger; disabling one takes it out of the world.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

/// <summary>What a contact message tells: the other collider and where they touched.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody { get; internal set; }
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
    public Vector3 relativeVelocity { get; internal set; }
}
