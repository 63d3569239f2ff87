using System.Numerics;
using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Game.Camera;

/// <summary>
/// Frames a fight for the follow camera: with an enemy close, it looks between the gorilla and
/// the enemy, swings round (when the player is not turning the view) so that the enemy stays in
/// front, and pulls back and up as far as the enemy is large. Runs in Update, before the
/// camera's LateUpdate places itself.
/// </summary>
public class FightFraming : Behaviour
{
    /// <summary>Enemies farther than this are not framed.</summary>
    public float range = 26f;
    /// <summary>How far off the view's centre line the enemy may stand before the view turns.</summary>
    public float freeAngle = 30f;
    public float turnSpeed = 120f;
    public float sharpness = 3f;

    private ThirdPersonCamera? _cam;
    private float _baseDistance, _basePitch, _baseHeight;
    private readonly List<CombatAI> _enemies = new();

    /// <summary>The enemy being framed this frame, if any.</summary>
    public CombatAI? Framed { get; private set; }

    protected override void Start()
    {
        _cam = GetComponent<ThirdPersonCamera>();
        if (_cam == null) return;
        _baseDistance = _cam.distance;
        _basePitch = _cam.pitch;
        _baseHeight = _cam.pivotHeight;
    }

    protected override void Update()
    {
        var gpm = GamePlayManager.instance;
        if (_cam == null || gpm == null) return;
        var me = gpm.currentPlayer.position;
        Framed = Nearest(me);
        float dt = Time.unscaledDeltaTime;
        float k = 1f - MathF.Exp(-sharpness * dt);

        float wantDistance = _baseDistance, wantPitch = _basePitch, wantHeight = _baseHeight;
        var wantOffset = Vector3.Zero;
        if (Framed != null)
        {
            var to = MathEx.Flat(Framed.transform.position - me);
            float apart = to.Length();
            float size = Size(Framed);
            // a big enemy needs distance and height to be seen whole; a far one, room for both
            wantDistance = _baseDistance + MathF.Max(0f, size - 2f) * 1.8f + MathF.Max(0f, apart - 4f) * 0.35f;
            wantPitch = _basePitch + MathF.Max(0f, size - 2f) * 3f;
            wantHeight = _baseHeight + MathF.Max(0f, size - 2f) * 0.35f;
            // look between the two, but never at a point inside the enemy's body
            float shift = MathF.Min(MathF.Min(apart * 0.4f, 5f), MathF.Max(0f, (apart - Framed.bodyRadius - 0.5f) * 0.5f));
            wantOffset = apart > 1e-3f ? to / apart * shift : Vector3.Zero;
            if (MathF.Abs(Input.GetAxis(InputActions.MouseX)) < 0.01f && apart > 1e-3f) KeepInFront(to, dt);
        }
        _cam.distance = MathEx.Lerp(_cam.distance, MathF.Min(wantDistance, 24f), k);
        _cam.pitch = MathEx.Lerp(_cam.pitch, MathF.Min(wantPitch, 48f), k);
        _cam.pivotHeight = MathEx.Lerp(_cam.pivotHeight, wantHeight, k);
        _cam.pivotOffset = Vector3.Lerp(_cam.pivotOffset, wantOffset, k);
    }

    /// <summary>Turns the view's yaw just enough to bring the enemy within the free angle.</summary>
    private void KeepInFront(Vector3 to, float dt)
    {
        float enemyYaw = MathF.Atan2(to.X, to.Z) * MathEx.Rad2Deg;
        float off = DeltaAngle(_cam!.yaw, enemyYaw);
        float excess = MathF.Abs(off) - freeAngle;
        if (excess <= 0f) return;
        float step = MathF.Min(excess, turnSpeed * dt);
        _cam.yaw = MathEx.Wrap360(_cam.yaw + MathF.Sign(off) * step);
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private CombatAI? Nearest(Vector3 me)
    {
        AICharacters.ListCombatEnemies(_enemies);
        CombatAI? best = null;
        float bestSq = range * range;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e.IsDead) continue;
            float d = Vector3.DistanceSquared(e.transform.position, me);
            if (d < bestSq)
            {
                bestSq = d;
                best = e;
            }
        }
        _enemies.Clear();
        return best;
    }

    /// <summary>How tall the enemy stands: its body's height, else its scale.</summary>
    private static float Size(CombatAI e)
    {
        var body = e.GetComponent<BoxCollider>();
        if (body != null && body.enabled)
        {
            var b = body.bounds;
            return b.Max.Y - b.Min.Y;
        }
        return 2f * e.transform.lossyScale.Y;
    }
}
