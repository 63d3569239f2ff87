using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Character;

/// <summary>
/// Moves the player from the Horizontal/Vertical axes relative to the camera's yaw and
/// turns it toward travel. <see cref="Speed"/> is horizontal speed over
/// <see cref="runSpeed"/>: 0 standing, 1 full run, above 1 while sprinting
/// (sprintSpeed / runSpeed). With a non-kinematic Rigidbody it walks by setting the body's
/// horizontal velocity (so walls stop it) and the physics keeps it on the ground; without
/// one it moves the transform and follows the ground height itself. Disable it to take control
/// (the operations below still work while disabled).
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    public float walkSpeed = 2f;
    public float runSpeed = 5f;
    public float sprintSpeed = 8f;
    /// <summary>Metres per second gained or lost per second.</summary>
    public float acceleration = 25f;
    /// <summary>Degrees per second when turning toward travel.</summary>
    public float turnSpeed = 720f;
    /// <summary>The camera whose yaw the axes are relative to; the main camera when null.</summary>
    public Transform? cameraTransform;
    /// <summary>Off when the game feeds movement itself.</summary>
    public bool readInput = true;

    public string speedFloat = "Speed";
    public string sprintBool = "IsSprinting";
    public string groundedBool = "IsGrounded";
    public string movingBool = "IsMoving";

    private float _speed;          // metres per second
    private Vector3 _direction;    // unit, flat
    private bool _sprintForced;
    private bool _walk;
    private int _externalFrame = -1;
    private Animator? _animator;
    private Rigidbody? _body;
    private bool _looked;

    /// <summary>0 standing, 1 full run, above 1 while sprinting.</summary>
    public float Speed => runSpeed <= 0f ? 0f : _speed / runSpeed;
    public bool IsSprinting { get; private set; }
    public bool IsGrounded { get; private set; } = true;
    public bool IsMoving => _speed > 0.05f;
    public Vector3 Velocity => _direction * _speed;
    /// <summary>The camera-relative input of the last frame (length up to 1).</summary>
    public Vector3 MoveInput { get; private set; }
    public bool SprintHeld => _sprintForced;

    /// <summary>Forces sprint on or off (an on-screen sprint button); the Sprint action also sprints while held.</summary>
    public void SprintInput(bool on) => _sprintForced = on;

    /// <summary>Walk instead of run while on.</summary>
    public void WalkInput(bool on) => _walk = on;

    /// <summary>
    /// Moves toward a world point for this frame, at run or sprint speed, turning toward
    /// travel; never overshoots. Input movement is skipped for the frame.
    /// </summary>
    public void MoveToward(Vector3 worldPosition)
    {
        Look();
        float dt = Time.deltaTime;
        _externalFrame = Time.frameCount;
        HaltBody();
        var to = MathEx.Flat(worldPosition - transform.position);
        float dist = to.Length();
        bool sprint = _sprintForced || Input.GetButton(InputActions.Sprint);
        float want = sprint ? sprintSpeed : runSpeed;
        if (dist < 1e-4f || dt <= 0f)
        {
            if (dt > 0f) transform.position = new Vector3(worldPosition.X, transform.position.Y, worldPosition.Z);
            _speed = 0f;
            Publish(false);
            return;
        }
        _direction = to / dist;
        _speed = want;
        Turn(_direction, dt);
        if (dist <= want * dt)
        {
            var p = transform.position;
            transform.position = new Vector3(worldPosition.X, p.Y, worldPosition.Z);
            Ground();
        }
        else
        {
            Displace(_direction * (want * dt));
        }
        IsSprinting = sprint;
        Publish(sprint);
    }

    /// <summary>
    /// Moves along <paramref name="direction"/> at <paramref name="speed"/> for this frame (a roll,
    /// a side-step), facing the other way when <paramref name="backward"/>; walls still stop a
    /// physical body. Input movement is skipped for the frame.
    /// </summary>
    public void Roll(Vector3 direction, float speed, bool backward = false)
    {
        Look();
        float dt = Time.deltaTime;
        _externalFrame = Time.frameCount;
        var d = MathEx.NormalizeOrZero(MathEx.Flat(direction));
        if (d == Vector3.Zero || dt <= 0f) return;
        _direction = d;
        _speed = 0f;
        if (!backward) Turn(d, dt);
        if (HasDynamicBody)
        {
            var v = d * speed;
            _body!.velocity = new Vector3(v.X, _body.velocity.Y, v.Z);
        }
        else Displace(d * (speed * dt));
        IsSprinting = false;
        Publish(false);
    }

    /// <summary>Faces the camera's yaw at once (aiming, lock-on).</summary>
    public void RotateWithCamera(Transform cameraTransform)
    {
        var f = MathEx.Flat(cameraTransform.forward);
        if (f.LengthSquared() < 1e-8f) return;
        transform.rotation = MathEx.LookRotation(f, Vector3.UnitY);
    }

    /// <summary>Stands still at once.</summary>
    public void Stop()
    {
        _speed = 0f;
        HaltBody();
        IsSprinting = false;
        Publish(false);
    }

    protected internal override void Update()
    {
        Look();
        float dt = Time.deltaTime;
        if (dt <= 0f || _externalFrame == Time.frameCount) return;
        if (IsHeldStill)
        {
            // a body frozen in place (a roar, a stagger) neither walks nor turns
            _speed = 0f;
            IsSprinting = false;
            MoveInput = Vector3.Zero;
            Publish(false);
            return;
        }

        var input = Vector3.Zero;
        if (readInput)
        {
            float h = Input.GetAxis(InputActions.Horizontal), v = Input.GetAxis(InputActions.Vertical);
            var cam = cameraTransform ?? Camera.main?.transform;
            Vector3 fwd = Vector3.UnitZ, right = Vector3.UnitX;
            if (cam != null)
            {
                var f = MathEx.Flat(cam.forward);
                if (f.LengthSquared() > 1e-8f)
                {
                    fwd = Vector3.Normalize(f);
                    right = new Vector3(fwd.Z, 0f, -fwd.X);
                }
            }
            input = MathEx.ClampMagnitude(right * h + fwd * v, 1f);
        }
        MoveInput = input;

        float mag = input.Length();
        bool sprint = (_sprintForced || Input.GetButton(InputActions.Sprint)) && mag > 0.1f && !_walk;
        float top = sprint ? sprintSpeed : _walk ? walkSpeed : runSpeed;
        _speed = MathEx.MoveTowards(_speed, top * mag, acceleration * dt);
        if (mag > 1e-3f)
        {
            _direction = input / mag;
            Turn(_direction, dt);
        }
        IsSprinting = sprint && _speed > runSpeed * 0.5f;
        if (HasDynamicBody)
        {
            // let the physics move it, so walls stop it within the same step
            var v = _direction * _speed;
            _body!.velocity = new Vector3(v.X, _body.velocity.Y, v.Z);
            IsGrounded = _body.IsGrounded;
        }
        else if (_speed > 0f)
        {
            Displace(_direction * (_speed * dt));
        }
        else
        {
            Ground();
        }
        Publish(IsSprinting);
    }

    private void Look()
    {
        if (_looked) return;
        _looked = true;
        _animator = GetComponentInChildren<Animator>();
        _body = GetComponent<Rigidbody>();
    }

    /// <summary>The body's constraints freeze its position on the ground plane.</summary>
    public bool IsHeldStill => _body != null && _body.IsAlive && _body.Frozen(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ);

    private bool HasDynamicBody => _body != null && _body.IsAlive && !_body.isKinematic;

    private void HaltBody()
    {
        if (HasDynamicBody) _body!.velocity = new Vector3(0f, _body.velocity.Y, 0f);
    }

    private void Turn(Vector3 dir, float dt)
    {
        var want = MathEx.LookRotation(dir, Vector3.UnitY);
        transform.rotation = MathEx.RotateTowards(transform.rotation, want, turnSpeed * dt);
    }

    private void Displace(Vector3 delta)
    {
        transform.position += delta;
        Ground();
    }

    private void Ground()
    {
        if (_body != null && _body.IsAlive && !_body.isKinematic)
        {
            IsGrounded = _body.IsGrounded;
            return;
        }
        var p = transform.position;
        if (PhysicsWorld.Of(Runtime).TryGetGroundHeight(p.X, p.Z, out float gy))
        {
            transform.position = new Vector3(p.X, gy, p.Z);
            IsGrounded = true;
        }
    }

    private void Publish(bool sprint)
    {
        var a = _animator;
        if (a == null || !a.IsAlive) return;
        if (speedFloat.Length > 0) a.SetFloat(speedFloat, Speed);
        a.SetFloat(AnimatorParameters.GroundSpeed, _speed);
        if (sprintBool.Length > 0) a.SetBool(sprintBool, sprint);
        if (groundedBool.Length > 0) a.SetBool(groundedBool, IsGrounded);
        if (movingBool.Length > 0) a.SetBool(movingBool, IsMoving);
    }

    protected internal override void OnDisable()
    {
        // the game takes over: don't leave the legs running
        _speed = 0f;
        HaltBody();
        IsSprinting = false;
        Publish(false);
    }
}
