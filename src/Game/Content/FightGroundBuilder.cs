using System.Numerics;
using Silverback.Game.Levels;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>What a boss level's arena adds to its stage: boulders on the way, cover round the boss, a pool beside the fight.</summary>
internal static class FightGroundBuilder
{
    /// <summary>
    /// The ground of a boss fight, from the level's arena: two boulders on the way from the
    /// gorilla's start (walk round them, or dash through), the arena's cover ringed round the
    /// boss's ground with the near side left open (its pool is the stage's, see <see cref="WithPool"/>).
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
    }

    /// <summary>
    /// The stage's look with the arena's pool beside the fight added to its own (none when the
    /// arena has none): the ground is then hollowed under it like under the stage's other water.
    /// </summary>
    public static StageLook WithPool(StageLook look, Arena arena, Vector3 spawn)
    {
        if (arena.Pool.Length == 0 || !Enum.TryParse<PoolKind>(arena.Pool, out var kind)) return look;
        var (boss, way) = BossBuilder.Where(spawn, arena);
        var side = new Vector3(way.Z, 0f, -way.X);
        var centre = boss + side * (arena.PoolSide * 16f) + way * 2f;
        return look with { Pools = [.. look.Pools, new Pool(centre.X, centre.Z, PoolSize, kind)] };
    }

    private const float PoolSize = 11f;

    private static void Boulder(Runtime rt, GameObject stage, StageGround ground, Model rock, Vector3 p, float scale)
    {
        var go = new GameObject(rt, "Boulder");
        go.transform.SetParent(stage.transform, false);
        go.transform.position = ground.OnGround(p.X, p.Z);
        go.transform.localScale = new Vector3(scale, scale, scale);
        go.AddComponent<ModelRenderer>().model = rock;
        GameplayScene.MakeObstacle(go, tree: false);
    }
}
