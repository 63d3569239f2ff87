using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Platform.World;
using Silverback.Game.Levels;

namespace Silverback.Game.Content;

/// <summary>
/// Each stage's own place: its sky and sun, its ground (terrain and the physical height field),
/// its pools, trees and rocks. All of it lives under the stage object, so only the level being
/// played has a ground, a light and a sky.
/// </summary>
public sealed partial class GameplayScene
{
    private const int GroundSamples = 111;
    private readonly Terrain[] _stageTerrains = new Terrain[LevelCatalogue.Count];
    private StageLook _look = StageLooks.All[0];

    /// <summary>Builds the place of one stage and makes its ground the one placements stand on.</summary>
    private void BuildStageWorld(GameObject stage, int level)
    {
        var look = StageLooks.ForLevel(level);
        var sky = new GameObject(_rt, "Sky");
        sky.transform.SetParent(stage.transform, false);
        var settings = sky.AddComponent<RenderSettings>();
        settings.skyColor = look.Sky;
        settings.fog = true;
        settings.fogColor = look.Haze;
        settings.fogStartDistance = look.FogStart;
        settings.fogEndDistance = look.FogEnd;
        settings.ambientLight = look.Ambient;
        var sun = sky.AddComponent<Light>();
        sun.color = look.Sun;
        sun.intensity = look.SunIntensity;
        sun.direction = look.SunDirection;

        var ground = new GameObject(_rt, "Terrain") { tag = "ground" };
        ground.transform.SetParent(stage.transform, false);
        ground.transform.position = new Vector3(-ArenaSize / 2f, 0f, -ArenaSize / 2f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.size = new Vector2(ArenaSize, ArenaSize);
        terrain.bands =
        [
            new TerrainBand(StageLooks.PoolLevel + 0.25f, look.Low),
            new TerrainBand(6f, look.Mid),
            new TerrainBand(1e9f, look.High),
        ];
        terrain.steepColor = look.Steep;
        terrain.Generate(GroundSamples, (x, z) => StageLooks.HeightAt(look, x - ArenaSize / 2f, z - ArenaSize / 2f));
        var field = ground.AddComponent<HeightField>();
        field.size = terrain.size;
        field.SetHeights(GroundSamples, terrain.Heights.ToArray());
        _stageTerrains[level - 1] = terrain;
        _ground ??= field;
        UseStageGround(level);

        for (int i = 0; i < look.Pools.Length; i++) BuildPool(stage, look, look.Pools[i], i);
    }

    /// <summary>From now on placements stand on this level's ground and keep out of its pools.</summary>
    private void UseStageGround(int level)
    {
        _terrain = _stageTerrains[level - 1];
        _look = StageLooks.ForLevel(level);
    }

    private void BuildPool(GameObject stage, StageLook look, Pool p, int index)
    {
        var go = new GameObject(_rt, p.Kind switch { PoolKind.Poison => "PoisonPool", PoolKind.Lava => "LavaPool", _ => index == 0 ? "Lake" : "Pond" }) { tag = Combat.water.Tag };
        go.transform.SetParent(stage.transform, false);
        go.transform.position = new Vector3(p.X, StageLooks.PoolLevel, p.Z);
        var sheet = go.AddComponent<Water>();
        sheet.size = new Vector2(p.Size, p.Size);
        sheet.color = StageLooks.PoolColor(look, p.Kind);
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
                bb.color = p.Kind == PoolKind.Lava ? new Color(1f, 0.55f, 0.15f, 0.5f) : new Color(0.55f, 1f, 0.3f, 0.4f);
                bb.size = new Vector2(4f, 4f);
                bb.destroyWhenDone = false;
            }
        }
    }

    /// <summary>Whether (x, z) is in or near one of the current stage's pools.</summary>
    private bool InLake(float x, float z, float margin)
    {
        var pools = _look.Pools;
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
            var b = bank.AddComponent<Billboard>();
            b.color = new Color(0.9f, 0.93f, 0.95f, 0.16f);
            b.size = new Vector2(16f, 7f);
            b.destroyWhenDone = false;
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
