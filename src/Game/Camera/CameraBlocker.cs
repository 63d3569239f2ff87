using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Camera;

/// <summary>
/// The space a body or a prop fills, as a box in its own object's space, that the victory
/// camera keeps out of (a camera inside a boss or a tree shows its insides).
/// </summary>
public class CameraBlocker : Component
{
    public Vector3 min;
    public Vector3 max;

    /// <summary>Fits the box round a model's parts; one that can fall over also covers it lying on its side or its back.</summary>
    public void Fit(Model model, bool canFall)
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int k = 0; k < model.Parts.Count; k++)
        {
            var part = model.Parts[k];
            var m = Matrix4x4.CreateFromQuaternion(part.Rotation);
            var h = part.Size * 0.5f;
            var half = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            lo = Vector3.Min(lo, part.Position - half);
            hi = Vector3.Max(hi, part.Position + half);
        }
        if (lo.X > hi.X)
        {
            lo = new Vector3(-0.5f, 0f, -0.5f);
            hi = new Vector3(0.5f, 1f, 0.5f);
        }
        if (canFall)
        {
            // lying on its right side it reaches as far right as it stood tall; on its back, as far behind
            // (and up as high as it was wide or long)
            float height = hi.Y - MathF.Min(lo.Y, 0f), width = hi.X - lo.X;
            hi.Y = MathF.Max(hi.Y, MathF.Max(width, MathF.Max(hi.Z, -lo.Z)));
            hi.X += height;
            lo.Z -= height;
        }
        min = lo;
        max = hi;
    }

    /// <summary>Whether a world point lies inside the box, grown by a margin in world units.</summary>
    public bool Contains(Vector3 world, float margin = 0f)
    {
        var p = transform.InverseTransformPoint(world);
        var grow = Grow(margin);
        return p.X > min.X - grow.X && p.X < max.X + grow.X
            && p.Y > min.Y - grow.Y && p.Y < max.Y + grow.Y
            && p.Z > min.Z - grow.Z && p.Z < max.Z + grow.Z;
    }

    /// <summary>Whether the segment between two world points passes through the box grown by a margin.</summary>
    public bool Crosses(Vector3 from, Vector3 to, float margin = 0f)
    {
        var a = transform.InverseTransformPoint(from);
        var b = transform.InverseTransformPoint(to);
        var grow = Grow(margin);
        var lo = min - grow;
        var hi = max + grow;
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float s = Axis(a, axis), v = Axis(d, axis), l = Axis(lo, axis), h = Axis(hi, axis);
            if (MathF.Abs(v) < 1e-6f)
            {
                if (s <= l || s >= h) return false;
                continue;
            }
            float t0 = (l - s) / v, t1 = (h - s) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter >= leave) return false;
        }
        return true;
    }

    private Vector3 Grow(float margin)
    {
        var s = transform.lossyScale;
        return new Vector3(margin / MathF.Max(1e-3f, MathF.Abs(s.X)), margin / MathF.Max(1e-3f, MathF.Abs(s.Y)), margin / MathF.Max(1e-3f, MathF.Abs(s.Z)));
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
