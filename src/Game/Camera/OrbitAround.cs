using System.Numerics;
using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;

namespace Silverback.Game.Camera;

/// <summary>Circles a target slowly, looking at it (the victory camera).</summary>
public class OrbitAround : Behaviour
{
    public Transform? target;
    public float radius = 6f;
    public float height = 3f;
    public float degreesPerSecond = 25f;
    private float _angle;

    protected override void OnEnable()
    {
        if (target != null) _angle = MathEx.ToEuler(target.rotation).Y;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        _angle += degreesPerSecond * Time.unscaledDeltaTime;
        float a = _angle * MathEx.Deg2Rad;
        var centre = target.position;
        transform.position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(centre + new Vector3(0f, 1.5f, 0f));
    }
}
