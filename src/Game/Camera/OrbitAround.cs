using System.Numerics;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;

namespace Silverback.Game.Camera;

/// <summary>
/// Circles a target slowly, looking at it (the victory camera). With a rig set it takes that
/// camera round instead of itself, holding the rig's follow camera off meanwhile.
/// </summary>
public class OrbitAround : Behaviour
{
    public Transform? target;
    public Transform? rig;
    public float radius = 6f;
    public float height = 3f;
    public float degreesPerSecond = 25f;
    private float _angle;
    private ThirdPersonCamera? _heldOff;

    protected override void OnEnable()
    {
        if (target != null) _angle = MathEx.ToEuler(target.rotation).Y;
        _heldOff = rig != null && rig.IsAlive ? rig.gameObject.GetComponent<ThirdPersonCamera>() : null;
        if (_heldOff != null) _heldOff.enabled = false;
    }

    protected override void OnDisable()
    {
        if (_heldOff != null && _heldOff.IsAlive) _heldOff.enabled = true;
        _heldOff = null;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        var moved = rig != null && rig.IsAlive ? rig : transform;
        _angle += degreesPerSecond * Time.unscaledDeltaTime;
        float a = _angle * MathEx.Deg2Rad;
        var centre = target.position;
        moved.position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        moved.LookAt(centre + new Vector3(0f, 1.5f, 0f));
    }
}
