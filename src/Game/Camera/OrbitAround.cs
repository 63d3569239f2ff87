using System.Numerics;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;

namespace Silverback.Game.Camera;

/// <summary>
/// Circles a target slowly, looking at it (the victory camera). With a rig set it takes that
/// camera round instead of itself, holding the rig's follow camera off meanwhile. It keeps out
/// of every <see cref="CameraBlocker"/> about: where its circle would pass through a fallen
/// boss or a tree it closes in or rises until it sees the target clear.
/// </summary>
public class OrbitAround : Behaviour
{
    public Transform? target;
    public Transform? rig;
    public float radius = 6f;
    public float height = 3f;
    public float degreesPerSecond = 25f;
    /// <summary>How far from any body the camera stays, in world units.</summary>
    public float clearance = 0.4f;
    private float _angle;
    private float _radius, _height;
    private bool _placed;
    private ThirdPersonCamera? _heldOff;
    private readonly List<CameraBlocker> _blockers = new();

    // the ways round, in order of preference: nearer first, then higher, then both
    private static readonly Vector2[] Shots =
    [
        new(1f, 1f), new(0.75f, 1f), new(1f, 1.7f), new(0.55f, 1.1f), new(0.75f, 1.8f),
        new(1f, 2.6f), new(0.55f, 2.2f), new(0.8f, 3.5f), new(0.55f, 3.5f), new(0.6f, 5f), new(0.5f, 6.5f),
    ];

    private static readonly Vector3 LookHeight = new(0f, 1.5f, 0f);

    protected override void OnEnable()
    {
        if (target != null) _angle = MathEx.ToEuler(target.rotation).Y;
        _heldOff = rig != null && rig.IsAlive ? rig.gameObject.GetComponent<ThirdPersonCamera>() : null;
        if (_heldOff != null) _heldOff.enabled = false;
        // the world stands still for the victory: what is about now is what is in the way
        FindObjectsOfType(_blockers);
        _placed = false;
        // placed at once: the follow camera's last place may be inside a tree
        Place(0f);
    }

    protected override void OnDisable()
    {
        if (_heldOff != null && _heldOff.IsAlive) _heldOff.enabled = true;
        _heldOff = null;
        _blockers.Clear();
    }

    protected override void LateUpdate() => Place(Time.unscaledDeltaTime);

    private void Place(float dt)
    {
        if (target == null) return;
        var moved = rig != null && rig.IsAlive ? rig : transform;
        _angle += degreesPerSecond * dt;
        float a = _angle * MathEx.Deg2Rad;
        var round = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        var centre = target.position;
        var look = centre + LookHeight;

        var want = Choose(centre, look, round);
        if (!_placed)
        {
            _radius = want.X;
            _height = want.Y;
            _placed = true;
        }
        else
        {
            // ease between ways round, unless the eased place would be inside something
            float k = 1f - MathF.Exp(-3f * dt);
            float r = MathEx.Lerp(_radius, want.X, k), h = MathEx.Lerp(_height, want.Y, k);
            if (Blocked(centre + round * r + new Vector3(0f, h, 0f), look, sight: false))
            {
                r = want.X;
                h = want.Y;
            }
            _radius = r;
            _height = h;
        }
        moved.position = centre + round * _radius + new Vector3(0f, _height, 0f);
        moved.LookAt(look);
    }

    /// <summary>The first way round at this angle with a clear view; else the first outside every body.</summary>
    private Vector2 Choose(Vector3 centre, Vector3 look, Vector3 round)
    {
        Vector2 outside = new(-1f, 0f);
        for (int i = 0; i < Shots.Length; i++)
        {
            float r = radius * Shots[i].X, h = height * Shots[i].Y;
            var at = centre + round * r + new Vector3(0f, h, 0f);
            if (!Blocked(at, look, sight: true)) return new Vector2(r, h);
            if (outside.X < 0f && !Blocked(at, look, sight: false)) outside = new Vector2(r, h);
        }
        if (outside.X >= 0f) return outside;
        // boxed in on every side: straight above, over the highest of them
        return new Vector2(0.01f, height * Shots[^1].Y * 2f);
    }

    private bool Blocked(Vector3 at, Vector3 look, bool sight)
    {
        for (int i = 0; i < _blockers.Count; i++)
        {
            var b = _blockers[i];
            if (!b.IsAlive || !b.gameObject.activeInHierarchy) continue;
            if (sight ? b.Crosses(look, at, clearance) : b.Contains(at, clearance)) return true;
        }
        return false;
    }
}
