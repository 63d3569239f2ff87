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

    // a matrix of ToRaylibInstance's layout acts on column vectors: its rows are our columns

    /// <summary>A point placed by a matrix of <see cref="ToRaylibInstance"/>'s layout, in Raylib's space.</summary>
    public static Vector3 PlacedBy(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    /// <summary>A direction turned (and scaled) by a matrix of that layout, its place left out.</summary>
    public static Vector3 TurnedBy(in Matrix4x4 m, Vector3 d) => new(
        m.M11 * d.X + m.M12 * d.Y + m.M13 * d.Z,
        m.M21 * d.X + m.M22 * d.Y + m.M23 * d.Z,
        m.M31 * d.X + m.M32 * d.Y + m.M33 * d.Z);

    /// <summary>The colour a matrix of that layout carries in its bottom row, a byte a channel.</summary>
    public static RlColor ColourOf(in Matrix4x4 m) => new(Color.ToByte(m.M41), Color.ToByte(m.M42), Color.ToByte(m.M43), Color.ToByte(m.M44));

    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
