using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Rendering;

/// <summary>What a billboard looks like; a puff is soft all the way in, for mist, fumes and dust.</summary>
public enum BillboardShape { Circle, Square, Ring, Star, Puff }

/// <summary>
/// A flat shape that always faces the camera: sparks, dust, markers. With a lifetime it fades
/// in and out over that time and can remove its object when done.
/// </summary>
public sealed class Billboard : Behaviour
{
    protected internal override void OnEnable() => Registry<Billboard>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<Billboard>.Of(Runtime).Leave(this);

    public Color color = Color.white;
    public Vector2 size = Vector2.One;
    public BillboardShape shape = BillboardShape.Circle;

    /// <summary>Seconds of game time it lives; 0 lives until removed.</summary>
    public float lifetime;
    public float fadeIn;
    public float fadeOut;
    /// <summary>Grows (or shrinks, below 1) to this multiple of the size over its lifetime.</summary>
    public float endScale = 1f;
    public bool destroyWhenDone = true;
    /// <summary>Drawn adding its light to what is behind it, so it shines on dark ground and bright alike.</summary>
    public bool glows;

    public float Age { get; private set; }

    public void Restart() => Age = 0f;

    /// <summary>The alpha multiplier now, from the fades.</summary>
    public float Fade
    {
        get
        {
            float f = 1f;
            if (fadeIn > 0f) f = MathF.Min(f, Age / fadeIn);
            if (lifetime > 0f && fadeOut > 0f) f = MathF.Min(f, (lifetime - Age) / fadeOut);
            return Math.Clamp(f, 0f, 1f);
        }
    }

    public Vector2 CurrentSize => lifetime > 0f ? size * MathEx.Lerp(1f, endScale, Age / lifetime) : size;

    protected internal override void Update()
    {
        Age += Time.deltaTime;
        if (lifetime > 0f && Age >= lifetime && destroyWhenDone) Destroy(gameObject);
    }
}

/// <summary>
/// A one-off spray of small billboards simulated here (so tests and both hosts agree);
/// the host only draws the live particles.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    protected internal override void OnEnable() => Registry<ParticleBurst>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<ParticleBurst>.Of(Runtime).Leave(this);

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }

    private Particle[] _particles = Array.Empty<Particle>();

    public int count = 24;
    public Color color = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public float speed = 4f;
    public float lifetime = 0.8f;
    public float size = 0.2f;
    public float gravity = 9.81f;
    /// <summary>What each particle looks like (confetti are squares, sparks stars).</summary>
    public BillboardShape shape = BillboardShape.Circle;
    /// <summary>Drawn adding its light to what is behind it (sparks), instead of over it (dust).</summary>
    public bool glows;
    public bool playOnAwake = true;
    public bool destroyWhenDone = true;

    public int LiveCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, LiveCount);

    protected internal override void Start()
    {
        if (playOnAwake) Emit();
    }

    /// <summary>Throws a fresh burst from the object's position, in random directions of the upper half.</summary>
    public void Emit()
    {
        if (_particles.Length < count) _particles = new Particle[count];
        var rnd = Runtime.Random;
        var origin = transform.position;
        for (int i = 0; i < count; i++)
        {
            var d = rnd.insideUnitSphere;
            d.Y = MathF.Abs(d.Y) + 0.3f;
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = MathEx.NormalizeOrZero(d) * speed * rnd.Range(0.5f, 1f),
                Life = lifetime * rnd.Range(0.6f, 1f),
            };
        }
        LiveCount = count;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        int live = 0;
        for (int i = 0; i < LiveCount; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[live++] = p;
        }
        bool hadAny = LiveCount > 0;
        LiveCount = live;
        if (hadAny && live == 0 && destroyWhenDone) Destroy(gameObject);
    }

    public Color ColorAt(in Particle p) => Color.Lerp(color, endColor, p.Life <= 0f ? 1f : p.Age / p.Life);
}
