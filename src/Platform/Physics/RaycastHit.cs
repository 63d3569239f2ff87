/*
 * Holds one ray result as plain data; transform, gameObject and rigidbody are looked up through
 * collider on each read, so a null collider makes them null.
 */
using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Physics;

/// <summary>What a ray found.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    public Transform? transform => collider?.transform;
    public GameObject? gameObject => collider?.gameObject;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
}
