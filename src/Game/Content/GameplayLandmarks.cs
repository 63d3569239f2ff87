using System.Numerics;
using Silverback.Game.Camera;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

public sealed partial class GameplayScene
{
    /// <summary>Distance from the arena's middle to a stage's landmark, beyond the fighting ground.</summary>
    private const float LandmarkDistance = 58f;

    /// <summary>
    /// The stage's landmark, straight ahead of where the gorilla starts and beyond the fight, so
    /// it stands in the view from the first moment; turned aside if a pool lies there.
    /// </summary>
    private void PlaceLandmark(GameObject stage, Vector3 spawn)
    {
        var model = Landmarks.For(_stage.Look);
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
            if (!InLake(at.X, at.Z, 12f)) break;
        }
        var go = new GameObject(_rt, "Landmark");
        go.transform.SetParent(stage.transform, false);
        go.transform.position = OnGround(at.X, at.Z);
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
