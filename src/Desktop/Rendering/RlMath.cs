using System.Numerics;
using Silverback.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// From the game's left-handed world (X right) to Raylib's right-handed one: X is mirrored.
/// A transform W becomes S W S with S = diag(-1, 1, 1); that keeps its handedness, so the
/// unit meshes keep their winding and a model's right side still shows on the screen's right.
/// </summary>
internal static class RlMath
{
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>S W S, transposed to Raylib's column-vector layout.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 w) => new(
        w.M11, -w.M21, -w.M31, -w.M41,
        -w.M12, w.M22, w.M32, w.M42,
        -w.M13, w.M23, w.M33, w.M43,
        -w.M14, w.M24, w.M34, w.M44);

    /// <summary>As <see cref="ToRaylib"/>, with a colour in the bottom row for the instanced shader.</summary>
    public static Matrix4x4 ToRaylibInstance(in Matrix4x4 w, in Color c) => new(
        w.M11, -w.M21, -w.M31, -w.M41,
        -w.M12, w.M22, w.M32, w.M42,
        -w.M13, w.M23, w.M33, w.M43,
        c.r, c.g, c.b, c.a);

    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
