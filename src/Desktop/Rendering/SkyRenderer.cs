using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using PColor = Silverback.Platform.Rendering.Color;
using PCamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The sky behind the world, in 2D before the 3D pass: a gradient from the zenith down to the
/// haze at the true horizon (it moves as the camera tilts), and the sun or the moon where the
/// light comes from. Hills drawn afterwards hide a low sun, as they should. A handful of
/// flat shapes: nothing of it costs the frame.
/// </summary>
internal static class SkyRenderer
{
    public static void Draw(Runtime rt, int w, int h)
    {
        var settings = RenderSettings.Find(rt);
        var sky = SceneRenderer.SkyColor(rt);
        var horizon = settings is { fog: true } ? PColor.Lerp(sky, settings.fogColor, 0.7f) : PColor.Lerp(sky, PColor.white, 0.35f);
        var zenith = settings?.skyZenithColor ?? sky * 0.85f;
        // graded as the world under it is
        var grade = settings?.grade ?? ColorGrade.None;
        sky = grade.Apply(sky);
        horizon = grade.Apply(horizon);
        zenith = grade.Apply(zenith);
        Raylib.ClearBackground(RlMath.ToRl(horizon));

        var cam = PCamera.Rendering(rt);
        if (cam == null)
        {
            Raylib.DrawRectangleGradientV(0, 0, w, h / 2 + 1, RlMath.ToRl(zenith), RlMath.ToRl(horizon));
            return;
        }
        var rot = cam.transform.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float tanHalf = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 170f) * 0.5f * MathEx.Deg2Rad);
        float aspect = w / (float)Math.Max(1, h);

        // where a level line of sight meets the screen
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float horizonY = h * 0.5f * (1f + MathF.Tan(Math.Clamp(pitch, -1.4f, 1.4f)) / tanHalf);
        float band = h * 0.22f;
        int mid = (int)(horizonY - band);
        if (mid > 0) Raylib.DrawRectangleGradientV(0, 0, w, mid + 1, RlMath.ToRl(zenith), RlMath.ToRl(sky));
        if (horizonY > 0f)
        {
            int top = Math.Max(0, mid);
            Raylib.DrawRectangleGradientV(0, top, w, (int)horizonY - top + 2, RlMath.ToRl(mid > 0 ? sky : PColor.Lerp(sky, horizon, -mid / band)), RlMath.ToRl(horizon));
        }

        if (settings == null || settings.skyBody == SkyBody.None) return;
        var light = Light.Find(rt);
        if (light == null) return;
        var toward = -Vector3.Normalize(light.direction);
        var flat = new Vector2(toward.X, toward.Z);
        float elevation = MathF.Min(MathF.Asin(Math.Clamp(toward.Y, -1f, 1f)), settings.skyBodyMaxElevation * MathEx.Deg2Rad);
        if (flat.LengthSquared() > 1e-6f)
        {
            flat = Vector2.Normalize(flat) * MathF.Cos(elevation);
            toward = new Vector3(flat.X, MathF.Sin(elevation), flat.Y);
        }
        float z = Vector3.Dot(toward, forward);
        if (z <= 0.05f) return;
        var p = new Vector2(
            w * 0.5f + Vector3.Dot(toward, right) / z / (tanHalf * aspect) * w * 0.5f,
            h * 0.5f - Vector3.Dot(toward, up) / z / tanHalf * h * 0.5f);
        float r = MathF.Tan(settings.skyBodySize * 0.5f * MathEx.Deg2Rad) / tanHalf * h * 0.5f;
        if (p.X < -r * 4f || p.X > w + r * 4f || p.Y < -r * 4f || p.Y > h + r * 4f) return;
        var c = grade.Apply(settings.skyBodyColor);
        if (settings.skyBody == SkyBody.Moon)
        {
            Raylib.DrawCircleV(p, r * 2.6f, Rl(c, 0.08f));
            Raylib.DrawCircleV(p, r * 1.5f, Rl(c, 0.16f));
            Raylib.DrawCircleV(p, r, Rl(c, 1f));
            // its seas, a little darker
            var sea = PColor.Lerp(c, sky, 0.35f);
            Raylib.DrawCircleV(p + new Vector2(-0.3f, -0.2f) * r, r * 0.32f, Rl(sea, 0.7f));
            Raylib.DrawCircleV(p + new Vector2(0.25f, 0.3f) * r, r * 0.22f, Rl(sea, 0.6f));
            return;
        }
        Raylib.DrawCircleV(p, r * 4f, Rl(c, 0.07f));
        Raylib.DrawCircleV(p, r * 2.2f, Rl(c, 0.16f));
        Raylib.DrawCircleV(p, r * 1.35f, Rl(c, 0.35f));
        Raylib.DrawCircleV(p, r, Rl(PColor.Lerp(c, PColor.white, 0.5f), 1f));
    }

    private static Raylib_cs.Color Rl(PColor c, float alpha) => RlMath.ToRl(new PColor(c.r, c.g, c.b, alpha));
}
