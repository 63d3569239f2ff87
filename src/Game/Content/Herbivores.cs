using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Game.Animation;
using Silverback.Game.Camera;
using Silverback.Game.Session;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using AnimalAnimator = Silverback.Game.Animals.AnimatorController;
using FlagController = Silverback.Platform.Animation.AnimatorController;

namespace Silverback.Game.Content;

public enum HerbivoreKind { Elephant, Chimpanzee, Panda, Deer }

/// <summary>One kind of herbivore: its look, body and how it moves and fights.</summary>
public sealed record HerbivoreSpec(
    HerbivoreKind Kind,
    Model Model,
    int Health,
    float Speed,
    float BodyRadius,
    float BodyHeight,
    int BiteDamage,
    Vector4 MapColor);

/// <summary>
/// The herbivores: their models, their animator of six flags, and how one is put together
/// (agent, body, health, state machine, contact damage, minimap icon). Herds and waypoints of
/// a stage are placed with <see cref="Spawn"/> and <see cref="Waypoints"/>.
/// </summary>
public static class Herbivores
{
    /// <summary>
    /// The herds' layer. Physics pairs them with the gorillas and the bosses only: their agents
    /// keep them out of each other, of the ground and of the rocks, and a herd's touch triggers
    /// lying on the ground would otherwise report that contact to every animal every step.
    /// </summary>
    public const int AnimalLayer = 10;

    /// <summary>The ground, rocks and trees.</summary>
    private const int WorldLayer = 0;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Color Hex(uint rgb) => Color.FromHex(rgb);

    private static readonly Dictionary<HerbivoreKind, HerbivoreSpec> Specs = new()
    {
        [HerbivoreKind.Elephant] = new(HerbivoreKind.Elephant, Elephant(), 75, 3.4f, 1.1f, 2.6f, 7, new Vector4(0.75f, 0.75f, 0.8f, 1f)),
        [HerbivoreKind.Chimpanzee] = new(HerbivoreKind.Chimpanzee, Chimpanzee(), 40, 4.2f, 0.45f, 1.4f, 5, new Vector4(0.85f, 0.55f, 0.25f, 1f)),
        [HerbivoreKind.Panda] = new(HerbivoreKind.Panda, Panda(), 45, 3.0f, 0.6f, 1.3f, 6, new Vector4(1f, 1f, 1f, 1f)),
        [HerbivoreKind.Deer] = new(HerbivoreKind.Deer, Deer(), 30, 4.6f, 0.45f, 1.6f, 4, new Vector4(0.9f, 0.75f, 0.4f, 1f)),
    };

    public static HerbivoreSpec Spec(HerbivoreKind kind) => Specs[kind];

    // what a fierce one cries as it charges: a trumpet, a shriek, a grunt, a bark
    private static readonly Dictionary<HerbivoreKind, AudioClip> Cries = new()
    {
        [HerbivoreKind.Elephant] = AudioClip.Synthesize("elephant-cry", new SoundRecipe { Wave = Waveform.Saw, Frequency = 330f, EndFrequency = 520f, VibratoRate = 9f, VibratoDepth = 0.25f, Attack = 0.05f, Duration = 0.8f, Volume = 0.45f, LowPass = 2200f }),
        [HerbivoreKind.Chimpanzee] = AudioClip.Synthesize("chimp-cry", new SoundRecipe { Wave = Waveform.Square, Frequency = 900f, EndFrequency = 1300f, VibratoRate = 16f, VibratoDepth = 0.3f, Duration = 0.45f, Volume = 0.3f, LowPass = 3200f }),
        [HerbivoreKind.Panda] = AudioClip.Synthesize("panda-cry", new SoundRecipe { Wave = Waveform.Saw, Frequency = 150f, EndFrequency = 110f, Noise = 0.3f, Duration = 0.4f, Volume = 0.45f, LowPass = 900f }),
        [HerbivoreKind.Deer] = AudioClip.Synthesize("deer-cry", new SoundRecipe { Wave = Waveform.Triangle, Frequency = 700f, EndFrequency = 450f, Duration = 0.25f, Volume = 0.35f }),
    };

    /// <summary>Where a kill happened: a gold star that rises and fades, gone 3.5 s later.</summary>
    public static GameObject KillMark(Runtime rt, Vector3 at)
    {
        var go = new GameObject(rt, "KillMark");
        go.transform.position = at + new Vector3(0f, 1.8f, 0f);
        var star = go.AddComponent<Billboard>();
        star.shape = BillboardShape.Star;
        star.color = new Color(1f, 0.85f, 0.25f, 0.95f);
        star.size = new Vector2(1.2f, 1.2f);
        star.endScale = 2f;
        star.lifetime = 1.6f;
        star.fadeOut = 1f;
        star.destroyWhenDone = false;
        go.AddComponent<destroyObject>();
        return go;
    }

    // ---- models (origin at the feet, facing +Z) --------------------------------------------

    public static Model Elephant()
    {
        var grey = Hex(0x8C8C93);
        var dark = grey * 0.8f;
        var m = new Model("Elephant") { Style = CreaturePoses.Plain };
        m.Sphere(V(0, 1.75f, 0), V(1.7f, 1.6f, 2.6f), grey, PartRole.Body);
        m.Sphere(V(0, 2.2f, 1.4f), V(1.0f, 1.0f, 0.9f), grey, PartRole.Head);
        m.Sphere(V(-0.65f, 2.2f, 1.15f), V(0.9f, 1.05f, 0.14f), dark, PartRole.Head);
        m.Sphere(V(0.65f, 2.2f, 1.15f), V(0.9f, 1.05f, 0.14f), dark, PartRole.Head);
        m.Sphere(V(-0.25f, 2.4f, 1.8f), V(0.1f, 0.1f, 0.06f), Color.black, PartRole.Head);
        m.Sphere(V(0.25f, 2.4f, 1.8f), V(0.1f, 0.1f, 0.06f), Color.black, PartRole.Head);
        var tusk = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.9f);
        m.Add(PrimitiveKind.Cone, V(-0.28f, 1.65f, 1.95f), V(0.12f, 0.6f, 0.12f), Hex(0xF0EAD6), PartRole.Head, tusk);
        m.Add(PrimitiveKind.Cone, V(0.28f, 1.65f, 1.95f), V(0.12f, 0.6f, 0.12f), Hex(0xF0EAD6), PartRole.Head, tusk);
        // the trunk hangs from the face and swings in an attack
        m.Add(PrimitiveKind.Cylinder, V(0, 1.45f, 1.95f), V(0.26f, 1.4f, 0.26f), grey, PartRole.Jaw, pivot: V(0, 2.1f, 1.9f));
        Legs(m, 0.55f, 0.8f, 1.2f, 0.5f, grey);
        m.Add(PrimitiveKind.Cylinder, V(0, 1.6f, -1.35f), V(0.07f, 0.7f, 0.07f), dark, PartRole.Tail, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f), V(0, 1.9f, -1.3f));
        return m;
    }

    public static Model Chimpanzee()
    {
        var fur = Hex(0x2E2522);
        var skin = Hex(0xB08A6E);
        var m = new Model("Chimpanzee") { Style = CreaturePoses.Plain };
        m.Sphere(V(0, 0.9f, 0), V(0.62f, 0.8f, 0.52f), fur, PartRole.Body);
        m.Sphere(V(0, 1.42f, 0.12f), V(0.44f, 0.44f, 0.42f), fur, PartRole.Head);
        m.Sphere(V(0, 1.38f, 0.3f), V(0.32f, 0.3f, 0.16f), skin, PartRole.Head);
        m.Sphere(V(-0.24f, 1.46f, 0.1f), V(0.14f, 0.16f, 0.06f), skin, PartRole.Head);
        m.Sphere(V(0.24f, 1.46f, 0.1f), V(0.14f, 0.16f, 0.06f), skin, PartRole.Head);
        m.Sphere(V(-0.08f, 1.45f, 0.38f), V(0.05f, 0.05f, 0.03f), Color.black, PartRole.Head);
        m.Sphere(V(0.08f, 1.45f, 0.38f), V(0.05f, 0.05f, 0.03f), Color.black, PartRole.Head);
        m.Box(V(0, 1.27f, 0.34f), V(0.2f, 0.08f, 0.1f), skin * 0.8f, PartRole.Jaw);
        m.Add(PrimitiveKind.Capsule, V(-0.42f, 0.62f, 0.1f), V(0.17f, 1.0f, 0.17f), fur, PartRole.ArmLeft, pivot: V(-0.42f, 1.1f, 0.1f));
        m.Add(PrimitiveKind.Capsule, V(0.42f, 0.62f, 0.1f), V(0.17f, 1.0f, 0.17f), fur, PartRole.ArmRight, pivot: V(0.42f, 1.1f, 0.1f));
        m.Add(PrimitiveKind.Capsule, V(-0.18f, 0.3f, -0.05f), V(0.19f, 0.62f, 0.19f), fur, PartRole.LegBackLeft, pivot: V(-0.18f, 0.58f, -0.05f));
        m.Add(PrimitiveKind.Capsule, V(0.18f, 0.3f, -0.05f), V(0.19f, 0.62f, 0.19f), fur, PartRole.LegBackRight, pivot: V(0.18f, 0.58f, -0.05f));
        return m;
    }

    public static Model Panda()
    {
        var white = Hex(0xF2F0EA);
        var black = Hex(0x1E1E22);
        var m = new Model("Panda") { Style = CreaturePoses.Plain };
        m.Sphere(V(0, 0.8f, -0.05f), V(0.95f, 0.9f, 1.35f), white, PartRole.Body);
        m.Sphere(V(0, 0.85f, 0.3f), V(0.98f, 0.72f, 0.5f), black, PartRole.Body);
        m.Sphere(V(0, 1.08f, 0.78f), V(0.62f, 0.56f, 0.56f), white, PartRole.Head);
        m.Sphere(V(-0.23f, 1.36f, 0.72f), V(0.2f, 0.2f, 0.1f), black, PartRole.Head);
        m.Sphere(V(0.23f, 1.36f, 0.72f), V(0.2f, 0.2f, 0.1f), black, PartRole.Head);
        m.Sphere(V(-0.13f, 1.12f, 1.03f), V(0.15f, 0.17f, 0.06f), black, PartRole.Head);
        m.Sphere(V(0.13f, 1.12f, 1.03f), V(0.15f, 0.17f, 0.06f), black, PartRole.Head);
        m.Sphere(V(0, 1.0f, 1.06f), V(0.12f, 0.09f, 0.07f), black, PartRole.Jaw);
        Legs(m, 0.3f, 0.4f, 0.62f, 0.28f, black);
        return m;
    }

    public static Model Deer()
    {
        var coat = Hex(0xA8703A);
        var pale = Hex(0xE8D8B8);
        var m = new Model("Deer") { Style = CreaturePoses.Plain };
        m.Add(PrimitiveKind.Capsule, V(0, 1.05f, 0), V(0.5f, 1.4f, 0.5f), coat, PartRole.Body, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        m.Add(PrimitiveKind.Cylinder, V(0, 1.4f, 0.62f), V(0.2f, 0.65f, 0.2f), coat, PartRole.Head, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f), V(0, 1.15f, 0.55f));
        m.Sphere(V(0, 1.72f, 0.82f), V(0.26f, 0.26f, 0.42f), coat, PartRole.Head);
        m.Sphere(V(0, 1.66f, 1.02f), V(0.12f, 0.1f, 0.1f), Color.black, PartRole.Jaw);
        m.Add(PrimitiveKind.Cone, V(-0.12f, 2.0f, 0.75f), V(0.06f, 0.4f, 0.06f), pale, PartRole.Head, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f));
        m.Add(PrimitiveKind.Cone, V(0.12f, 2.0f, 0.75f), V(0.06f, 0.4f, 0.06f), pale, PartRole.Head, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f));
        Legs(m, 0.16f, 0.5f, 0.9f, 0.11f, coat);
        m.Sphere(V(0, 1.15f, -0.7f), V(0.14f, 0.16f, 0.1f), pale, PartRole.Tail);
        return m;
    }

    /// <summary>Four legs hanging from the hips and shoulders, which is where they swing.</summary>
    private static void Legs(Model m, float halfWidth, float halfLength, float height, float thickness, Color c)
    {
        void Leg(float x, float z, PartRole role) =>
            m.Add(PrimitiveKind.Cylinder, V(x, height * 0.5f, z), V(thickness, height, thickness), c, role, pivot: V(x, height, z));
        Leg(-halfWidth, halfLength, PartRole.LegFrontLeft);
        Leg(halfWidth, halfLength, PartRole.LegFrontRight);
        Leg(-halfWidth, -halfLength, PartRole.LegBackLeft);
        Leg(halfWidth, -halfLength, PartRole.LegBackRight);
    }

    // ---- animation -------------------------------------------------------------------------

    private static FlagController? _controller;

    /// <summary>One state per flag of the herbivore's state machine; the latest flag set wins.</summary>
    public static FlagController Controller() => _controller ??=
        new FlagController("Herbivore")
            .State("Idle", 1f, true, PoseKind.Idle, isDefault: true)
            .State("Walk", 1f, true, PoseKind.Locomotion)
            .State("Run", 1f, true, PoseKind.Locomotion)
            .State("Attack", AttackPeriod, true, PoseKind.Attack)
            .State("Hit", 1.2f, false, PoseKind.Hit)
            .State("Dead", 1f, false, PoseKind.Dead)
            .Transition(null, "Dead", null, new AnimatorCondition("isDead", ConditionMode.If))
            .Transition(null, "Hit", null, new AnimatorCondition("isGetHit", ConditionMode.If))
            .Transition(null, "Attack", null, new AnimatorCondition("isAttack", ConditionMode.If))
            .Transition(null, "Run", null, new AnimatorCondition("isRun", ConditionMode.If))
            .Transition(null, "Walk", null, new AnimatorCondition("isWalk", ConditionMode.If))
            .Transition(null, "Idle", null, new AnimatorCondition("isIdle", ConditionMode.If));

    /// <summary>Seconds between the blows of an attacking animal (one swing of its attack pose).</summary>
    public const float AttackPeriod = 1.1f;

    // ---- one animal ------------------------------------------------------------------------

    /// <summary>
    /// A herbivore at a point. A hit puts it in GetHit (whatever hurt it); on a bonus level its
    /// death counts a kill.
    /// </summary>
    public static GameObject Spawn(Runtime rt, Transform? parent, HerbivoreKind kind, Vector3 at, float yawDegrees, bool aggressive, bool bonus)
    {
        var spec = Specs[kind];
        var go = new GameObject(rt, spec.Model.Name) { layer = AnimalLayer };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.transform.rotation = MathEx.Euler(0f, yawDegrees, 0f);
        go.AddComponent<ModelRenderer>().model = spec.Model;
        // the parts every frame reads, made one after another so that they lie side by side in
        // memory (a large herd reads them from memory each frame); each is added in its place below
        var animator = new Animator();
        var agent = new NavMeshAgent();
        var handler = new AnimalHandler();
        var hsm = new HerbivorStateMachine();
        var body = new HerbivoreBody();
        go.AddComponent(animator).runtimeAnimatorController = Controller();

        go.AddComponent<Rigidbody>().isKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = spec.BodyRadius;
        capsule.height = MathF.Max(spec.BodyHeight, spec.BodyRadius * 2f);
        capsule.center = new Vector3(0f, capsule.height * 0.5f, 0f);
        // a little wider than the body: the player touches it before the bodies meet
        var touch = go.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        touch.radius = spec.BodyRadius + 0.35f;
        touch.center = new Vector3(0f, MathF.Min(1f, spec.BodyHeight * 0.5f), 0f);

        go.AddComponent(agent);
        agent.speed = spec.Speed;
        agent.acceleration = 12f;
        agent.angularSpeed = 300f;
        agent.stoppingDistance = 1f;
        agent.radius = spec.BodyRadius;

        var health = go.AddComponent<Health>();
        health.maxHealth = spec.Health;
        var ai = go.AddComponent<BaseAI>();
        ai.bodyRadius = spec.BodyRadius;
        go.AddComponent<HitFlash>();

        go.AddComponent(handler).isAttacking = aggressive;
        go.AddComponent<AnimalAnimator>();
        go.AddComponent(hsm);
        go.AddComponent<herbivorsMovement>();
        go.AddComponent(body);
        body.biteDamage = spec.BiteDamage;
        body.runSpeed = spec.Speed;

        var cry = go.AddComponent<AudioSource>();
        cry.clip = Cries[kind];
        cry.playOnAwake = false;
        cry.volume = 0.6f;
        cry.outputAudioMixerGroup = Mixers.Of(go.Runtime).EffectsGroup;
        go.AddComponent<RoarLikeAKing>().roar = cry;

        var icon = go.AddComponent<MinimapIcon>();
        icon.color = spec.MapColor;
        icon.shape = aggressive ? MinimapIconShape.Square : MinimapIconShape.Circle;
        icon.size = kind == HerbivoreKind.Elephant ? 0.9f : 0.7f;
        icon.order = 5;
        icon.enabled = false;
        go.AddComponent<ActiveComponent>();

        // every loss of health is a hit, from a blow, a roar or a run into it
        health.OnDamaged += _ => hsm.SetGetHitState();
        ai.Died += _ => KillMark(rt, go.transform.position);
        if (bonus)
        {
            var b = go.AddComponent<BonusAnimal>();
            ai.Died += _ => b._kill();
        }
        return go;
    }

    /// <summary>The stage's waypoint list: one object per point, under the stage.</summary>
    public static DestinationPoint Waypoints(Runtime rt, Transform parent, IReadOnlyList<Vector3> points)
    {
        var holder = new GameObject(rt, "DestinationPoint");
        holder.transform.SetParent(parent, false);
        var dp = holder.AddComponent<DestinationPoint>();
        for (int i = 0; i < points.Count; i++)
        {
            var w = new GameObject(rt, "Waypoint" + i);
            w.transform.SetParent(parent, false); // beside the list, not under it: one parent less to walk for each read
            w.transform.position = points[i];
            dp.waypoints.Add(w);
        }
        return dp;
    }

    /// <summary>Keeps animals from pairing in physics with each other and with the world.</summary>
    public static void PrepareWorld(Runtime rt)
    {
        var physics = PhysicsWorld.Of(rt);
        physics.IgnoreLayerCollision(AnimalLayer, AnimalLayer);
        physics.IgnoreLayerCollision(AnimalLayer, WorldLayer);
    }
}

/// <summary>
/// What the animation does for a herbivore: the gait follows its real speed, and while it is in
/// its attack state each swing lands on the player if it is still within reach.
/// </summary>
public class HerbivoreBody : Behaviour
{
    public int biteDamage = 5;
    /// <summary>A little past the distance at which the state machine starts the attack.</summary>
    public float reach = 3.3f;
    public float runSpeed = 4f;

    private NavMeshAgent? _agent;
    private Animator? _animator;
    private HerbivorStateMachine? _hsm;
    private RoarLikeAKing? _cry;
    private bool _charging;
    private float _swing;
    private float _shownSpeed = -1f;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _animator = GetComponent<Animator>();
        _hsm = GetComponent<HerbivorStateMachine>();
        _cry = GetComponent<RoarLikeAKing>();
    }

    // of the agent only where its state is kept: the state itself is in the navigation system's slot
    protected override void PrefetchHint() => _agent?.PrefetchSlot();

    // its velocity is kept in the navigation system's slot
    protected override void PrefetchHintNear() => _agent?.PrefetchState();

    protected override void Update()
    {
        if (_agent != null && _animator != null)
        {
            float s = MathF.Round(_agent.velocity.Length() / MathF.Max(0.1f, runSpeed) * 20f) / 20f;
            if (s != _shownSpeed)
            {
                _shownSpeed = s;
                _animator.SetFloat("Speed", s);
            }
        }

        // a cry as a chase begins, so the player hears which one comes
        bool charging = _hsm?.currentState is State_Chase or State_Attack;
        if (charging && !_charging) _cry?.Roaring();
        _charging = charging;

        if (_hsm?.currentState is not State_Attack)
        {
            _swing = 0f;
            return;
        }
        // the blow falls half-way through each swing of the attack pose
        float before = _swing;
        _swing += Time.deltaTime;
        float mid = Herbivores.AttackPeriod * 0.5f;
        if (before < mid && _swing >= mid) Bite();
        if (_swing >= Herbivores.AttackPeriod) _swing -= Herbivores.AttackPeriod;
    }

    private void Bite()
    {
        var player = _hsm!._animalHandler.player;
        if (player == null || !player.activeInHierarchy) return;
        if (Vector3.Distance(player.transform.position, transform.position) > reach) return;
        var health = player.GetComponent<Health>();
        if (health == null || health.isDead) return;
        var victim = player.GetComponent<IDamageable>();
        if (victim != null) victim.TakeDamage(new DamageRecord(biteDamage, gameObject));
        else health.ChangeHealth(-biteDamage);
    }
}
