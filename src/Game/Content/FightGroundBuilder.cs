using System.Numerics;
using Silverback.Game.Combat;
using Silverback.Game.Levels;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;

namespace Silverback.Game.Content;

/// <summary>What a boss level's arena adds to its stage: boulders on the way, cover round the boss, a pool beside the fight.</summary>
internal static class FightGroundBuilder
{
    /// <summary>
    /// The ground of a boss fight, from the level's arena: two boulders on the way from the
    /// gorilla's start (walk round them, or dash through), the arena's cover ringed round the
    /// boss's ground with the near side left open, and its pool beside the fight.
    /// </summary>
    public static void Place(Runtime rt, GameObject stage, StageGround ground, Arena arena, Vector3 spawn, Vector3 boss)
    {
        // the stage's own stone, so the boulders belong to the place
        var rock = ground.Look.Crags ? PropModels.Shard(ground.Look.Rock) : PropModels.Boulder(ground.Look.Rock);
        var line = MathEx.Flat(boss - spawn);
        var dir = MathEx.NormalizeOrZero(line);
        var side = new Vector3(dir.Z, 0f, -dir.X);
        float length = line.Length();
        for (int n = 0; n < 2; n++)
        {
            // one on the way out of the spawn, one beside the line, so the boss is not stopped behind it
            Boulder(rt, stage, ground, rock, spawn + dir * (length * (0.25f + 0.25f * n)) + side * (n == 0 ? 0.6f : -2.6f), 1.2f);
        }
        for (int n = 0; n < arena.Cover; n++)
        {
            // round the far side, from a little past square to the way in: cover to fight round
            float a = (70f + 220f * (n + 0.5f) / arena.Cover) * MathEx.Deg2Rad;
            var at = boss + (-dir * MathF.Cos(a) + side * MathF.Sin(a)) * 8.5f;
            Boulder(rt, stage, ground, rock, at, 1.1f + 0.25f * (n % 3));
        }
        if (arena.Pool.Length == 0 || !Enum.TryParse<PoolKind>(arena.Pool, out var kind)) return;
        var centre = boss + side * (arena.PoolSide * 16f) + dir * 2f;
        var pool = AddWater(rt, stage, "Pond", ground.OnGround(centre.X, centre.Z) + new Vector3(0f, 0.15f, 0f), new Vector2(9f, 9f));
        pool.GetComponent<Water>()!.color = StageLooks.PoolColor(ground.Look, kind);
    }

    private static void Boulder(Runtime rt, GameObject stage, StageGround ground, Model rock, Vector3 p, float scale)
    {
        var go = new GameObject(rt, "Boulder");
        go.transform.SetParent(stage.transform, false);
        go.transform.position = ground.OnGround(p.X, p.Z);
        go.transform.localScale = new Vector3(scale, scale, scale);
        go.AddComponent<ModelRenderer>().model = rock;
        GameplayScene.MakeObstacle(go, tree: false);
    }

    /// <summary>A water surface that hurts: tagged "water", a trigger volume over it, kept out of by agents.</summary>
    private static GameObject AddWater(Runtime rt, GameObject parent, string name, Vector3 position, Vector2 size)
    {
        var go = new GameObject(rt, name) { tag = water.Tag };
        go.transform.SetParent(parent.transform, false);
        go.transform.position = position;
        go.AddComponent<Water>().size = size;
        GameplayScene.MakeWaterHazard(go, size);
        go.AddComponent<Platform.Navigation.NavWaterArea>().size = new Vector3(size.X, 6f, size.Y);
        return go;
    }
}
