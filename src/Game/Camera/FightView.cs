using System.Numerics;
using System.Runtime.CompilerServices;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Camera;

/// <summary>
/// How well a shot shows a fight: the screen boxes of two drawn bodies, and how much of the
/// boss's box the gorilla's covers (0 clear, 1 hidden).
/// </summary>
public static class FightView
{
    // held by the model, not for the program: a level's models go with its scene
    private static readonly ConditionalWeakTable<Model, Box> Boxes = new();

    private sealed record Box(Vector3 Min, Vector3 Max);

    /// <summary>The model's box in its own space, over all its parts (worked out once per model).</summary>
    public static (Vector3 Min, Vector3 Max) LocalBox(Model model)
    {
        var box = Boxes.GetValue(model, static m => Measure(m));
        return (box.Min, box.Max);
    }

    private static Box Measure(Model model)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in model.Parts)
        {
            var h = p.Size * 0.5f;
            min = Vector3.Min(min, p.Position - h);
            max = Vector3.Max(max, p.Position + h);
        }
        if (model.Parts.Count == 0) min = max = Vector3.Zero;
        return new Box(min, max);
    }

    /// <summary>
    /// The screen rectangle (x0, y0, x1, y1, pixels) round a drawn model, clipped to the screen;
    /// empty (false) when all of it is behind the camera or off screen.
    /// </summary>
    public static bool ScreenBox(Platform.Engine.Camera cam, ModelRenderer body, out Vector4 rect)
    {
        rect = default;
        if (body.model == null) return false;
        var (min, max) = LocalBox(body.model);
        var project = cam.Projection();
        var t = body.transform;
        var world = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var s = project.Point(Vector3.Transform(corner, world));
            if (s.Z <= 0.05f) continue;
            any = true;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        if (!any) return false;
        float w = cam.Runtime.Screen.width, h = cam.Runtime.Screen.height;
        rect = new Vector4(Math.Clamp(x0, 0f, w), Math.Clamp(y0, 0f, h), Math.Clamp(x1, 0f, w), Math.Clamp(y1, 0f, h));
        return rect.Z > rect.X && rect.W > rect.Y;
    }

    private const int Grid = 12;
    private static Vector4[] _parts = new Vector4[32];

    /// <summary>
    /// The share of <paramref name="bossRect"/> hidden behind the gorilla's parts: the rectangle
    /// is sampled on a grid, and a sample counts when a part of the gorilla nearer the camera
    /// than the boss's middle covers it (a gorilla beside or behind the boss hides nothing).
    /// </summary>
    public static float Hidden(Platform.Engine.Camera cam, ModelRenderer gorilla, Vector4 bossRect, float bossDepth)
    {
        var model = gorilla.model;
        if (model == null || bossRect.Z <= bossRect.X || bossRect.W <= bossRect.Y) return 0f;
        var t = gorilla.transform;
        var world = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        var project = cam.Projection();
        if (_parts.Length < model.Parts.Count) _parts = new Vector4[model.Parts.Count * 2];
        int n = 0;
        for (int p = 0; p < model.Parts.Count; p++)
        {
            var part = model.Parts[p];
            var local = Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Position) * world;
            var h = part.Size * 0.5f;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, z = float.MaxValue;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
                var s = project.Point(Vector3.Transform(corner, local));
                z = MathF.Min(z, s.Z);
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
                x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
            if (z <= 0.05f || z >= bossDepth) continue;
            _parts[n++] = new Vector4(x0, y0, x1, y1);
        }
        if (n == 0) return 0f;
        int hidden = 0;
        for (int i = 0; i < Grid; i++)
            for (int j = 0; j < Grid; j++)
            {
                float x = bossRect.X + (bossRect.Z - bossRect.X) * (i + 0.5f) / Grid;
                float y = bossRect.Y + (bossRect.W - bossRect.Y) * (j + 0.5f) / Grid;
                for (int k = 0; k < n; k++)
                {
                    var r = _parts[k];
                    if (x < r.X || x > r.Z || y < r.Y || y > r.W) continue;
                    hidden++;
                    break;
                }
            }
        return hidden / (float)(Grid * Grid);
    }
}
