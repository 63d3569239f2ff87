using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>
/// Shorthands for building bodies out of primitives: capsules laid between two points,
/// tapering limbs that bend about one joint, rows of spikes. Model space: X right, Y up, Z forward.
/// </summary>
internal static class ModelKit
{
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The rotation that turns +Y onto <paramref name="dir"/>.</summary>
    public static Quaternion AlongY(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        float d = Vector3.Dot(Vector3.UnitY, dir);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    /// <summary>A capsule of radius r from a to b (round ends included).</summary>
    public static Model Bone(this Model m, Vector3 a, Vector3 b, float r, Color c, PartRole role = PartRole.None, Vector3? pivot = null)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return m.Add(PrimitiveKind.Sphere, a, new Vector3(2f * r), c, role, pivot: pivot);
        return m.Add(PrimitiveKind.Capsule, (a + b) * 0.5f, new Vector3(2f * r, len + 2f * r, 2f * r), c, role, AlongY(d), pivot);
    }

    /// <summary>
    /// A limb through the given joints, each with its own radius, so it tapers; every piece
    /// turns about the first joint (shoulder or hip).
    /// </summary>
    public static Model Limb(this Model m, PartRole role, Color c, params (Vector3 P, float R)[] joints)
    {
        var pivot = joints[0].P;
        for (int i = 0; i + 1 < joints.Length; i++)
        {
            // the segment carries the mean radius; the next one overlaps it at the joint
            float r = (joints[i].R + joints[i + 1].R) * 0.5f;
            m.Bone(joints[i].P, joints[i + 1].P, r, c, role, pivot);
        }
        return m;
    }

    /// <summary>An ellipsoid, optionally turned, optionally turning about a given joint.</summary>
    public static Model Blob(this Model m, Vector3 at, Vector3 size, Color c, PartRole role = PartRole.None, Quaternion? rotation = null, Vector3? pivot = null) =>
        m.Add(PrimitiveKind.Sphere, at, size, c, role, rotation, pivot);

    /// <summary>A box, optionally turned.</summary>
    public static Model Block(this Model m, Vector3 at, Vector3 size, Color c, PartRole role = PartRole.None, Quaternion? rotation = null, Vector3? pivot = null) =>
        m.Add(PrimitiveKind.Box, at, size, c, role, rotation, pivot);

    /// <summary>A cone from its base centre towards <paramref name="tip"/>.</summary>
    public static Model Spike(this Model m, Vector3 baseAt, Vector3 tip, float baseRadius, Color c, PartRole role = PartRole.None, Vector3? pivot = null)
    {
        var d = tip - baseAt;
        return m.Add(PrimitiveKind.Cone, (baseAt + tip) * 0.5f, new Vector3(2f * baseRadius, d.Length(), 2f * baseRadius), c, role, AlongY(d), pivot);
    }

    /// <summary>A pair of eyes, mirrored across the centre line.</summary>
    public static Model Eyes(this Model m, Vector3 right, float size, Color c, PartRole role = PartRole.Head)
    {
        m.Blob(right, new Vector3(size), c, role);
        return m.Blob(right with { X = -right.X }, new Vector3(size), c, role);
    }

    public static Quaternion Pitch(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    public static Quaternion Yaw(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
    public static Quaternion Roll(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    public static Color Hex(uint rgb) => Color.FromHex(rgb);
}
