using Silverback.Game.Camera;
using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using UICamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Game.Content;

/// <summary>The main camera: a rig the follow camera (or the victory orbit) places, and the eye under it that draws.</summary>
internal static class CameraBuilder
{
    /// <summary>Makes the rig and hands it to the gorillas' controls and victory orbits; returns the rig.</summary>
    public static Transform Build(Runtime rt, GamePlayManager gpm, GorillaSet gorillas)
    {
        // a shake of the eye shows whoever places the rig
        var go = new GameObject(rt, "Main Camera");
        var follow = go.AddComponent<ThirdPersonCamera>();
        follow.distance = 8.5f;
        follow.pitch = 24f;
        follow.pivotHeight = 2f;
        go.AddComponent<FollowSelectedGorilla>();
        FrameTheFight(go, follow);
        var eye = new GameObject(rt, "Main Camera Eye") { tag = "MainCamera" };
        eye.transform.SetParent(go.transform, false);
        eye.AddComponent<UICamera>().fieldOfView = 55f;
        gpm.Sh = eye.AddComponent<ShakeScreen>();
        for (int k = 0; k < gorillas.Gorillas.Length; k++)
        {
            gorillas.Gorillas[k].GetComponent<ThirdPersonController>()!.cameraTransform = go.transform;
            gorillas.VictoryCams[k].GetComponent<OrbitAround>()!.rig = go.transform;
        }
        return go.transform;
    }

    /// <summary>The follow camera keeps out of trees, rocks and bodies, and frames the gorilla with its enemy.</summary>
    private static void FrameTheFight(GameObject rig, ThirdPersonCamera follow)
    {
        follow.obstacleMask = (1 << GameplayScene.ObstacleLayer) | (1 << GameplayScene.CharacterLayer);
        follow.characterMask = 1 << GameplayScene.CharacterLayer;
        rig.AddComponent<FightFraming>();
    }
}
