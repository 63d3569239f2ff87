using System.Globalization;
using System.Numerics;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using EngineCamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Game.Session;

/// <summary>
/// What a blow looks like on whoever takes it: a spray of sparks and a flash where it lands,
/// and the damage rising off it as a number. The sparks and the flash are this object's own
/// children, emitted again on each hit (no objects made per hit).
/// </summary>
public sealed class HitFeedback : Behaviour
{
    /// <summary>Where on the body a blow lands, above the object's origin (model units times scale).</summary>
    public float height = 1.4f;
    public ParticleBurst? sparks;
    public Billboard? flash;
    /// <summary>The numbers, drawn over the world; shared by every character of the scene.</summary>
    public DamageNumbers? numbers;
    public Color numberColor = new(1f, 0.92f, 0.35f);

    private Health? _health;

    protected override void Awake()
    {
        _health = GetComponent<Health>();
        if (_health != null) _health.OnDamaged += Hit;
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.OnDamaged -= Hit;
    }

    private void Hit(int amount)
    {
        if (amount <= 0) return;
        // on the side of the body the camera sees, or the sparks burst inside it
        var at = transform.position + new Vector3(0f, height * transform.lossyScale.Y, 0f);
        var cam = EngineCamera.main;
        if (cam != null)
        {
            var toCam = MathEx.NormalizeOrZero(MathEx.Flat(cam.transform.position - at));
            float radius = GetComponent<AICharacter>()?.bodyRadius ?? 0.7f;
            at += toCam * radius;
        }
        if (sparks != null)
        {
            sparks.transform.position = at;
            sparks.Emit();
        }
        if (flash != null)
        {
            flash.transform.position = at;
            flash.Restart();
        }
        numbers?.Show(at, amount, numberColor);
    }
}

/// <summary>
/// Damage numbers over the world: a small pool of labels on a canvas, each following the
/// point it was struck at, rising and fading for a second.
/// </summary>
public sealed class DamageNumbers : Behaviour
{
    public const float Life = 0.9f;
    public readonly List<Text> labels = new();

    private Vector3[] _at = [];
    private float[] _age = [];
    private int _next;
    private readonly string[] _cache = new string[200];

    // the labels are handed over after this is added, so the arrays follow them lazily
    private void Fit()
    {
        if (_at.Length == labels.Count) return;
        _at = new Vector3[labels.Count];
        _age = new float[labels.Count];
        for (int i = 0; i < labels.Count; i++)
        {
            _age[i] = Life;
            labels[i].gameObject.SetActive(false);
        }
    }

    public void Show(Vector3 world, int amount, Color color)
    {
        if (labels.Count == 0) return;
        Fit();
        int i = _next % labels.Count;
        _next = (_next + 1) % labels.Count;
        _at[i] = world;
        _age[i] = 0f;
        var label = labels[i];
        // the common amounts are made once
        label.text = amount < _cache.Length ? _cache[amount] ??= "-" + amount.ToString(CultureInfo.InvariantCulture) : "-" + amount.ToString(CultureInfo.InvariantCulture);
        label.color = color;
        label.gameObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        Fit();
        var cam = EngineCamera.main;
        float dt = Time.deltaTime;
        for (int i = 0; i < labels.Count; i++)
        {
            if (_age[i] >= Life) continue;
            _age[i] += dt;
            var label = labels[i];
            if (_age[i] >= Life || cam == null)
            {
                label.gameObject.SetActive(false);
                continue;
            }
            float k = _age[i] / Life;
            var s = cam.WorldToScreenPoint(_at[i] + new Vector3(0f, 0.4f + 1.4f * k, 0f));
            if (s.Z <= 0f)
            {
                label.gameObject.SetActive(false);
                _age[i] = Life;
                continue;
            }
            var rect = label.rectTransform;
            float scale = rect.canvas?.scaleFactor ?? 1f;
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = new Vector2(s.X, s.Y) / MathF.Max(scale, 1e-6f);
            label.color = label.color with { a = 1f - k * k };
        }
    }
}

/// <summary>Dust kicked up behind a sprinting gorilla: a puff every few steps while it runs flat out.</summary>
public sealed class SprintDust : Behaviour
{
    public ParticleBurst? dust;
    public float interval = 0.18f;

    private ThirdPersonController? _controller;
    private float _wait;

    protected override void Awake() => _controller = GetComponent<ThirdPersonController>();

    protected override void Update()
    {
        if (dust == null || _controller == null) return;
        _wait -= Time.deltaTime;
        if (!_controller.IsSprinting || !_controller.IsMoving || !_controller.IsGrounded || _wait > 0f) return;
        _wait = interval;
        dust.transform.position = transform.position - transform.forward * 0.6f + new Vector3(0f, 0.15f, 0f);
        dust.Emit();
    }
}
