using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Camera;

/// <summary>
/// How well a shot shows a fight: the screen boxes of two drawn bodies, and how much of the
/// boss's box the gorilla's covers (0 clear, 1 hidden).
/// </summary>
public static class FightView
{
    private static readonly Dictionary<Model, (Vector3 Min, Vector3 Max)> Boxes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The model's box in its own space, over all its parts (worked out once per model).</summary>
    public static (Vector3 Min, Vector3 Max) LocalBox(Model model)
    {
        lock (Boxes)
        {
            if (Boxes.TryGetValue(model, out var box)) return box;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var p in model.Parts)
            {
                var h = p.Size * 0.5f;
                min = Vector3.Min(min, p.Position - h);
                max = Vector3.Max(max, p.Position + h);
            }
            if (model.Parts.Count == 0) min = max = Vector3.Zero;
            Boxes[model] = box = (min, max);
            return box;
        }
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
        var t = body.transform;
        var world = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var s = cam.WorldToScreenPoint(Vector3.Transform(corner, world));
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

    /// <summary>The share of <paramref name="boss"/>'s area that <paramref name="gorilla"/> overlaps.</summary>
    public static float Covered(Vector4 gorilla, Vector4 boss)
    {
        float area = (boss.Z - boss.X) * (boss.W - boss.Y);
        if (area <= 0f) return 0f;
        float ox = MathF.Max(0f, MathF.Min(gorilla.Z, boss.Z) - MathF.Max(gorilla.X, boss.X));
        float oy = MathF.Max(0f, MathF.Min(gorilla.W, boss.W) - MathF.Max(gorilla.Y, boss.Y));
        return ox * oy / area;
    }
}
