using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Game.Camera;

/// <summary>
/// The enemy's introduction shot: for six seconds of game time a camera of its own trails the
/// first object tagged "Enemy" from behind and above, drags the main camera along and hides
/// the main canvas; then it removes itself and the main camera and canvas come back.
/// </summary>
public class Camera_Setting : Behaviour
{
    public Transform? target;
    public float distance = 2f;
    public float Height = 2f;
    /// <summary>How high on the target's body the shot looks (0: at its feet).</summary>
    public float lookHeight;
    /// <summary>Smoothing time, seconds: about how long it takes to close most of the gap.</summary>
    public float smoothSpeed = 0.1f;
    public GameObject? MainCam;
    public GameObject? MainCanvas;
    public float OrigionHeight;
    public Vector3 smoothVelocity;

    /// <summary>Game seconds the shot lasts.</summary>
    public const float ShotLength = 6f;

    protected override void Start()
    {
        MainCanvas?.SetActive(false);
        OrigionHeight = Height;
        target = GameObject.FindWithTag("Enemy")?.transform;
        Destroy(gameObject, ShotLength);
    }

    protected override void FixedUpdate()
    {
        if (target != null && target.IsAlive) HandleCamera();
        if (MainCam != null && MainCam.IsAlive) MainCam.transform.position = transform.position;
    }

    /// <summary>One positioning step.</summary>
    protected virtual void HandleCamera()
    {
        var t = target!;
        var goal = t.position - t.forward * distance + Vector3.UnitY * Height;
        transform.position = SmoothDamp(transform.position, goal, ref smoothVelocity, smoothSpeed, Time.fixedDeltaTime);
        transform.LookAt(t.position + new Vector3(0f, lookHeight, 0f));
    }

    protected override void OnDestroy()
    {
        if (MainCam != null && MainCam.IsAlive) MainCam.SetActive(true);
        if (MainCanvas != null && MainCanvas.IsAlive) MainCanvas.SetActive(true);
    }

    /// <summary>
    /// Critically damped spring toward a goal (no speed limit), exact for a constant goal over
    /// the step, so it never overshoots; the velocity is carried from step to step.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        float omega = 2f / MathF.Max(1e-4f, smoothTime);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        float decay = MathF.Exp(-omega * dt);
        velocity = (velocity - omega * temp) * decay;
        return goal + (change + temp) * decay;
    }
}

/// <summary>The introduction shot for uneven ground: raised when it comes too low over "ground".</summary>
public class AI_Camera : Camera_Setting
{
    public float MinHeightFromGround = 1f;

    protected override void HandleCamera()
    {
        if (PhysicsWorld.Of(Runtime).Raycast(transform.position, -Vector3.UnitY, out var hit)
            && hit.distance < MinHeightFromGround && hit.collider != null && hit.collider.CompareTag("ground"))
        {
            // kept once raised: it only changes at the next low spot
            Height = OrigionHeight + (MinHeightFromGround - hit.distance);
        }
        base.HandleCamera();
    }
}
