using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Game.Camera;
using Silverback.Game.Levels;
using Silverback.Platform.Engine;
using UICamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Game.Content;

/// <summary>The herds of the bonus hunts, the few animals of the boss stages, and each boss's introduction shot.</summary>
public sealed partial class GameplayScene
{
    /// <summary>Where the hunts' animals may roam: rings round the middle of the map, off the lake.</summary>
    private List<Vector3> HuntWaypoints(int rings, float inner, float outer)
    {
        var points = new List<Vector3>();
        for (int r = 0; r < rings; r++)
        {
            float radius = rings == 1 ? inner : inner + (outer - inner) * r / (rings - 1);
            int n = 6 + r * 3;
            for (int k = 0; k < n; k++)
            {
                float a = (k + 0.5f * r) * MathF.PI * 2f / n;
                float x = MathF.Cos(a) * radius, z = MathF.Sin(a) * radius;
                if (InLake(x, z, 6f)) continue;
                points.Add(OnGround(x, z));
            }
        }
        return points;
    }

    /// <summary>What roams a hunt: (kind, how many, how many of those fight back).</summary>
    private static (HerbivoreKind Kind, int Count, int Fierce)[] HuntHerd(LevelInfo info) =>
        info.Herd.Select(h => (LevelContent.HerbivoreOf(h.Kind), h.Count, h.Fierce)).ToArray();

    private void BuildWildlife()
    {
        Herbivores.PrepareWorld(_rt);
        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            var info = LevelCatalogue.Find(level)!;
            UseStageGround(level);
            var stage = _sm.Stages[level - 1].transform;
            var rng = new System.Random(level * 104729);
            if (info.IsBonus)
            {
                var dp = Herbivores.Waypoints(_rt, stage, HuntWaypoints(4, 16f, 78f));
                Populate(stage, dp, HuntHerd(info), bonus: true, rng);
            }
            else
            {
                // a few shy ones at the edge of the fight (what a careless gorilla provokes)
                var dp = Herbivores.Waypoints(_rt, stage, HuntWaypoints(2, 58f, 76f));
                Populate(stage, dp, [(HerbivoreKind.Deer, 3, 0), (HerbivoreKind.Panda, 2, 0)], bonus: false, rng);
                var boss = Bosses.ForLevel(level);
                if (boss != null) IntroShot(stage, info.ShownNumber, BossShots.For(boss.Name, boss.Scale / Bosses.Kinds[boss.Name].Scale));
            }
        }
    }

    /// <summary>Herds of four to six round waypoints, kept away from the gorilla's spawn.</summary>
    private void Populate(Transform stage, DestinationPoint dp, (HerbivoreKind Kind, int Count, int Fierce)[] herd, bool bonus, System.Random rng)
    {
        // away from the hunts' shared spawn, or from the first boss spawn on a boss stage
        var spawn = _sm.GorillaPositions[bonus ? LevelCatalogue.BossCount : 0].position;
        int herdLeft = 0;
        Vector3 herdAt = default;
        foreach (var (kind, count, fierce) in herd)
        {
            for (int k = 0; k < count; k++)
            {
                if (herdLeft-- <= 0)
                {
                    // a new herd round a waypoint not too near the spawn
                    for (int tries = 0; tries < 20; tries++)
                    {
                        herdAt = dp.waypoints[rng.Next(dp.waypoints.Count)].transform.position;
                        if (Vector3.Distance(herdAt, spawn) > 18f) break;
                    }
                    herdLeft = 3 + rng.Next(3);
                }
                float x = herdAt.X + (float)(rng.NextDouble() * 2 - 1) * 5f;
                float z = herdAt.Z + (float)(rng.NextDouble() * 2 - 1) * 5f;
                if (InLake(x, z, 2f)) (x, z) = (herdAt.X, herdAt.Z);
                Herbivores.Spawn(_rt, stage, kind, OnGround(x, z), (float)rng.NextDouble() * 360f, aggressive: k < fierce, bonus);
            }
        }
    }

    /// <summary>
    /// The boss's introduction: on odd levels a shot trailing it from behind and above, on even
    /// ones a fixed view from the gorilla's side that moves onto it after a second.
    /// </summary>
    private void IntroShot(Transform stage, int shownNumber, BossShot framing)
    {
        var hud = _gpm.UI.transform.parent!.gameObject;
        var go = new GameObject(_rt, "IntroCamera");
        go.transform.SetParent(stage, false);
        _intros.Add(go);
        go.AddComponent<UICamera>().fieldOfView = 50f;
        go.GetComponent<UICamera>()!.depth = 20f;
        var spawn = _sm.GorillaPositions[shownNumber - 1];
        if (shownNumber % 2 == 1)
        {
            var shot = go.AddComponent<AI_Camera>();
            shot.distance = framing.TrailDistance;
            shot.Height = framing.TrailHeight;
            shot.lookHeight = framing.LookHeight;
            shot.MinHeightFromGround = 1.5f;
            shot.MainCam = _cameraRig.gameObject;
            shot.MainCanvas = hud;
            go.transform.position = spawn.position + new Vector3(0f, 4f, 0f);
        }
        else
        {
            var cut = go.AddComponent<CutSceneAI>();
            cut.CameraDistance = framing.SideDistance;
            cut.lookHeight = framing.LookHeight;
            cut.UI = _gpm.UI;
            var focus = new GameObject(_rt, "IntroTarget");
            focus.transform.SetParent(stage, false);
            focus.transform.position = spawn.position + new Vector3(0f, 1.2f, 0f);
            cut.target = focus.transform;
            // looking the way the gorilla does, a little down and from its left
            var yaw = MathEx.ToEuler(spawn.rotation).Y - 25f;
            go.transform.rotation = MathEx.Euler(14f, yaw, 0f);
        }
    }
}
