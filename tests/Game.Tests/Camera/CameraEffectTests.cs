/*
 * Runs the intro shots, the screen shake and the scrolling backdrop in a headless host and checks
 * where each stands after a counted number of frames. A frame is fixed at 0.02 s, so 50 frames
 * make one second at normal speed and the limits in the tests can be worked out by hand. World
 * builds the enemy, main camera and canvas, and its Shot method hands the last two to the shot
 * before a frame runs. The shake and backdrop tests build their own host, which must likewise be
 * disposed.
 */
using System.Numerics;
using Silverback.Game.Camera;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Tests.Camera;

public class IntroCameraTests
{
    private sealed class World : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 3) { FrameTime = 0.02f };
        public readonly GameObject Enemy, MainCam, Canvas;

        public World()
        {
            var rt = Host.Runtime;
            Enemy = new GameObject(rt, "Boss") { tag = "Enemy" };
            Enemy.transform.position = new Vector3(10f, 0f, 10f);
            Enemy.transform.rotation = MathEx.Euler(0f, 90f, 0f); // facing +X
            MainCam = new GameObject(rt, "Main Camera");
            Canvas = new GameObject(rt, "GameCanvas");
        }

        /// <summary>
        /// Nothing here assigns the target: the intro test expects the shot to have the tagged
        /// enemy after one frame, so World creates the enemy first.
        /// </summary>
        public T Shot<T>(Vector3 at) where T : Camera_Setting, new()
        {
            var go = new GameObject(Host.Runtime, "Intro");
            go.transform.position = at;
            var shot = go.AddComponent<T>();
            shot.MainCam = MainCam;
            shot.MainCanvas = Canvas;
            return shot;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_shot_settles_behind_and_above_the_enemy_drags_the_main_camera_and_ends_at_six_seconds()
    {
        using var w = new World();
        var shot = w.Shot<Camera_Setting>(new Vector3(0f, 5f, 0f));
        w.Host.Frame();
        Assert.False(w.Canvas.activeSelf);
        Assert.Same(w.Enemy.transform, shot.target);
        w.Host.RunFrames(150); // 3 s
        // The enemy stands at (10, 0, 10) facing +X, so two units behind it is X = 8, and the shot
        // hangs two units up.
        var expected = new Vector3(8f, 2f, 10f);
        Assert.True(Vector3.Distance(expected, shot.transform.position) < 1e-3f, shot.transform.position.ToString());
        Assert.Equal(shot.transform.position, w.MainCam.transform.position);
        var look = Vector3.Normalize(w.Enemy.transform.position - shot.transform.position);
        Assert.True(Vector3.Dot(look, shot.transform.forward) > 0.9999f);

        // Both are switched off by hand, so the last assertion can only pass if the end of the
        // shot switches them on again.
        w.Canvas.SetActive(false);
        w.MainCam.SetActive(false);
        // With the 151 frames already run this makes 299, or 5.98 s; two more reach 6.02 s, just
        // past the end.
        w.Host.RunFrames(148); // 5.98 s
        Assert.True(shot.IsAlive);
        w.Host.RunFrames(2);
        Assert.False(shot.IsAlive);
        Assert.True(w.Canvas.activeSelf && w.MainCam.activeSelf);
    }

    [Fact]
    public void Smoothing_closes_in_without_overshooting()
    {
        var p = new Vector3(0f, 0f, 0f);
        var v = Vector3.Zero;
        float last = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            // The velocity is carried from call to call through v, so it must not be reset inside
            // the loop. A hundred steps of 0.02 s give the curve 2 s, twenty times its smoothing
            // time.
            p = Camera_Setting.SmoothDamp(p, new Vector3(10f, 0f, 0f), ref v, 0.1f, 0.02f);
            Assert.True(p.X <= 10f);
            Assert.True(10f - p.X <= last);
            last = 10f - p.X;
        }
        Assert.True(last < 1e-3f);
    }

    [Theory]
    [InlineData("ground", 2.6f)]
    [InlineData("Untagged", 2f)]
    public void Over_ground_too_close_below_the_shot_is_raised_by_the_shortfall(string tag, float height)
    {
        // The floor's top is at 2 and the shot at 2.4, a gap of 0.4. On "ground" the height goes
        // from 2 to 2.6, the 0.6 that is missing from a gap of 1; the untagged floor leaves it at
        // 2.
        using var w = new World();
        var floor = new GameObject(w.Host.Runtime, "Floor") { tag = tag };
        floor.transform.position = new Vector3(0f, 1.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f); // top at 2
        var shot = w.Shot<AI_Camera>(new Vector3(0f, 2.4f, 0f));
        shot.smoothSpeed = 1e9f; // hovers where it is
        w.Host.RunFrames(3);
        Assert.Equal(height, shot.Height, 1e-4f);
        shot.transform.position = new Vector3(40f, 2.4f, 0f);
        w.Host.RunFrames(3);
        Assert.Equal(height, shot.Height, 1e-4f); // kept after it has left the low spot
    }

    [Fact]
    public void At_a_tenth_of_speed_the_shot_lasts_a_minute()
    {
        using var w = new World();
        // Each frame now moves game time by only 0.002 s, so 2990 frames are 5.98 s of the shot
        // and 3010 are 6.02 s.
        w.Host.Runtime.Time.timeScale = 0.1f;
        var shot = w.Shot<Camera_Setting>(Vector3.Zero);
        w.Host.RunFrames(2990); // 59.8 s
        Assert.True(shot.IsAlive);
        w.Host.RunFrames(20);
        Assert.False(shot.IsAlive);
    }
}

public class ShakeTests
{
    [Theory]
    [InlineData(1f, 5.667f)]
    [InlineData(0.1f, 56.67f)]
    public void A_shake_stays_within_its_radius_and_rests_again_after_its_budget(float timeScale, float realSeconds)
    {
        using var host = new HeadlessHost(seed: 5) { FrameTime = 0.02f };
        var rig = new GameObject(host.Runtime, "Rig");
        rig.transform.position = new Vector3(5f, 1f, 0f);
        // The eye rests off its parent's origin and the rig off the world's, so a shake around
        // zero or in world space would fail the distance check.
        var eye = new GameObject(host.Runtime, "Eye");
        eye.transform.SetParent(rig.transform, false);
        eye.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var sh = eye.AddComponent<ShakeScreen>();
        host.Runtime.Time.timeScale = timeScale;
        host.Frame();
        sh.TriggerShake();
        int frames = (int)(realSeconds / 0.02f);
        float farthest = 0f;
        // At full speed 5.667 s is 283 whole frames: after 280 the shake must still run, and after
        // 286 it must be over.
        for (int i = 0; i < frames - 3; i++)
        {
            host.Frame();
            float d = Vector3.Distance(eye.transform.localPosition, new Vector3(0f, 0.5f, 0f));
            Assert.True(d <= 0.2f + 1e-5f);
            farthest = MathF.Max(farthest, d);
        }
        Assert.True(sh.IsShaking);
        Assert.True(farthest > 0.1f); // it does not fade to nothing
        host.RunFrames(6);
        Assert.False(sh.IsShaking);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), eye.transform.localPosition);
    }

    [Fact]
    public void A_new_trigger_starts_the_budget_over()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var sh = new GameObject(host.Runtime, "Eye").AddComponent<ShakeScreen>();
        host.Frame();
        sh.TriggerShake();
        host.RunFrames(150);
        // Three seconds use up 0.9 of the budget, 0.3 a second, which is why 1.7 lasts 5.667 s.
        Assert.Equal(1.7f - 0.9f, sh.shakeDuration, 0.01f);
        sh.TriggerShake();
        Assert.Equal(1.7f, sh.shakeDuration);
    }

    [Fact]
    public void The_background_offset_follows_the_clock()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var go = new GameObject(host.Runtime, "Backdrop");
        var bg = go.AddComponent<ScrollingBackground>();
        go.AddComponent<BGScroller>();
        host.RunFrames(1250);
        // 1250 frames are 25 s, so the offset moves by -0.1 a second.
        Assert.Equal(-2.5f, bg.mainTextureOffset.Y, 0.01f);
        Assert.Equal(0f, bg.mainTextureOffset.X);
    }
}
