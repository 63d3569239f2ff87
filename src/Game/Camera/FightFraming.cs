using System.Numerics;
using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Camera;

/// <summary>
/// Frames a fight for the follow camera: with an enemy close, it looks between the gorilla and
/// the enemy and pulls back and up as far as the enemy is large. Far off it only turns (when the
/// player is not turning the view) to keep the enemy within the free angle; at melee range it
/// swings round to one side, over the gorilla's shoulder, so the gorilla never stands in front of
/// the enemy. A heavy blow kicks the view. Runs in Update, before the camera's LateUpdate places
/// itself. It also measures each frame how much of the enemy the gorilla hides.
/// </summary>
public class FightFraming : Behaviour
{
    /// <summary>Enemies farther than this are not framed.</summary>
    public float range = 26f;
    /// <summary>How far off the view's centre line the enemy may stand before the view turns.</summary>
    public float freeAngle = 30f;
    /// <summary>At melee range the view looks at the fight from this far round to the side.</summary>
    public float shoulderAngle = 65f;
    /// <summary>Gaps (between the bodies) under this count as melee range.</summary>
    public float meleeGap = 4f;
    public float turnSpeed = 120f;
    public float meleeTurnSpeed = 300f;
    public float sharpness = 3f;

    private ThirdPersonCamera? _cam;
    private float _baseDistance, _basePitch, _baseHeight;
    private float _distance, _pitch;
    private float _side = 1f;
    private float _kick;
    private readonly List<CombatAI> _enemies = new();

    /// <summary>The enemy being framed this frame, if any.</summary>
    public CombatAI? Framed { get; private set; }

    /// <summary>The share of the framed enemy's screen box the gorilla covered this frame (at melee range; else 0).</summary>
    public float Covered { get; private set; }
    /// <summary>Over the frames at melee range since the last <see cref="ResetMeasure"/>: their count, the worst and the mean cover.</summary>
    public int MeleeFrames { get; private set; }
    public float WorstCovered { get; private set; }
    public float MeanCovered => MeleeFrames == 0 ? 0f : (float)(_coverSum / MeleeFrames);
    private double _coverSum;

    public void ResetMeasure()
    {
        MeleeFrames = 0;
        WorstCovered = 0f;
        _coverSum = 0;
    }

    /// <summary>Kicks the view (a heavy blow): it jolts back and up, then settles.</summary>
    public static void Kick(Runtime rt, float strength)
    {
        var f = rt.FindObjectOfType<FightFraming>();
        if (f != null) f._kick = MathF.Max(f._kick, strength);
    }

    protected override void Start()
    {
        _cam = GetComponent<ThirdPersonCamera>();
        if (_cam == null) return;
        _baseDistance = _distance = _cam.distance;
        _basePitch = _pitch = _cam.pitch;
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
        bool melee = false;
        if (Framed != null)
        {
            var to = MathEx.Flat(Framed.transform.position - me);
            float apart = to.Length();
            float size = Size(Framed);
            melee = apart - Framed.bodyRadius < meleeGap;
            // a big enemy needs distance and height to be seen whole; a far one, room for both
            wantDistance = _baseDistance + MathF.Max(0f, size - 2f) * 1.8f + MathF.Max(0f, apart - 4f) * 0.35f;
            wantPitch = _basePitch + MathF.Max(0f, size - 2f) * 3f;
            wantHeight = _baseHeight + MathF.Max(0f, size - 2f) * 0.35f;
            if (melee)
            {
                // up close the camera looks down past the gorilla's shoulder at the enemy
                wantDistance += 2f;
                wantPitch += 12f;
            }
            // look between the two, but never at a point inside the enemy's body
            float shift = MathF.Min(MathF.Min(apart * 0.4f, 5f), MathF.Max(0f, (apart - Framed.bodyRadius - 0.5f) * 0.5f));
            wantOffset = apart > 1e-3f ? to / apart * shift : Vector3.Zero;
            if (MathF.Abs(Input.GetAxis(InputActions.MouseX)) < 0.01f && apart > 1e-3f)
            {
                if (melee) OverShoulder(to, apart, dt);
                else KeepInFront(to, dt);
            }
        }
        _distance = MathEx.Lerp(_distance, MathF.Min(wantDistance, 24f), k);
        _pitch = MathEx.Lerp(_pitch, MathF.Min(wantPitch, 48f), k);
        // the kick: back and up at once, easing off over a third of a second
        _kick = MathF.Max(0f, _kick - dt * 3f);
        _cam.distance = _distance + _kick * 1.2f;
        _cam.pitch = _pitch + _kick * 4f;
        _cam.pivotHeight = MathEx.Lerp(_cam.pivotHeight, wantHeight, k);
        _cam.pivotOffset = Vector3.Lerp(_cam.pivotOffset, wantOffset, k);
        _melee = melee;
    }

    private bool _melee;

    // after the follow camera has placed itself for this frame
    protected override void LateUpdate()
    {
        var gpm = GamePlayManager.instance;
        if (gpm != null) Measure(gpm, _melee);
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

    /// <summary>Brings the view round to the shoulder angle on the side it is already on.</summary>
    private void OverShoulder(Vector3 to, float apart, float dt)
    {
        // bodies almost touching need a view more from the side to stand apart on screen
        float angle = shoulderAngle + Math.Clamp((3f - apart) * 25f, 0f, 32f);
        float enemyYaw = MathF.Atan2(to.X, to.Z) * MathEx.Rad2Deg;
        float off = DeltaAngle(_cam!.yaw, enemyYaw);
        // keep the side unless the view has clearly crossed over
        if (MathF.Abs(off) > 8f) _side = MathF.Sign(off);
        float want = MathEx.Wrap360(enemyYaw - _side * angle);
        float d = DeltaAngle(_cam.yaw, want);
        // quicker while the gorilla is in the way (the enemy leapt past it)
        float speed = meleeTurnSpeed * (Covered > 0.25f ? 3f : Covered > 0.15f ? 2f : 1f);
        float step = MathF.Min(MathF.Abs(d), speed * dt);
        _cam.yaw = MathEx.Wrap360(_cam.yaw + MathF.Sign(d) * step);
    }


    private void Measure(GamePlayManager gpm, bool melee)
    {
        Covered = 0f;
        if (!melee || Framed == null) return;
        // only while the window shows this camera (not the intro shot's, the dash's or the victory's)
        var cam = Platform.Engine.Camera.Rendering(Runtime);
        if (cam == null || cam.transform.parent != transform) return;
        var gorilla = gpm.currentPlayer.GetComponent<ModelRenderer>();
        var boss = Framed.GetComponent<ModelRenderer>();
        if (cam == null || !cam.isActiveAndEnabled || gorilla == null || boss == null) return;
        if (!FightView.ScreenBox(cam, boss, out var b)) return;
        float depth = cam.WorldToScreenPoint(Framed.transform.position + new Vector3(0f, Size(Framed) * 0.5f, 0f)).Z;
        Covered = FightView.Hidden(cam, gorilla, b, depth);
        MeleeFrames++;
        _coverSum += Covered;
        WorstCovered = MathF.Max(WorstCovered, Covered);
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
