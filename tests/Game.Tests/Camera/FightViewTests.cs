using System.Numerics;
using System.Runtime.CompilerServices;
using Silverback.Game.Camera;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using EngineCamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Game.Tests.Camera;

public class FightViewTests
{
    [Fact]
    public void A_measured_model_is_let_go_with_its_scene()
    {
        // every level builds its boss anew: the measure must not keep the old ones for the whole run
        var gone = MeasureAndDrop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    [Theory]
    // the camera's place, its turn (yaw, pitch) and field of view, the screen, and its rig's turn
    [InlineData(0f, 1.6f, 0f, 0f, 0f, 60f, 1280, 720, 0f)]
    [InlineData(12.5f, 3f, -7f, 137f, 18f, 50f, 1920, 1080, 0f)]
    [InlineData(-40f, 9f, 22f, -95f, 35f, 75f, 800, 600, 63f)]
    [InlineData(3f, 2f, 1f, 10f, -5f, 60f, 320, 180, -120f)]
    public void The_measures_projection_is_the_cameras_to_the_bit(float x, float y, float z, float yaw, float pitch, float fov, int w, int h, float rig)
    {
        // the fight's camera hangs under a turning rig: the projection the measure takes once must
        // give the very numbers the camera gives, or a recorded fight would frame itself otherwise
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.MakeCurrent();
        rt.Screen.width = w;
        rt.Screen.height = h;
        var holder = new GameObject(rt, "Rig");
        holder.transform.position = new Vector3(1f, 0.5f, -2f);
        holder.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rig * MathF.PI / 180f);
        var go = new GameObject(rt, "Camera");
        go.transform.SetParent(holder.transform, false);
        go.transform.position = new Vector3(x, y, z);
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var cam = go.AddComponent<EngineCamera>();
        cam.fieldOfView = fov;
        var project = cam.Projection();
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            // in front, behind, and right at the eye
            var p = new Vector3(x, y, z) + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * (i < 10 ? 1e-6f : 60f);
            Assert.Equal(cam.WorldToScreenPoint(p), project.Point(p));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference MeasureAndDrop()
    {
        var model = new Model("Boss");
        model.Cylinder(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), new Color(1f, 1f, 1f));
        Assert.Equal((new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f)), FightView.LocalBox(model));
        return new WeakReference(model);
    }
}
