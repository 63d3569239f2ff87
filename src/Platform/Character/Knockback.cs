using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Character;

/// <summary>
/// A short shove along the ground when the character is struck, so a hit is seen as well as
/// counted. The shove eases out over <see cref="duration"/>; a frozen body is not shoved.
/// </summary>
public sealed class Knockback : Behaviour
{
    /// <summary>How far a blow pushes, in world units (heavy characters get less).</summary>
    public float distance = 0.35f;
    public float duration = 0.15f;

    private Vector3 _left;
    private float _time;

    public bool IsMoving => _time > 0f;

    /// <summary>Shoves the character along <paramref name="direction"/> (flattened), <paramref name="strength"/> times its distance; zero does nothing.</summary>
    public void Push(Vector3 direction, float strength = 1f)
    {
        var d = MathEx.NormalizeOrZero(MathEx.Flat(direction));
        if (d == Vector3.Zero || distance <= 0f || duration <= 0f) return;
        var body = GetComponent<Rigidbody>();
        if (body != null && body.Frozen(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ)) return;
        _left = d * distance * MathF.Max(0f, strength);
        _time = duration * MathF.Max(1f, MathF.Sqrt(strength));
    }

    protected internal override void Update()
    {
        if (_time <= 0f) return;
        float dt = MathF.Min(Time.deltaTime, _time);
        if (dt <= 0f) return;
        // the same share of what is left each frame: fast first, easing out
        var step = _left * (dt / _time);
        _time -= dt;
        _left -= step;
        var p = transform.position + step;
        var body = GetComponent<Rigidbody>();
        if ((body == null || body.isKinematic) && PhysicsWorld.Of(Runtime).TryGetGroundHeight(p.X, p.Z, out float gy)) p.Y = gy;
        transform.position = p;
    }
}
