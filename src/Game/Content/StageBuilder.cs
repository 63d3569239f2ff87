using System.Numerics;
using Silverback.Game.Camera;
using Silverback.Game.Levels;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;
using static Silverback.Game.Content.GameplayScene;

namespace Silverback.Game.Content;

/// <summary>Every level's stage, its ground, the gorilla's spawns, and the bosses as made (in level order) with their struck feedback.</summary>
internal sealed record StageSet(GameObject[] Stages, StageGround[] Grounds, Transform[] Spawns, GameObject[] Bosses, HitFeedback[] Hits);

/// <summary>
/// Each stage's own place: its sky and sun, its ground (terrain and the physical height field),
/// its pools, trees and rocks, its landmark, and on boss levels the boss and the ground of the
/// fight. All of it lives under the stage object, so only the level being played has a ground,
/// a light and a sky.
/// </summary>
internal static class StageBuilder
{
    private const int GroundSamples = 111;

    /// <summary>Distance from the arena's middle to a stage's landmark, beyond the fighting ground.</summary>
    private const float LandmarkDistance = 58f;

    public static StageSet Build(Runtime rt, StageManager sm, Action onBossDown)
    {
        var stages = new GameObject[LevelCatalogue.Count];
        var grounds = new StageGround[LevelCatalogue.Count];
        var spawns = Spawns(rt);
        sm.Stages = stages;
        sm.GorillaPositions = spawns;
        var bosses = new List<GameObject>();
        var hits = new List<HitFeedback>();
        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            var info = LevelCatalogue.Find(level)!;
            var stage = new GameObject(rt, "Stage" + level);
            stages[level - 1] = stage;
            var spec = Bosses.ForLevel(level);
            var look = StageLooks.ForLevel(level);
            // the fight's pool is dug into the ground with the stage's own, so it has a shore
            if (spec != null) look = FightGroundBuilder.WithPool(look, info.Arena, spawns[info.ShownNumber - 1].position);
            var ground = BuildStageWorld(rt, stage, look);
            grounds[level - 1] = ground;
            Scatter(rt, stage, ground, level, info.Poison);
            PlaceLandmark(rt, stage, ground, spawns[info.Spawn].position);
            if (spec != null)
            {
                var spawn = spawns[info.ShownNumber - 1].position;
                var boss = BossBuilder.Build(rt, stage, ground, spec, spawn, info.Arena, onBossDown);
                bosses.Add(boss.Boss);
                hits.Add(boss.Hit);
                FightGroundBuilder.Place(rt, stage, ground, info.Arena, spawn, boss.Boss.transform.position);
            }
            stage.SetActive(false);
        }
        return new StageSet(stages, grounds, spawns, [.. bosses], [.. hits]);
    }

    /// <summary>Boss spawns on an arc to the south of the arena; the hunts' spawn in the middle.</summary>
    private static Transform[] Spawns(Runtime rt)
    {
        var positions = new Transform[LevelCatalogue.SpawnCount];
        var spawns = new GameObject(rt, "GorillaPositions");
        int bosses = LevelCatalogue.BossCount;
        for (int p = 0; p < LevelCatalogue.SpawnCount; p++)
        {
            var t = new GameObject(rt, "Spawn" + p).transform;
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
            positions[p] = t;
        }
        return positions;
    }

    /// <summary>
    /// Builds the place of one stage from its look and returns the ground placements stand on.
    /// The ground itself (its terrain and physical height field, the dearest part of a stage)
    /// is made when the stage is first switched on: a level builds only the ground it plays on.
    /// </summary>
    private static StageGround BuildStageWorld(Runtime rt, GameObject stage, StageLook look)
    {
        var sky = new GameObject(rt, "Sky");
        sky.transform.SetParent(stage.transform, false);
        var settings = sky.AddComponent<RenderSettings>();
        settings.skyColor = look.Sky;
        settings.skyZenithColor = StageLooks.ZenithOf(look);
        settings.skyBody = look.Body;
        settings.skyBodyColor = StageLooks.BodyColor(look);
        settings.fog = true;
        settings.fogColor = look.Haze;
        settings.fogStartDistance = look.FogStart;
        settings.fogEndDistance = look.FogEnd;
        settings.ambientLight = StageLooks.AmbientLight(look);
        settings.grade = StageGrades.For(look);
        var mist = sky.AddComponent<FogVolume>();
        mist.density = StageLooks.MistDensity(look);
        mist.falloff = StageLooks.MistFalloff;
        mist.floor = StageLooks.MistFloor;
        var sun = sky.AddComponent<Light>();
        sun.color = StageLooks.SunLight(look);
        sun.intensity = look.SunIntensity;
        sun.direction = look.SunDirection;

        var ground = new StageGround(look, GroundSamples, ArenaSize, new Vector3(-ArenaSize / 2f, 0f, -ArenaSize / 2f));
        stage.AddComponent<OnFirstEnable>().action = () => MakeGround(rt, stage, look, ground);

        for (int i = 0; i < look.Pools.Length; i++) BuildPool(rt, stage, look, look.Pools[i], i);
        return ground;
    }

    /// <summary>The stage's terrain and height field, from every sample of its ground.</summary>
    private static void MakeGround(Runtime rt, GameObject stage, StageLook look, StageGround ground)
    {
        var go = new GameObject(rt, "Terrain") { tag = "ground" };
        go.transform.SetParent(stage.transform, false);
        go.transform.position = ground.Origin;
        var terrain = go.AddComponent<Terrain>();
        terrain.size = new Vector2(ArenaSize, ArenaSize);
        terrain.bands =
        [
            new TerrainBand(StageLooks.PoolLevel + 0.25f, look.Low),
            new TerrainBand(6f, look.Mid),
            new TerrainBand(1e9f, look.High),
        ];
        terrain.steepColor = look.Steep;
        var paint = new GroundPaint(look, GroundCovers.For(look));
        terrain.paint = paint;
        terrain.cover = paint;
        var heights = ground.All();
        terrain.SetHeights(GroundSamples, heights);
        var field = go.AddComponent<HeightField>();
        field.size = terrain.size;
        field.SetHeights(GroundSamples, (float[])heights.Clone());
    }

    private static void BuildPool(Runtime rt, GameObject stage, StageLook look, Pool p, int index)
    {
        var go = new GameObject(rt, p.Kind switch { PoolKind.Poison => "PoisonPool", PoolKind.Lava => "LavaPool", _ => index == 0 ? "Lake" : "Pond" }) { tag = Combat.water.Tag };
        go.transform.SetParent(stage.transform, false);
        go.transform.position = new Vector3(p.X, StageLooks.PoolLevel, p.Z);
        var sheet = go.AddComponent<Water>();
        sheet.size = new Vector2(p.Size, p.Size);
        sheet.color = StageLooks.PoolColor(look, p.Kind);
        sheet.glow = p.Kind switch { PoolKind.Lava => 1f, PoolKind.Poison => 0.25f, _ => 0f };
        // poison and lava hurt like deep water does
        MakeWaterHazard(go, sheet.size);
        // agents keep out of it and the map shows it
        go.AddComponent<NavWaterArea>().size = new Vector3(p.Size, 6f, p.Size);
        if (p.Kind != PoolKind.Water)
        {
            // what rises off poison and lava: a few slow glowing bubbles
            var fume = new GameObject(rt, "Fumes");
            fume.transform.SetParent(go.transform, false);
            for (int k = 0; k < 6; k++)
            {
                var b = new GameObject(rt, "Fume");
                b.transform.SetParent(fume.transform, false);
                float a = k * 1.1f;
                b.transform.localPosition = new Vector3(MathF.Cos(a) * p.Size * 0.25f, 1.2f + (k % 3) * 0.8f, MathF.Sin(a) * p.Size * 0.25f);
                var bb = b.AddComponent<Billboard>();
                bb.shape = BillboardShape.Puff;
                bb.color = p.Kind == PoolKind.Lava ? new Color(1f, 0.55f, 0.15f, 0.5f) : new Color(0.55f, 1f, 0.3f, 0.4f);
                bb.size = new Vector2(4f, 4f);
                bb.destroyWhenDone = false;
            }
        }
    }

    /// <summary>Trees, rocks and reeds of a stage, of its own kinds and colours, clear of the fight and the pools.</summary>
    private static void Scatter(Runtime rt, GameObject stage, StageGround ground, int level, bool poison)
    {
        var look = ground.Look;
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
            if (ground.InLake(x, z, 4f) || MathF.Abs(x) > ArenaSize / 2f - 4f || MathF.Abs(z) > ArenaSize / 2f - 4f) continue;
            bool isTree = placed < look.TreeCount;
            placed++;
            var go = new GameObject(rt, isTree ? "Tree" : "Rock");
            go.transform.SetParent(stage.transform, false);
            go.transform.position = ground.OnGround(x, z);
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
            var go = new GameObject(rt, "Reeds");
            go.transform.SetParent(stage.transform, false);
            go.transform.position = ground.OnGround(pool.X + MathF.Cos(a) * r, pool.Z + MathF.Sin(a) * r);
            var bank = go.AddComponent<ModelRenderer>();
            bank.model = reeds;
            bank.isStatic = true;
        }
    }

    /// <summary>
    /// The stage's landmark, straight ahead of where the gorilla starts and beyond the fight, so
    /// it stands in the view from the first moment; turned aside if a pool lies there.
    /// </summary>
    private static void PlaceLandmark(Runtime rt, GameObject stage, StageGround ground, Vector3 spawn)
    {
        var model = Landmarks.For(ground.Look);
        if (model == null) return;
        var ahead = MathEx.NormalizeOrZero(MathEx.Flat(ArenaCentre - spawn));
        if (ahead == Vector3.Zero) ahead = Vector3.UnitZ;
        float heading = MathF.Atan2(ahead.X, ahead.Z);
        Vector3 at = default;
        for (int k = 0; k < 12; k++)
        {
            // 25 degrees off straight ahead, so it does not stand behind the boss; further round past a pool
            float turn = (25f + k * 20f) * MathEx.Deg2Rad;
            at = ArenaCentre + new Vector3(MathF.Sin(heading + turn), 0f, MathF.Cos(heading + turn)) * LandmarkDistance;
            if (!ground.InLake(at.X, at.Z, 12f)) break;
        }
        var go = new GameObject(rt, "Landmark");
        go.transform.SetParent(stage.transform, false);
        go.transform.position = ground.OnGround(at.X, at.Z);
        go.transform.rotation = MathEx.LookRotation(-ahead);
        var prop = go.AddComponent<ModelRenderer>();
        prop.model = model;
        prop.isStatic = true;
        go.layer = ObstacleLayer;
        var blocker = go.AddComponent<CameraBlocker>();
        blocker.Fit(model, canFall: false);
        // solid where it meets the ground: its footprint, a little inside the outline
        var body = go.AddComponent<BoxCollider>();
        var size = blocker.max - blocker.min;
        body.size = new Vector3(size.X * 0.6f, MathF.Min(size.Y, 6f), size.Z * 0.6f);
        body.center = new Vector3((blocker.min.X + blocker.max.X) * 0.5f, body.size.Y * 0.5f, (blocker.min.Z + blocker.max.Z) * 0.5f);
    }
}
