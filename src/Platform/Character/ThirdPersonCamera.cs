using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Character;

/// <summary>
/// Orbits and follows a target: "Mouse X"/"Mouse Y" turn it (degrees per second at full
/// axis), the position eases toward the orbit point, and it never dips below the ground.
/// Runs in LateUpdate so it sees where the target ended the frame.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public Transform? target;
    public float distance = 6f;
    /// <summary>Height above the target's position that the camera looks at.</summary>
    public float pivotHeight = 1.6f;
    public float yaw;
    public float pitch = 15f;
    public float minPitch = -10f;
    public float maxPitch = 65f;
    public float orbitSpeed = 180f;
    public bool invertY;
    /// <summary>Higher follows tighter; 0 snaps.</summary>
    public float followSharpness = 10f;
    public float groundClearance = 0.5f;
    public bool readInput = true;
    /// <summary>Solid colliders on these layers pull the camera in front of them (leave the player's layer out).</summary>
    public int obstacleMask;
    /// <summary>How far in front of an obstacle the camera stops.</summary>
    public float obstacleMargin = 0.3f;
    /// <summary>Characters on these layers never have the camera inside them: it rises over them.</summary>
    public int characterMask;
    /// <summary>How close the camera may come to a character's body.</summary>
    public float characterClearance = 0.4f;
    /// <summary>Added to the point looked at (a framer shifts it toward what else must be seen).</summary>
    public Vector3 pivotOffset;

    private readonly List<Collider> _near = new();

    private bool _placed;

    public void SetTarget(Transform? t, bool snap = true)
    {
        target = t;
        if (t != null && snap)
        {
            yaw = MathEx.ToEuler(t.rotation).Y;
            _placed = false;
        }
    }

    /// <summary>Puts the camera at its orbit point now (after a teleport).</summary>
    public void Snap() => _placed = false;

    /// <summary>The point the camera looks at.</summary>
    public Vector3 Pivot => (target?.position ?? transform.position) + new Vector3(0f, pivotHeight, 0f) + pivotOffset;

    protected internal override void LateUpdate()
    {
        if (target == null || !target.IsAlive) return;
        // real time: the view must answer the player while the game runs slowed
        float dt = Time.unscaledDeltaTime;
        if (readInput)
        {
            yaw = MathEx.Wrap360(yaw + Input.GetAxis(InputActions.MouseX) * orbitSpeed * dt);
            float my = Input.GetAxis(InputActions.MouseY) * orbitSpeed * dt;
            pitch = Math.Clamp(pitch + (invertY ? my : -my), minPitch, maxPitch);
        }
        var pivot = Pivot;
        var rot = MathEx.Euler(pitch, yaw, 0f);
        var desired = pivot - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        var world = PhysicsWorld.Of(Runtime);
        if (obstacleMask != 0)
        {
            var back = desired - pivot;
            float len = back.Length();
            if (len > 1e-4f && world.Raycast(pivot, back, out var hit, len, obstacleMask, QueryTriggerInteraction.Ignore))
                desired = pivot + back / len * MathF.Max(0.1f, hit.distance - obstacleMargin);
        }
        if (world.TryGetGroundHeight(desired.X, desired.Z, out float gy) && desired.Y < gy + groundClearance)
            desired.Y = gy + groundClearance;

        Vector3 pos;
        if (!_placed || followSharpness <= 0f)
        {
            pos = desired;
            _placed = true;
        }
        else
        {
            pos = Vector3.Lerp(transform.position, desired, 1f - MathF.Exp(-followSharpness * dt));
        }
        if (world.TryGetGroundHeight(pos.X, pos.Z, out gy) && pos.Y < gy + groundClearance) pos.Y = gy + groundClearance;
        if (characterMask != 0) pos = OutOfCharacters(world, pos);
        transform.position = pos;
        transform.LookAt(pivot);
    }

    /// <summary>A camera point inside a character's body is lifted over the top of it.</summary>
    private Vector3 OutOfCharacters(PhysicsWorld world, Vector3 pos)
    {
        world.OverlapSphere(pos, characterClearance, _near, characterMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < _near.Count; i++)
        {
            var top = _near[i].bounds.Max.Y + characterClearance;
            if (pos.Y < top) pos.Y = top;
        }
        _near.Clear();
        return pos;
    }
}
