using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Animation;

/// <summary>What the poser needs to know of one model this frame.</summary>
public readonly record struct PoseInput(PoseKind Pose, float NormalizedTime, float Speed, float Phase);

/// <summary>
/// Turns an animator's pose into a transform per part, in the model's own space (left-handed,
/// X right, Y up, Z forward, row vectors as System.Numerics has them). Pure: tests pose a model
/// and look at where its parts went. How each kind of body moves is its model's
/// <see cref="PoseStyle"/>.
/// </summary>
public static class PoseSolver
{

    /// <summary>
    /// Cycles per second that carry a planted foot back exactly as fast as the body moves on:
    /// a leg of length l swinging ±a degrees covers about 4 l sin(a) a cycle.
    /// </summary>
    public static float StrideRate(Model model, float speed, float metresPerSecond, float scale)
    {
        float leg = 0f;
        var parts = model.Parts;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].Role is PartRole.LegFrontLeft or PartRole.LegFrontRight or PartRole.LegBackLeft or PartRole.LegBackRight)
                leg = MathF.Max(leg, parts[i].Size.Y);
        if (leg <= 0f) return CycleRate(speed);
        float amp = (18f + 27f * Math.Clamp(speed, 0f, 1f)) * MathF.PI / 180f;
        float stride = 4f * leg * scale * MathF.Sin(amp);
        return Math.Clamp(metresPerSecond / MathF.Max(0.05f, stride), 0.3f, 4f);
    }

    /// <summary>Walk or run cycles per second at the given speed parameter.</summary>
    public static float CycleRate(float speed) => 0.9f + 1.6f * Math.Clamp(speed, 0f, 1f);

    /// <summary>
    /// Fills <paramref name="result"/> (one matrix per part, same order) with part-to-model
    /// transforms: unit primitive scaled to the part, rotated, placed, then posed.
    /// </summary>
    public static void Solve(Model model, in PoseInput input, Span<Matrix4x4> result)
    {
        var parts = model.Parts;
        float height = MathF.Max(0.2f, model.Height);
        var style = model.Style;
        if (style.IsStill)
        {
            for (int i = 0; i < parts.Count; i++)
                result[i] = Matrix4x4.CreateScale(parts[i].Size) * Matrix4x4.CreateFromQuaternion(parts[i].Rotation) * Matrix4x4.CreateTranslation(parts[i].Position);
            return;
        }
        var body = style.Body(model, input, height);
        bool crumbles = style.Crumbles(input);

        // the jaw follows the head, so the head's pose is found first
        var headPose = Matrix4x4.Identity;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].Role == PartRole.Head) { headPose = Joint(parts[i], input, style); break; }

        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var local = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            var pose = p.Role switch
            {
                PartRole.Head => headPose,
                PartRole.Jaw => Joint(p, input, style) * headPose,
                PartRole.None or PartRole.Body => Matrix4x4.Identity,
                _ => Joint(p, input, style),
            };
            result[i] = crumbles ? local * style.Crumble(p, i, input.NormalizedTime) : local * pose * body;
        }
    }

    /// <summary>A rotation about the part's joint for its role in this pose.</summary>
    private static Matrix4x4 Joint(ModelPart p, in PoseInput input, PoseStyle style)
    {
        var q = style.Limb(p.Role, input);
        if (q == Quaternion.Identity) return Matrix4x4.Identity;
        var j = p.JointPosition;
        return Matrix4x4.CreateTranslation(-j) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(j);
    }

    /// <summary>How far the model reaches to its right (+X) of its centre line: what it lies on when dead.</summary>
    public static float HalfWidth(Model model)
    {
        float w = 0.05f;
        for (int i = 0; i < model.Parts.Count; i++)
        {
            var p = model.Parts[i];
            w = MathF.Max(w, p.Position.X + p.Size.X * 0.5f);
        }
        return w;
    }
}
