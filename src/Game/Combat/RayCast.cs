/*
 * Each frame casts a ray down the object's own up axis and, on a hit, turns part of the way toward
 * the ground's slope; a miss leaves the rotation alone.
 */
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Game.Combat;

/// <summary>Eases an object's orientation so that its up axis follows the ground under it.</summary>
public class RayCast : Behaviour
{
    public Transform? rayPoint;
    public float distance = 1f;
    public int terrainLayer = PhysicsWorld.AllLayers;

    protected override void Update()
    {
        var from = rayPoint ?? transform;
        if (!Physics.Raycast(from.position, -from.up, out var hit, distance, terrainLayer)) return;
        var forward = Vector3.Cross(transform.right, hit.normal);
        // A right axis parallel to the normal gives no usable heading.
        if (forward.LengthSquared() < 1e-8f) return;
        var want = MathEx.LookRotation(forward, hit.normal);
        // A 0.02 s frame covers 0.08 of the turn; 0.25 s or more completes it.
        float k = Math.Clamp(4f * Time.deltaTime, 0f, 1f);
        transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, want, k));
    }
}
