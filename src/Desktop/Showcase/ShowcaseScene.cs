/*
 * Builds a complete small world in code and keeps it moving. Build makes the ground first, because
 * creatures and scenery take their height from it, then the animals, the camera and last the HUD,
 * which needs the walker. While it runs, the walker moves the gorilla and fires its animations,
 * the camera follows in the later update pass, and the HUD reads the walker's roar cooldown and
 * the same input actions. The parts are wired through public fields set right after each component
 * is added.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Platform.World;
using Silverback.Game;

namespace Silverback.Desktop.Showcase;

/// <summary>
/// The desktop's own scene, shown until the game's scenes are plugged in, and what the
/// window tests and the render benchmark look at: terrain, water, a walking gorilla, a
/// roaring boss, animals, trees, and a panel whose text changes when its button is clicked.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>
    /// The names and texts BuildHud gives the button and the two text lines, public so that other
    /// code can refer to them without repeating the strings.
    /// </summary>
    public const string ButtonName = "ChangeText";
    public const string ButtonLabel = "Change text";
    public const string MessageName = "Message";
    public const string LastInputName = "LastInput";
    public const string FirstMessage = "Nothing clicked yet";

    /// <summary>The info panel, top-left, in canvas units at the reference size (1280x720).</summary>
    public static readonly Vector2 PanelPosition = new(20f, -20f);
    public static readonly Vector2 PanelSize = new(430f, 270f);
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.1f, 0.92f);

    /// <summary>
    /// Only hands over the delegate; the objects are made when the runtime calls it with the
    /// runtime to build in.
    /// </summary>
    public static void Register(Runtime rt) => rt.Scenes.Register(0, Name, static r => Build(r, extraCrowd: 0));

    /// <summary>Builds the scene; <paramref name="extraCrowd"/> adds that many more animals (the render benchmark).</summary>
    public static void Build(Runtime rt, int extraCrowd)
    {
        var lightGo = new GameObject(rt, "Sun");
        lightGo.AddComponent<Light>();
        var settings = lightGo.AddComponent<RenderSettings>();
        // The fog is complete at 120, well inside the camera's far plane of 300, so distant ground
        // fades out before it could be clipped.
        settings.fogStartDistance = 35f;
        settings.fogEndDistance = 120f;

        var terrainGo = new GameObject(rt, "Terrain");
        // Half the size, negated: the terrain spans -50 to 50 on both axes with the world's origin
        // in the middle. Height is given coordinates counted from this corner, so world (16, 6) is
        // (66, 56) there.
        terrainGo.transform.position = new Vector3(-50f, 0f, -50f);
        var terrain = terrainGo.AddComponent<Terrain>();
        terrain.size = new Vector2(100f, 100f);
        terrain.Generate(65, static (x, z) => Height(x, z));

        var water = new GameObject(rt, "Pond").AddComponent<Water>();
        // Tied to the hollow in Height, which is centred on (66, 56) in terrain coordinates. Move
        // the water and that centre must move by the same amount, or the pond lies on dry ground.
        // The bed there is at about -1.8, some 2.7 below the surface.
        water.transform.position = new Vector3(16f, 0.9f, 6f);
        water.size = new Vector2(18f, 15f);

        Place(rt, terrain, "Rock", ShowcaseModels.Rock(1.6f), new Vector3(-4f, 0f, 9f), 20f);
        Place(rt, terrain, "Rock", ShowcaseModels.Rock(2.4f), new Vector3(6f, 0f, -9f), 70f);
        var trees = new[] { new Vector3(-12f, 0, 6f), new Vector3(-9f, 0, 14f), new Vector3(3f, 0, 16f), new Vector3(-16f, 0, -4f), new Vector3(16f, 0, -6f), new Vector3(-3f, 0, 22f), new Vector3(22f, 0, 20f), new Vector3(-20f, 0, 18f) };
        // Heights cycle through 4.5, 5.5 and 6.5, and each tree is turned 40 degrees further than
        // the one before, so the copies look less alike.
        for (int i = 0; i < trees.Length; i++) Place(rt, terrain, "Tree", ShowcaseModels.Tree(4.5f + (i % 3)), trees[i], i * 40f);

        // One controller serves the gorilla and the whole extra crowd; what differs between them,
        // such as Speed, is set on each one's Animator.
        var fighter = ShowcaseModels.Fighter();
        var player = Creature(rt, terrain, "Gorilla", ShowcaseModels.Gorilla("Gorilla", new Color(0.14f, 0.14f, 0.15f), new Color(0.66f, 0.66f, 0.68f), new Color(0.3f, 0.25f, 0.23f)), fighter, new Vector3(-2f, 0f, 0f));
        // Must come after Creature, which adds the Animator that the walker looks up in its Awake.
        var walker = player.AddComponent<ShowcaseWalker>();
        walker.terrain = terrain;

        var boss = Creature(rt, terrain, "Boss", ShowcaseModels.Gorilla("Boss", new Color(0.36f, 0.17f, 0.1f), new Color(0.6f, 0.3f, 0.15f), new Color(0.35f, 0.2f, 0.15f)), ShowcaseModels.Fighter(roarLoops: true), new Vector3(5f, 0f, 10f));
        // The model's feet are at its origin, so scaling makes the boss taller without lifting it
        // off the ground or sinking it.
        boss.transform.localScale = new Vector3(1.5f);
        // Models face +Z, so 200 degrees turns the boss back toward the area where the gorilla
        // walks.
        boss.transform.rotation = MathEx.Euler(0f, 200f, 0f);

        var deer = Creature(rt, terrain, "Deer", ShowcaseModels.Deer(), ShowcaseModels.Fighter(), new Vector3(-9f, 0f, 9f));
        deer.transform.rotation = MathEx.Euler(0f, 120f, 0f);
        // Above the controller's threshold of 0.05, so the deer plays its walk, but on the spot,
        // as nothing moves it.
        deer.GetComponent<Animator>()!.SetFloat("Speed", 0.3f);

        var boar = Creature(rt, terrain, "Boar", ShowcaseModels.Boar(), ShowcaseModels.Fighter(), new Vector3(2f, 0f, 5f));
        // Starts the state at its end, so the boar lies dead from the first frame instead of
        // taking three seconds to fall.
        boar.GetComponent<Animator>()!.Play("Dead", 0, 1f);

        // One model for the whole herd, so a large crowd adds objects but no further models.
        var crowdModel = ShowcaseModels.Deer();
        var rnd = rt.Random;
        for (int i = 0; i < extraCrowd; i++)
        {
            // The range stays within the terrain's -50 to 50, so there is ground under each animal
            // to sample.
            var p = new Vector3(rnd.Range(-30f, 30f), 0f, rnd.Range(-10f, 40f));
            var c = Creature(rt, terrain, "Herd", crowdModel, fighter, p);
            c.transform.rotation = MathEx.Euler(0f, rnd.Range(0f, 360f), 0f);
            // The lowest speed drawn is still above 0.05, so the whole herd is animated walking
            // and none of it idles.
            c.GetComponent<Animator>()!.SetFloat("Speed", rnd.Range(0.1f, 1f));
        }

        // Ten sprites in a loose band: x goes from -10 to 10.7 in steps of 2.3, while z repeats 5,
        // 8, 11.
        for (int i = 0; i < 10; i++)
        {
            var fly = new GameObject(rt, "Firefly");
            fly.transform.position = new Vector3(-10f + i * 2.3f, Height(40f + -10f + i * 2.3f, 55f + (i % 3) * 3f) + 1.5f + (i % 4) * 0.5f, 5f + (i % 3) * 3f);
            var b = fly.AddComponent<Billboard>();
            b.color = new Color(1f, 0.95f, 0.5f, 0.9f);
            b.size = new Vector2(0.35f);
            b.shape = i % 2 == 0 ? BillboardShape.Circle : BillboardShape.Star;
        }

        var camGo = new GameObject(rt, "Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 300f;
        camGo.AddComponent<AudioListener>();
        var follow = camGo.AddComponent<ShowcaseCamera>();
        // Without a target the camera does nothing and stays where it was created.
        follow.target = player.transform;

        BuildHud(rt, walker);
    }

    /// <summary>
    /// Ground height at a point counted from the terrain's corner, 0 to 100 each way. The waves
    /// alone give between -0.8 and 5.2. The hills add nothing up to z = 70 and grow from there to
    /// between 1.8 and 9 at the far edge, z = 100.
    /// </summary>
    private static float Height(float x, float z)
    {
        float h = 2.2f + 2.2f * MathF.Sin(x * 0.075f) * MathF.Cos(z * 0.065f) + 0.8f * MathF.Sin(x * 0.21f + z * 0.13f);
        // the pond's hollow, under the water's centre
        float dx = x - 66f, dz = z - 56f;
        // A smooth bowl: 6.5 deep at the centre and about 2.4 at a distance of 12.2, where the
        // exponent reaches -1. It fades out without a rim.
        h -= 6.5f * MathF.Exp(-(dx * dx + dz * dz) / 150f);
        // hills at the far side for a horizon
        h += 9f * MathF.Max(0f, (z - 70f) / 30f) * (0.6f + 0.4f * MathF.Sin(x * 0.1f));
        return h;
    }

    private static GameObject Place(Runtime rt, Terrain terrain, string name, Model model, Vector3 at, float yaw)
    {
        var go = new GameObject(rt, name);
        // The height passed in is replaced by that of the ground, which is why callers leave it at
        // 0. The terrain must have been generated before.
        at.Y = terrain.SampleHeight(at.X, at.Z);
        go.transform.position = at;
        go.transform.rotation = MathEx.Euler(0f, yaw, 0f);
        go.AddComponent<ModelRenderer>().model = model;
        return go;
    }

    /// <summary>
    /// Faces +Z when returned; callers that want another heading set the rotation afterwards.
    /// </summary>
    private static GameObject Creature(Runtime rt, Terrain terrain, string name, Model model, AnimatorController controller, Vector3 at)
    {
        var go = Place(rt, terrain, name, model, at, 0f);
        go.AddComponent<Animator>().runtimeAnimatorController = controller;
        return go;
    }

    private static void BuildHud(Runtime rt, ShowcaseWalker walker)
    {
        var canvas = UIFactory.CreateCanvas(rt, "HUD");
        // Anchors are fractions of the parent, from (0, 0) at bottom left to (1, 1) at top right.
        // Offsets therefore point inward: negative y from the top, negative x from the right.
        var topLeft = new Vector2(0f, 1f);
        var panel = UIFactory.CreatePanel(canvas, "InfoPanel", topLeft, PanelPosition, PanelSize, PanelColor);
        panel.roundness = 0.08f;
        var title = UIFactory.CreateText(panel, "Title", "Silverback", topLeft, new Vector2(24f, -14f), new Vector2(380f, 50f), 36f, TextAnchor.MiddleLeft);
        title.bold = true;
        title.color = new Color(0.98f, 0.85f, 0.45f);
        var message = UIFactory.CreateText(panel, MessageName, FirstMessage, topLeft, new Vector2(24f, -70f), new Vector2(390f, 36f), 24f, TextAnchor.MiddleLeft);
        var last = UIFactory.CreateText(panel, LastInputName, "Last input: none", topLeft, new Vector2(24f, -110f), new Vector2(390f, 36f), 24f, TextAnchor.MiddleLeft);
        last.color = new Color(0.75f, 0.9f, 1f);

        // Made once here and reused by the handler, so a click does not have to synthesize
        // anything.
        var clickSound = AudioClip.Synthesize("click", new SoundRecipe { Wave = Waveform.Square, Frequency = 660f, EndFrequency = 990f, Duration = 0.09f, Attack = 0.005f, Decay = 0.03f, Sustain = 0.4f, Release = 0.04f, Volume = 0.35f });
        var uiAudio = canvas.gameObject.AddComponent<AudioSource>();
        uiAudio.playOnAwake = false;
        // Captured by the click handler, so the count lives on after this method returns and
        // starts from 0 for each HUD built.
        int clicks = 0;
        var button = UIFactory.CreateButton(panel, ButtonName, ButtonLabel, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(220f, 58f), () =>
        {
            clicks++;
            message.text = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
            message.color = new Color(0.55f, 1f, 0.55f);
            uiAudio.PlayOneShot(clickSound);
        }, new Color(0.85f, 0.45f, 0.15f));
        // With the pivot in the lower-left corner, the offset (24, 24) is the margin from that
        // corner of the panel to the button.
        button.rectTransform.pivot = Vector2.Zero;
        // Starts 16 to the right of the first button, which ends at 24 + 220 = 244, and ends at
        // 406, inside the panel's width of 430.
        var locked = UIFactory.CreateButton(panel, "Locked", "Locked", new Vector2(0f, 0f), new Vector2(260f, 24f), new Vector2(146f, 58f));
        locked.rectTransform.pivot = Vector2.Zero;
        locked.interactable = false;

        // health bar, bottom-left
        var bottomLeft = Vector2.Zero;
        var barBack = UIFactory.CreatePanel(canvas, "HealthBack", bottomLeft, new Vector2(70f, 28f), new Vector2(360f, 30f), new Color(0f, 0f, 0f, 0.6f));
        barBack.roundness = 1f;
        var barFill = UIFactory.CreatePanel(barBack, "HealthFill", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.85f, 0.15f, 0.15f));
        // Takes the place of the zero size given above: the fill covers its background less 3 on
        // each side, 354 by 24.
        barFill.rectTransform.Stretch(3f, 3f, 3f, 3f);
        barFill.fillMethod = FillMethod.Horizontal;
        barFill.roundness = 1f;
        // The fill is only for show, so it must not catch the pointer.
        barFill.raycastTarget = false;
        var heart = UIFactory.CreatePanel(canvas, "Heart", bottomLeft, new Vector2(22f, 22f), new Vector2(42f, 42f), new Color(0.95f, 0.2f, 0.25f));
        heart.sprite = "heart";

        // a roar cooldown and a volume slider, bottom-right
        var bottomRight = new Vector2(1f, 0f);
        var cooldownBack = UIFactory.CreatePanel(canvas, "RoarBack", bottomRight, new Vector2(-24f, 24f), new Vector2(84f, 84f), new Color(0f, 0f, 0f, 0.55f));
        cooldownBack.sprite = "circle";
        var cooldown = UIFactory.CreatePanel(cooldownBack, "RoarCooldown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), new Color(0.98f, 0.75f, 0.3f, 0.9f));
        cooldown.fillMethod = FillMethod.Radial360;
        cooldown.raycastTarget = false;
        UIFactory.CreateText(cooldownBack, "RoarKey", "R", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f), 34f).bold = true;
        var volume = UIFactory.CreateSlider(canvas, "Volume", bottomRight, new Vector2(-130f, 44f), new Vector2(220f, 34f), 0f, 1f, 0.8f);
        volume.onValueChanged.AddListener(static v => AudioListener.volume = v);
        // Matches the slider's starting value of 0.8, so that sound and slider agree before anyone
        // drags it.
        AudioListener.volume = 0.8f;
        UIFactory.CreateText(canvas, "VolumeLabel", "Volume", bottomRight, new Vector2(-130f, 80f), new Vector2(220f, 30f), 20f, TextAnchor.MiddleRight).outline = true;

        var hint = UIFactory.CreateText(canvas, "Hint", "WASD move · Shift sprint · J attack · R roar · F3 stats", new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(760f, 30f), 20f);
        hint.outline = true;

        // The component finds nothing by itself; the four fields below are its only links to the
        // HUD and the gorilla.
        var hud = canvas.gameObject.AddComponent<ShowcaseHud>();
        hud.lastInput = last;
        hud.healthFill = barFill;
        hud.cooldown = cooldown;
        hud.walker = walker;
    }
}

/// <summary>Shows the last action the input layer heard, and keeps the bars moving.</summary>
internal sealed class ShowcaseHud : Behaviour
{
    /// <summary>
    /// Paired with Labels by index: an action added, removed or moved here needs the same change
    /// there, or the wrong text is shown or the index runs out of range.
    /// </summary>
    private static readonly string[] Actions =
    {
        InputActions.Attack, GameActions.Roar, GameActions.LockOn, InputActions.Sprint, InputActions.Pause, InputActions.Confirm,
    };
    private static readonly string[] Labels =
    {
        "Last input: Attack", "Last input: Roar", "Last input: LockOn", "Last input: Sprint", "Last input: Pause", "Last input: Confirm",
    };

    public Text? lastInput;
    public Image? healthFill;
    public Image? cooldown;
    public ShowcaseWalker? walker;

    protected override void Update()
    {
        // The loop does not stop at the first hit, so when two actions go down in the same frame
        // the later one in the list is shown: Attack with Roar reads Roar.
        for (int i = 0; i < Actions.Length; i++)
            if (Input.GetButtonDown(Actions[i]) && lastInput != null) lastInput.text = Labels[i];
        // A demonstration value tied to no health: it swings between 0.15 and 0.95 about every 16
        // seconds.
        if (healthFill != null) healthFill.fillAmount = 0.55f + 0.4f * MathF.Cos(Time.time * 0.4f);
        if (cooldown != null && walker != null) cooldown.fillAmount = walker.RoarReadiness;
    }
}

/// <summary>Walks the gorilla round a loop on the ground; attack and roar play on their actions.</summary>
internal sealed class ShowcaseWalker : Behaviour
{
    private Animator? _animator;
    private float _angle;
    /// <summary>
    /// Seconds since the last roar. It starts above the 3 second cooldown, so the first roar is
    /// available at once.
    /// </summary>
    private float _sinceRoar = 10f;
    private AudioSource? _voice;
    private AudioClip? _roar;
    private AudioClip? _hit;

    /// <summary>
    /// May stay null; the gorilla then walks at the height of the centre.
    /// </summary>
    public Terrain? terrain;
    public Vector3 centre = new(-2f, 0f, 3f);
    public float radius = 6f;

    /// <summary>
    /// The share of the cooldown that has passed: 1.5 seconds gives 0.5, and from 3 seconds on it
    /// stays at 1. The 3 here and the one tested in Update must stay equal, or the dial fills at
    /// the wrong moment.
    /// </summary>
    public float RoarReadiness => Math.Clamp(_sinceRoar / 3f, 0f, 1f);

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _voice = gameObject.AddComponent<AudioSource>();
        _voice.playOnAwake = false;
        _roar = AudioClip.Synthesize("roar", new SoundRecipe { Wave = Waveform.Saw, Frequency = 120f, EndFrequency = 70f, Noise = 0.35f, LowPass = 900f, VibratoRate = 9f, VibratoDepth = 0.8f, Attack = 0.08f, Decay = 0.2f, Sustain = 0.8f, Release = 0.5f, Duration = 1.4f, Volume = 0.7f });
        _hit = AudioClip.Synthesize("swipe", new SoundRecipe { Wave = Waveform.Noise, Noise = 1f, LowPass = 1800f, Attack = 0.01f, Decay = 0.1f, Sustain = 0.3f, Release = 0.1f, Duration = 0.25f, Volume = 0.5f });
        // The starting place on the loop, in radians. The first Update puts the gorilla there,
        // near (0.2, -2.6), whatever position it was created at.
        _angle = 1.2f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _sinceRoar += dt;
        // Swings between 0 and 1 about every 18 seconds, so the gorilla goes through both idle and
        // walk without any input.
        float speed = 0.5f + 0.5f * MathF.Sin(Time.time * 0.35f);
        // Read before this frame's triggers are set, so an attack or roar begun below affects the
        // speed in a later frame at the earliest.
        var state = _animator!.GetCurrentAnimatorStateInfo(0);
        bool busy = state.IsName("Attack") || state.IsName("Roar");
        if (busy) speed = 0f;
        _animator.SetFloat("Speed", speed);

        if (Input.GetButtonDown(InputActions.Attack))
        {
            _animator.SetTrigger("Attack");
            _voice!.PlayOneShot(_hit);
            var burst = new GameObject(Runtime, "Dust");
            // A little in front of the gorilla and just off its origin, using last frame's
            // position and heading, since the walk is advanced further down.
            burst.transform.position = transform.position + transform.forward * 1.2f + Vector3.UnitY * 0.3f;
            var p = burst.AddComponent<ParticleBurst>();
            p.color = new Color(0.75f, 0.65f, 0.5f, 0.9f);
        }
        // A press during the cooldown is dropped, not kept for later.
        if (Input.GetButtonDown(GameActions.Roar) && _sinceRoar >= 3f)
        {
            _animator.SetTrigger("Roar");
            _voice!.PlayOneShot(_roar);
            _sinceRoar = 0f;
        }

        // clockwise seen from above, facing along the path
        float w = (1.2f + 2.8f * speed) / radius;
        _angle += w * dt;
        var pos = centre + new Vector3(MathF.Cos(_angle), 0f, -MathF.Sin(_angle)) * radius;
        // The derivative of the position by the angle, so it points the way the gorilla is moving.
        // At angle 0 it stands on the +X side and heads for -Z. A sign changed in one of the two
        // lines would make it walk sideways or backwards.
        var tangent = new Vector3(-MathF.Sin(_angle), 0f, -MathF.Cos(_angle));
        if (terrain != null) pos.Y = terrain.SampleHeight(pos.X, pos.Z);
        transform.position = pos;
        transform.rotation = MathEx.LookRotation(tangent);
    }
}

/// <summary>Follows a target from behind and above; the orbit axes turn it round.</summary>
internal sealed class ShowcaseCamera : Behaviour
{
    private float _yaw = 25f;
    private float _pitch = 18f;

    public Transform? target;
    public float distance = 11f;

    /// <summary>
    /// Runs after the Update pass in which the walker moves, so the camera aims at this frame's
    /// position and does not trail a frame behind.
    /// </summary>
    protected override void LateUpdate()
    {
        if (target == null) return;
        _yaw += Input.GetAxis(InputActions.MouseX) * 3f;
        // The limits keep the camera above the point it looks at and short of looking straight
        // down.
        _pitch = Math.Clamp(_pitch - Input.GetAxis(InputActions.MouseY) * 2f, 5f, 60f);
        var rot = MathEx.Euler(_pitch, _yaw, 0f);
        var focus = target.position + Vector3.UnitY * 1.4f;
        // Steps back from the focus along the view direction, so the target stays centred at any
        // angle. At the starting pitch of 18 degrees the camera is about 10.5 away along the
        // ground and 3.4 above the focus.
        transform.position = focus - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        transform.rotation = rot;
    }
}
