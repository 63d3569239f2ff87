using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Platform.World;
using Silverback.Game.Levels;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>
/// Each stage's own place: its sky and sun, its ground (terrain and the physical height field),
/// its pools, trees and rocks. All of it lives under the stage object, so only the level being
/// played has a ground, a light and a sky.
/// </summary>
public sealed partial class GameplayScene
{
    private const int GroundSamples = 111;
    private readonly StageGround[] _stageGrounds = new StageGround[LevelCatalogue.Count];

    /// <summary>
    /// Builds the place of one stage and makes its ground the one placements stand on. The
    /// ground itself (its terrain and physical height field, the dearest part of a stage) is
    /// made when the stage is first switched on: a level builds only the ground it plays on.
    /// </summary>
    private void BuildStageWorld(GameObject stage, int level)
    {
        var look = StageLooks.ForLevel(level);
        var sky = new GameObject(_rt, "Sky");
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
        var sun = sky.AddComponent<Light>();
        sun.color = StageLooks.SunLight(look);
        sun.intensity = look.SunIntensity;
        sun.direction = look.SunDirection;

        var ground = new StageGround(look, GroundSamples, ArenaSize, new Vector3(-ArenaSize / 2f, 0f, -ArenaSize / 2f));
        _stageGrounds[level - 1] = ground;
        UseStageGround(level);
        stage.AddComponent<OnFirstEnable>().action = () => MakeGround(stage, look, ground);

        for (int i = 0; i < look.Pools.Length; i++) BuildPool(stage, look, look.Pools[i], i);
    }

    /// <summary>The stage's terrain and height field, from every sample of its ground.</summary>
    private void MakeGround(GameObject stage, StageLook look, StageGround ground)
    {
        var go = new GameObject(_rt, "Terrain") { tag = "ground" };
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
        terrain.paint = new GroundPaint(look, GroundCovers.For(look));
        var heights = ground.All();
        terrain.SetHeights(GroundSamples, heights);
        var field = go.AddComponent<HeightField>();
        field.size = terrain.size;
        field.SetHeights(GroundSamples, (float[])heights.Clone());
    }

    /// <summary>From now on placements stand on this level's ground and keep out of its pools.</summary>
    private void UseStageGround(int level) => _stage = _stageGrounds[level - 1];

    private void BuildPool(GameObject stage, StageLook look, Pool p, int index)
    {
        var go = new GameObject(_rt, p.Kind switch { PoolKind.Poison => "PoisonPool", PoolKind.Lava => "LavaPool", _ => index == 0 ? "Lake" : "Pond" }) { tag = Combat.water.Tag };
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
            var fume = new GameObject(_rt, "Fumes");
            fume.transform.SetParent(go.transform, false);
            for (int k = 0; k < 6; k++)
            {
                var b = new GameObject(_rt, "Fume");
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

    /// <summary>Whether (x, z) is in or near one of the current stage's pools.</summary>
    private bool InLake(float x, float z, float margin)
    {
        var pools = _stage.Look.Pools;
        for (int i = 0; i < pools.Length; i++)
        {
            float half = pools[i].Size * 0.5f + margin;
            if (MathF.Abs(x - pools[i].X) < half && MathF.Abs(z - pools[i].Z) < half) return true;
        }
        return false;
    }

    /// <summary>
    /// The fog of the levels that have it: banks of mist drifting round the fighting ground,
    /// on top of each stage's own distance haze.
    /// </summary>
    private static void FillMist(Runtime rt, GameObject fog)
    {
        for (int k = 0; k < 28; k++)
        {
            var bank = new GameObject(rt, "Mist");
            bank.transform.SetParent(fog.transform, false);
            float a = k * 0.9f, r = 52f + (k * 7) % 40;
            bank.transform.localPosition = new Vector3(MathF.Cos(a) * r, 1.6f + (k % 3) * 0.9f, MathF.Sin(a) * r + ArenaCentre.Z);
            // a bank is a few soft puffs at different depths, so it has a body as the view moves
            for (int n = 0; n < 3; n++)
            {
                var puff = new GameObject(rt, "MistPuff");
                puff.transform.SetParent(bank.transform, false);
                float side = (n - 1) * 4.5f, deep = ((n + k) % 3 - 1) * 3f;
                puff.transform.localPosition = new Vector3(MathF.Sin(a) * side + MathF.Cos(a) * deep, (n % 2) * 0.7f, -MathF.Cos(a) * side + MathF.Sin(a) * deep);
                var b = puff.AddComponent<Billboard>();
                b.shape = BillboardShape.Puff;
                b.color = new Color(0.9f, 0.93f, 0.95f, 0.2f);
                b.size = new Vector2(10f + n * 1.5f, 5.5f + (n % 2) * 1.2f);
                b.destroyWhenDone = false;
            }
        }
    }

    /// <summary>The words on a poison level, under the boss's bar, with the rest of the controls: the air here is bad.</summary>
    private void PoisonWarning()
    {
        var label = UIFactory.CreateText(_gpm.UI.GetComponent<RectTransform>()!, "PoisonLabel", "POISONED LAND: the air is toxic", TopCentre, A(0, -104), A(520, 36), 26f);
        label.color = Color.FromHex(0xA8FF60);
        label.outline = true;
        label.bold = true;
        // shown only while the level's poison is on
        label.gameObject.AddComponent<FollowActive>().source = _sm.Poision;
    }
}

/// <summary>
/// A stage's ground as samples of its look's height, each worked out the first time it is
/// asked for: placing a boss or a tree reads a few, the terrain all of them. Heights between
/// samples follow the terrain's own triangles, so what is placed stands on what is drawn.
/// </summary>
internal sealed class StageGround
{
    /// <summary>The look the ground was made from: its pools, its growth, its rock.</summary>
    public StageLook Look => _look;

    private readonly StageLook _look;
    private readonly int _res;
    private readonly float _size;
    private readonly float[] _heights;
    private readonly bool[] _known;

    public Vector3 Origin { get; }

    public StageGround(StageLook look, int resolution, float size, Vector3 origin)
    {
        _look = look;
        _res = resolution;
        _size = size;
        Origin = origin;
        _heights = new float[resolution * resolution];
        _known = new bool[resolution * resolution];
    }

    private float Sample(int x, int z)
    {
        int i = z * _res + x;
        if (!_known[i])
        {
            float cell = _size / (_res - 1);
            _heights[i] = StageLooks.HeightAt(_look, x * cell - _size / 2f, z * cell - _size / 2f);
            _known[i] = true;
        }
        return _heights[i];
    }

    /// <summary>World Y of the ground under (x, z), as the terrain will have it.</summary>
    public float SampleHeight(float x, float z)
    {
        int n = _res - 1;
        float gx = Math.Clamp((x - Origin.X) / _size * n, 0f, n), gz = Math.Clamp((z - Origin.Z) / _size * n, 0f, n);
        int ix = Math.Min((int)gx, n - 1), iz = Math.Min((int)gz, n - 1);
        // the cell's corners, so the grid's own reading of them below is exact
        Sample(ix, iz);
        Sample(ix + 1, iz);
        Sample(ix, iz + 1);
        Sample(ix + 1, iz + 1);
        return Origin.Y + HeightGrid.Sample(_heights, _res, new Vector2(_size, _size), x - Origin.X, z - Origin.Z);
    }

    /// <summary>Every sample, row by row along Z.</summary>
    public float[] All()
    {
        for (int z = 0; z < _res; z++)
            for (int x = 0; x < _res; x++)
                Sample(x, z);
        return _heights;
    }
}

/// <summary>Runs its action the first time its object is switched on, and never again.</summary>
public sealed class OnFirstEnable : Behaviour
{
    public Action? action;

    protected override void OnEnable()
    {
        var a = action;
        action = null;
        a?.Invoke();
    }
}
