/*
 * Each frame reads the two input axes and writes the transform directly, stepping along the
 * current heading before turning, so a turn first affects the next frame's step.
 */
using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Game.Combat;

/// <summary>A plain mover for objects without the character controller: "Vertical" drives, "Horizontal" turns.</summary>
public class Player : Behaviour
{
    public float moveSpeed = 20f;
    public float rotationSpeed = 30f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        transform.position += transform.forward * (moveSpeed * Input.GetAxis(InputActions.Vertical) * dt);
        float degrees = rotationSpeed * Input.GetAxis(InputActions.Horizontal) * dt;
        // Multiplying on the right turns about the object's own up axis.
        transform.rotation = transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathEx.Deg2Rad);
    }
}
