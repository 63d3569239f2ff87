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

        DrawClouds(rt, settings, sky, zenith, forward, up, right, tanHalf, aspect, w, h);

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

    // where the clouds stand round the sky: bearing and height in degrees, and size
    private static readonly (float Bearing, float Height, float Size)[] Clouds =
    [
        (10f, 9f, 1f), (48f, 14f, 0.7f), (95f, 7f, 1.2f), (140f, 12f, 0.8f),
        (185f, 8f, 1.1f), (230f, 15f, 0.6f), (275f, 10f, 1f), (320f, 6f, 0.9f),
    ];

    /// <summary>
    /// A few soft clouds low over the horizon, fixed in the world as the view turns and drifting
    /// slowly: three overlapping discs each, in the sky's own light.
    /// </summary>
    private static void DrawClouds(Runtime rt, RenderSettings? settings, PColor sky, PColor zenith, Vector3 forward, Vector3 up, Vector3 right,
        float tanHalf, float aspect, int w, int h)
    {
        if (settings == null) return;
        bool night = settings.skyBody == SkyBody.Moon;
        var grade = settings.grade;
        var body = grade.Apply(night ? PColor.Lerp(zenith, sky, 0.6f) : PColor.Lerp(sky, PColor.white, 0.7f));
        var under = grade.Apply(night ? zenith : PColor.Lerp(sky, settings.fogColor, 0.5f));
        float drift = (float)(rt.Time.unscaledTimeAsDouble * 0.4 % 360.0);
        for (int i = 0; i < Clouds.Length; i++)
        {
            var (bearing, height, size) = Clouds[i];
            float b = (bearing + drift) * MathEx.Deg2Rad, e = height * MathEx.Deg2Rad;
            var toward = new Vector3(MathF.Sin(b) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(b) * MathF.Cos(e));
            float z = Vector3.Dot(toward, forward);
            if (z <= 0.1f) continue;
            var p = new Vector2(
                w * 0.5f + Vector3.Dot(toward, right) / z / (tanHalf * aspect) * w * 0.5f,
                h * 0.5f - Vector3.Dot(toward, up) / z / tanHalf * h * 0.5f);
            float r = MathF.Tan(7f * size * MathEx.Deg2Rad) / z / tanHalf * h * 0.5f;
            if (p.X < -r * 3f || p.X > w + r * 3f || p.Y < -r || p.Y > h + r) continue;
            Raylib.DrawEllipse((int)p.X, (int)(p.Y + r * 0.12f), r * 1.7f, r * 0.32f, Rl(under, 0.28f));
            Raylib.DrawEllipse((int)(p.X - r * 0.7f), (int)p.Y, r * 0.9f, r * 0.38f, Rl(body, 0.4f));
            Raylib.DrawEllipse((int)(p.X + r * 0.5f), (int)(p.Y - r * 0.05f), r * 1.05f, r * 0.46f, Rl(body, 0.45f));
            Raylib.DrawEllipse((int)(p.X - r * 0.05f), (int)(p.Y - r * 0.22f), r * 0.7f, r * 0.4f, Rl(PColor.Lerp(body, PColor.white, 0.3f), 0.4f));
        }
    }

    private static Raylib_cs.Color Rl(PColor c, float alpha) => RlMath.ToRl(new PColor(c.r, c.g, c.b, alpha));
}
