using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;

namespace Silverback.Game.Camera;

/// <summary>Points the third-person camera at the gorilla the player chose.</summary>
public class FollowSelectedGorilla : Behaviour
{
    private int _framesSinceStart;

    protected override void Start()
    {
        var gpm = GamePlayManager.instance;
        var cam = GetComponent<ThirdPersonCamera>();
        if (gpm == null || cam == null) return;
        cam.SetTarget(gpm.currentPlayer);
        cam.yaw = MathEx.ToEuler(gpm.currentPlayer.rotation).Y;
    }

    protected override void LateUpdate()
    {
        // the spawn turns the gorilla after the camera has started; look the way it faces once
        if (++_framesSinceStart > 2 || GamePlayManager.instance == null) return;
        var cam = GetComponent<ThirdPersonCamera>();
        if (cam == null) return;
        cam.yaw = MathEx.ToEuler(GamePlayManager.instance.currentPlayer.rotation).Y;
        cam.Snap();
    }
}
