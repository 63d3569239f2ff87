using System.Numerics;
using Silverback.Game.Camera;
using Silverback.Game.Combat;
using Silverback.Game.Levels;
using Silverback.Game.Session;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using UICamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Game.Content;

/// <summary>
/// The gameplay scene (build index 1): one arena holding the content of all nineteen levels,
/// each under its own inactive stage object, the three gorillas, and every panel of a level.
/// </summary>
public sealed partial class GameplayScene
{
    public const int BuildIndex = SceneIndex.Gameplay;
    public const float ArenaSize = 220f;

    /// <summary>Where the bosses wait: the middle of the arena.</summary>
    public static readonly Vector3 ArenaCentre = new(0f, 0f, 10f);

    private readonly Runtime _rt;
    private GamePlayManager _gpm = null!;
    private StageManager _sm = null!;
    // the stage being built: what OnGround, InLake, Scatter and the fight's hazards place on
    // (set by UseStageGround, once per stage, before anything is placed on it)
    private StageGround _stage = null!;

    private GameplayScene(Runtime rt) => _rt = rt;

    public static void Build(Runtime rt) => new GameplayScene(rt).BuildAll();

    private static Vector2 A(float x, float y) => new(x, y);

    private void BuildAll()
    {
        LevelContent.Check();
        var managers = new GameObject(_rt, "GameManagers");
        _gpm = managers.AddComponent<GamePlayManager>();
        _sm = managers.AddComponent<StageManager>();
        _gpm.SM = _sm;

        AdsContent.CreateController(_rt);

        BuildEnvironment();
        BuildGorillas();
        BuildCamera();
        BuildStages();
        BuildAudio();
        BuildInterface();
        BuildFeedback();
        BuildWildlife();
        WireCombat();
    }

    // ---- world ----------------------------------------------------------------------------

    private void BuildEnvironment()
    {
        // sky, sun and ground belong to each stage (see GameplayStages); the fog of the
        // levels that have it is mist round the fighting ground
        var fog = new GameObject(_rt, "Fog");
        FillMist(_rt, fog);
        _sm.Fog = fog;

        // the poison of some levels: a sickly haze and drifting spores
        var poison = new GameObject(_rt, "Poision");
        for (int k = 0; k < 24; k++)
        {
            var spore = new GameObject(_rt, "Spore");
            spore.transform.SetParent(poison.transform, false);
            float a = k * 0.7f;
            spore.transform.localPosition = new Vector3(MathF.Cos(a) * (8f + k * 2.2f), 2.5f + (k % 4), MathF.Sin(a) * (8f + k * 2.2f) + 10f);
            var b = spore.AddComponent<Billboard>();
            b.shape = BillboardShape.Puff;
            b.color = new Color(0.45f, 0.9f, 0.3f, 0.5f);
            b.size = new Vector2(2.5f, 2.5f);
            b.destroyWhenDone = false;
        }
        poison.SetActive(false);
        _sm.Poision = poison;
    }

    public float GroundAt(float x, float z) => _stage.SampleHeight(x, z);

    private Vector3 OnGround(float x, float z) => new(x, _stage.SampleHeight(x, z), z);

    // ---- gorillas -------------------------------------------------------------------------

    /// <summary>The three playable gorillas: the classic, the silver and the golden one.</summary>
    public static readonly (string Name, uint Fur, uint Skin)[] GorillaLooks =
    [
        // black, silver and golden, each far from the others and from every boss's colours
        ("Gorilla", 0x17171C, 0x4A4240),
        ("SilverGorilla", 0xC4C9D2, 0x55484A),
        ("GoldenGorilla", 0xF0B21E, 0x7A4E26),
    ];

    /// <summary>The ring under the player's gorilla: a colour no stage or boss uses.</summary>
    private static readonly Color PlayerRing = Color.FromHex(0x5FE0FF);

    private void BuildGorillas()
    {
        var root = new GameObject(_rt, "Gorillas");
        _sm.gorilla = root;
        int n = GorillaLooks.Length;
        _gpm.gorilla = new GameObject[n];
        _gpm.PlayerAn = new Animator[n];
        _gpm.rotateCam = new GameObject[n];
        _gpm.confetti1 = new GameObject[n];
        _gpm.confetti2 = new GameObject[n];
        _gpm.targetLockCam = new GameObject[n];
        _gpm.SAA = new SpecialAttack[n];
        for (int k = 0; k < n; k++)
        {
            var (name, fur, skin) = GorillaLooks[k];
            var g = new GameObject(_rt, name) { tag = "Player" };
            g.transform.SetParent(root.transform, false);
            g.AddComponent<ModelRenderer>().model = Models.Gorilla(name, Color.FromHex(fur), Color.FromHex(skin));
            var an = g.AddComponent<Animator>();
            an.runtimeAnimatorController = Animations.Gorilla();
            AddBody(g, 1.1f, 0.7f, 2.2f);
            g.AddComponent<ThirdPersonController>();
            var health = g.AddComponent<Health>();
            var (maxHealth, blow, roar) = Balance.Gorilla(k);
            health.maxHealth = maxHealth;
            var melee = g.AddComponent<PlayerMeleeAttack>();
            melee.damage = blow;
            melee.combo = GorillaCombo;
            _gpm.SAA[k] = g.AddComponent<SpecialAttack>();
            _gpm.SAA[k].damageValue = roar;
            var icon = g.AddComponent<MinimapIcon>();
            icon.shape = MinimapIconShape.Triangle;
            icon.color = new Vector4(1f, 1f, 1f, 1f);
            icon.size = 1.4f;
            icon.order = 10;
            ArmGorilla(g, an, health, k);
            health.OnDeath += OnGorillaDeath(g);
            g.AddComponent<HitFlash>();
            // struck: hot orange sparks and the number in red
            AddHitFeedback(g, 1.5f, new Color(1f, 0.55f, 0.2f), Color.FromHex(0xFF5A4A));
            AddSprintDust(g);
            var halo = new GameObject(_rt, "Halo");
            halo.transform.SetParent(g.transform, false);
            var haloRenderer = halo.AddComponent<ModelRenderer>();
            haloRenderer.model = Models.Halo(PlayerRing);
            haloRenderer.usePose = false;

            _gpm.gorilla[k] = g;
            _gpm.PlayerAn[k] = an;
            _gpm.rotateCam[k] = VictoryCamera(g);
            _gpm.confetti1[k] = Confetti(g, "Confetti1", new Color(1f, 0.85f, 0.2f), new Vector3(-1.2f, 3f, 0f));
            _gpm.confetti2[k] = Confetti(g, "Confetti2", new Color(0.3f, 0.8f, 1f), new Vector3(1.2f, 3f, 0f));
            MoreConfetti(_gpm.confetti1[k]);
            MoreConfetti(_gpm.confetti2[k]);
            _gpm.targetLockCam[k] = LockCamera(g, k);
            g.SetActive(false);
        }
    }

    /// <summary>An upright body that physics keeps on the ground and out of others.</summary>
    private static void AddBody(GameObject go, float centreHeight, float radius, float height)
    {
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, centreHeight, 0f);
        capsule.radius = radius;
        capsule.height = height;
    }

    private Action OnGorillaDeath(GameObject g) => () =>
    {
        var an = g.GetComponent<Animator>();
        an?.SetBool("isDead", true);
        var ctl = g.GetComponent<ThirdPersonController>();
        if (ctl != null) ctl.enabled = false;
        var melee = g.GetComponent<PlayerMeleeAttack>();
        if (melee != null) melee.enabled = false;
        _gpm.Death();
    };

    /// <summary>Takes the main camera round the gorilla in its victory roar.</summary>
    private GameObject VictoryCamera(GameObject gorilla)
    {
        var go = new GameObject(_rt, "RotateCam");
        go.transform.SetParent(gorilla.transform, false);
        go.AddComponent<OrbitAround>().target = gorilla.transform;
        go.SetActive(false);
        return go;
    }

    private GameObject Confetti(GameObject gorilla, string name, Color color, Vector3 offset)
    {
        var go = new GameObject(_rt, name);
        go.transform.SetParent(gorilla.transform, false);
        go.transform.localPosition = offset;
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = 60;
        burst.color = color;
        burst.endColor = color.WithAlpha(0f);
        burst.speed = 6f;
        burst.lifetime = 2.5f;
        burst.gravity = 3f;
        burst.destroyWhenDone = false;
        go.SetActive(false);
        return go;
    }

    private Transform _cameraRig = null!;

    private void BuildCamera()
    {
        // the rig is placed by the follow camera (or the victory orbit); the eye under it is
        // what draws, so a shake of the eye shows whoever places the rig
        var go = new GameObject(_rt, "Main Camera");
        var follow = go.AddComponent<ThirdPersonCamera>();
        follow.distance = 8.5f;
        follow.pitch = 24f;
        follow.pivotHeight = 2f;
        go.AddComponent<FollowSelectedGorilla>();
        FrameTheFight(go, follow);
        var eye = new GameObject(_rt, "Main Camera Eye") { tag = "MainCamera" };
        eye.transform.SetParent(go.transform, false);
        eye.AddComponent<UICamera>().fieldOfView = 55f;
        _gpm.Sh = eye.AddComponent<ShakeScreen>();
        _cameraRig = go.transform;
        for (int k = 0; k < _gpm.gorilla.Length; k++)
        {
            _gpm.gorilla[k].GetComponent<ThirdPersonController>()!.cameraTransform = go.transform;
            _gpm.rotateCam[k].GetComponent<OrbitAround>()!.rig = go.transform;
        }
    }

    // ---- stages ---------------------------------------------------------------------------

    private void BuildStages()
    {
        _sm.Stages = new GameObject[LevelCatalogue.Count];
        _sm.GorillaPositions = new Transform[LevelCatalogue.SpawnCount];
        var spawns = new GameObject(_rt, "GorillaPositions");
        int bosses = LevelCatalogue.BossCount;
        for (int p = 0; p < LevelCatalogue.SpawnCount; p++)
        {
            // boss spawns on an arc to the south of the arena; the bonus spawn in the middle
            var t = new GameObject(_rt, "Spawn" + p).transform;
            t.SetParent(spawns.transform, false);
            Vector3 pos;
            if (p < bosses)
            {
                float a = (-60f + p * (120f / (bosses - 1))) * MathEx.Deg2Rad;
                pos = new Vector3(ArenaCentre.X + MathF.Sin(a) * 32f, StageLooks.FightingGround, ArenaCentre.Z - MathF.Cos(a) * 32f);
            }
            else
            {
                pos = new Vector3(0f, StageLooks.FightingGround, -20f);
            }
            t.position = pos + new Vector3(0f, 0.05f, 0f);
            t.LookAt(new Vector3(ArenaCentre.X, pos.Y, ArenaCentre.Z));
            _sm.GorillaPositions[p] = t;
        }

        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            var info = LevelCatalogue.Find(level)!;
            var stage = new GameObject(_rt, "Stage" + level);
            _sm.Stages[level - 1] = stage;
            BuildStageWorld(stage, level);
            Scatter(stage, level, info.Poison);
            PlaceLandmark(stage, _sm.GorillaPositions[info.Spawn].position);
            var boss = Bosses.ForLevel(level);
            if (boss != null)
            {
                var bossGo = BuildBoss(stage, boss, info.ShownNumber - 1, info.Arena);
                PlaceFightHazards(stage, info.Arena, _sm.GorillaPositions[info.ShownNumber - 1].position, bossGo.transform.position);
            }
            stage.SetActive(false);
        }
    }

    /// <summary>Trees, rocks and reeds of a stage, of its own kinds and colours, clear of the fight and the pools.</summary>
    private void Scatter(GameObject stage, int level, bool poison)
    {
        var look = _stage.Look;
        // poison withers what grows: darker, yellower leaves
        var leaves = poison && look.Trees != TreeKind.Mushroom && look.Trees != TreeKind.Crystal ? look.Leaves * 0.8f : look.Leaves;
        var tree = PropModels.Tree(look.Trees, leaves, look.Bark);
        var rock = look.Crags ? PropModels.Shard(look.Rock) : PropModels.Boulder(look.Rock);
        var reeds = PropModels.Reeds(look.Leaves * 1.15f);
        var rng = new System.Random(level * 7919);
        int total = look.TreeCount + look.RockCount;
        for (int k = 0, placed = 0; k < total * 3 && placed < total; k++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            float r = 40f + (float)rng.NextDouble() * 58f;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r + ArenaCentre.Z;
            if (InLake(x, z, 4f) || MathF.Abs(x) > ArenaSize / 2f - 4f || MathF.Abs(z) > ArenaSize / 2f - 4f) continue;
            bool isTree = placed < look.TreeCount;
            placed++;
            var go = new GameObject(_rt, isTree ? "Tree" : "Rock");
            go.transform.SetParent(stage.transform, false);
            go.transform.position = OnGround(x, z);
            go.transform.rotation = MathEx.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            float s = 0.8f + (float)rng.NextDouble() * 0.7f;
            go.transform.localScale = new Vector3(s, s, s);
            var prop = go.AddComponent<ModelRenderer>();
            prop.model = isTree ? tree : rock;
            prop.isStatic = true;
            MakeObstacle(go, isTree);
        }
        // reeds along the banks of plain water
        for (int k = 0; k < look.ReedCount; k++)
        {
            var pool = look.Pools[k % look.Pools.Length];
            if (pool.Kind != PoolKind.Water) continue;
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            float r = pool.Size * 0.5f - 1.5f + (float)rng.NextDouble() * 3f;
            var go = new GameObject(_rt, "Reeds");
            go.transform.SetParent(stage.transform, false);
            go.transform.position = OnGround(pool.X + MathF.Cos(a) * r, pool.Z + MathF.Sin(a) * r);
            var bank = go.AddComponent<ModelRenderer>();
            bank.model = reeds;
            bank.isStatic = true;
        }
    }

    private GameObject BuildBoss(GameObject stage, BossSpec spec, int index, Arena arena)
    {
        var go = new GameObject(_rt, spec.Name) { tag = "Enemy" };
        go.transform.SetParent(stage.transform, false);
        var spawn = _sm.GorillaPositions[index].position;
        // the boss waits where the level's arena puts it: so far out, the way there bent so much
        var toCentre = MathEx.NormalizeOrZero(MathEx.Flat(ArenaCentre - spawn));
        var way = Vector3.Transform(toCentre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, arena.Bend * MathEx.Deg2Rad));
        var pos = spawn + way * arena.Distance;
        go.transform.position = OnGround(pos.X, pos.Z);
        go.transform.rotation = MathEx.LookRotation(-way);
        go.transform.localScale = new Vector3(spec.Scale, spec.Scale, spec.Scale);
        var model = spec.Model;
        go.AddComponent<ModelRenderer>().model = model;
        go.AddComponent<CameraBlocker>().Fit(model, canFall: true);
        go.AddComponent<Animator>().runtimeAnimatorController = Animations.Creature(spec.Name);
        // in model units: the transform's scale sizes it with the boss
        AddBody(go, 1.0f, 0.6f, 2.0f);
        // heavy as it looks: a gorilla leaning on a tyrannosaur does not walk it across the map
        go.GetComponent<Rigidbody>()!.mass = 4f * spec.Scale * spec.Scale * spec.Scale;
        var health = go.AddComponent<Health>();
        health.maxHealth = spec.Health;
        go.AddComponent<HitFlash>();
        AddHitFeedback(go, 1.3f, new Color(1f, 0.9f, 0.4f), new Color(1f, 0.92f, 0.35f));
        var ai = go.AddComponent<CombatAI>();
        ai.attackDamage = spec.Damage;
        ai.attackCooldown = spec.Cooldown;
        ai.moveSpeed = spec.Speed;
        ai.attackRange = spec.Reach;
        ai.attackTriggers = spec.Fight.Pattern;
        ai.moves = BossAttacks.For(spec.Name);
        ai.bodyRadius = 0.6f * spec.Scale;
        ai.sightRange = 18f;
        var icon = go.AddComponent<MinimapIcon>();
        icon.shape = MinimapIconShape.Star;
        icon.color = new Vector4(0.95f, 0.25f, 0.2f, 1f);
        icon.size = 1.3f;
        icon.clampToEdge = true;
        ArmBoss(go, spec, model);
        // the level is won when its boss falls
        health.OnDeath += () => _gpm.onComplete();
        return go;
    }

    // ---- sound ----------------------------------------------------------------------------

    /// <summary>A sound of the level, through a mixer group of the settings.</summary>
    private static AudioSource Source(GameObject on, AudioClip clip, bool loop = false, float volume = 1f, AudioMixerGroup? group = null)
    {
        var s = on.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.playOnAwake = false;
        s.volume = volume;
        // through the mixers, so the settings' sliders reach it
        s.outputAudioMixerGroup = group ?? Mixers.GroupFor(clip);
        return s;
    }

    private void BuildAudio()
    {
        var go = new GameObject(_rt, "Audio");
        _gpm.BG = Source(go, Sounds.Music, loop: true, volume: 0.7f, group: Mixers.MusicGroup);
        _gpm.BG.playOnAwake = true;
        // the hunts have their own, quicker music
        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            if (!LevelCatalogue.Find(level)!.IsBonus) continue;
            var music = _sm.Stages[level - 1].AddComponent<StageMusic>();
            music.background = _gpm.BG;
            music.music = Sounds.HuntMusic;
        }
        _gpm.WinSound = Source(go, Sounds.Win, volume: 0.8f);
        _gpm.FailSound = Source(go, Sounds.Fail, volume: 0.8f);
        _gpm.confettiAudio = Source(go, Sounds.Confetti, loop: true, volume: 0.5f);
        _sm.typingSound = Source(go, Sounds.Typing, loop: true, volume: 0.5f);
        _sm.okButtonSound = Source(go, Sounds.Click);
        go.AddComponent<ButtonClicks>().click = Source(go, Sounds.Click, volume: 0.6f);
    }
}
