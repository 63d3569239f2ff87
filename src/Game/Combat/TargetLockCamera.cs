using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Game.Combat;

/// <summary>
/// The lock camera of a gorilla: behind it on the line from the enemy, high enough to see
/// both, looking between them. It places itself the moment it is switched on, so the gorilla
/// can take its heading from it at once.
/// </summary>
public class TargetLockCamera : Behaviour
{
    public LockOn? lockOn;
    public float back = 7f;
    public float height = 4f;
    public float sharpness = 8f;

    protected override void OnEnable() => Place(1f);

    protected override void LateUpdate() => Place(1f - MathF.Exp(-sharpness * Time.unscaledDeltaTime));

    private void Place(float blend)
    {
        var gorilla = transform.parent;
        if (gorilla == null) return;
        var me = gorilla.position;
        var enemy = lockOn?.enemy;
        var ahead = enemy != null && enemy.IsAlive ? MathEx.Flat(enemy.transform.position - me) : MathEx.Flat(gorilla.forward);
        var dir = MathEx.NormalizeOrZero(ahead);
        if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        // a large enemy needs more room
        float size = enemy != null && enemy.IsAlive ? enemy.transform.lossyScale.Y : 1f;
        var want = me - dir * (back + size * 2f) + new Vector3(0f, height + size, 0f);
        var look = me + dir * MathF.Min(ahead.Length() * 0.5f, 6f) + new Vector3(0f, 1.5f + size * 0.5f, 0f);
        transform.position = Vector3.Lerp(transform.position, want, blend);
        transform.LookAt(look);
    }
}
