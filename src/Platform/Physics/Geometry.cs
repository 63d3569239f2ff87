/*
 * Supplies the shape maths behind the physics: a collider's form is reduced to a world-space
 * Shape, and the tests work on such values alone, keeping nothing between calls. PhysicsWorld bins
 * shapes by their Bounds, drops distant pairs with Aabb.Overlaps, then asks Overlap for a Contact
 * to push along, while its queries use Ray and Overlap. Both entry points choose a routine by the
 * kinds of shape. RoundBox and RayBox carry the problem into the box's own axes, where a clamp or
 * three slabs suffice, and rotate the answer back to world space.
 */
using System.Numerics;

namespace Silverback.Platform.Physics;

internal struct Aabb
{
    public Vector3 Min, Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// The comparisons include equality, so boxes that merely touch overlap. The exact tests below
    /// also accept a touch of zero depth, and a stricter check here would drop such pairs before
    /// they were reached.
    /// </summary>
    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

internal enum ShapeKind : byte { Round, Box }

/// <summary>
/// A world-space shape. Round is a segment swept by a radius (a sphere when the ends meet,
/// a capsule otherwise); Box is an oriented box.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 P0, P1;     // round: segment ends; box: P0 is the center
    public float Radius;
    public Vector3 Half;       // box half extents
    public Quaternion Rot;     // box rotation

    public static Shape Round(Vector3 a, Vector3 b, float r) => new() { Kind = ShapeKind.Round, P0 = a, P1 = b, Radius = r, Rot = Quaternion.Identity };

    /// <summary>
    /// P1 and Radius stay zero. The box tests read neither, so PhysicsWorld.Push can shift P0 and
    /// P1 together without asking which kind it moves.
    /// </summary>
    public static Shape Box(Vector3 c, Vector3 half, Quaternion rot) => new() { Kind = ShapeKind.Box, P0 = c, Half = half, Rot = rot };

    public readonly Aabb Bounds()
    {
        if (Kind == ShapeKind.Round)
        {
            var r = new Vector3(Radius);
            return new Aabb(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
        }
        // extent of a rotated box: |R| * half
        var m = Matrix4x4.CreateFromQuaternion(Rot);
        // The matrix rows are the box's axes in world space, so one column tells how far the three
        // axes reach along one world axis. A half of (2, 1, 1) turned 90 degrees about Y gives e =
        // (1, 1, 2).
        var e = new Vector3(
            MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
            MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
            MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
        return new Aabb(P0 - e, P0 + e);
    }
}

/// <summary>A touch: the normal points from the first shape to the second; depth is positive.</summary>
internal struct Contact
{
    public Vector3 Normal;
    /// <summary>
    /// Zero when the shapes just touch: PhysicsWorld then records the pair but pushes nothing.
    /// </summary>
    public float Depth;
    public Vector3 Point;
}

internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // A segment with almost no length counts as the point a, which avoids a division by zero.
        // The clamp keeps the result between the ends.
        t = l2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between two segments (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        // s and t are the positions along the first and second segment, 0 to 1. A segment of no
        // length keeps its own at 0, and only the other one is solved, by projecting that point
        // onto it.
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments have a denom near zero and many equally close pairs, so s
                // starts at 0 and t is solved to match it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // t was solved for the unlimited second line. Once it is cut to an end, the old s
                // no longer fits, so s is solved again for that end: (b * t - c) / a, which is -c
                // / a at t = 0 and (b - c) / a at t = 1.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Round)
        {
            var c = ClosestOnSegment(s.P0, s.P1, p, out _);
            var d = p - c;
            float l = d.Length();
            // A point within the radius is its own closest point. Answering that first also keeps
            // a point on the axis, where l is 0, out of the division.
            return l <= s.Radius ? p : c + d / l * s.Radius;
        }
        // The conjugate undoes a rotation only for a unit quaternion, so Rot has to be normalized.
        // The same holds wherever a box is entered this way.
        var inv = Quaternion.Conjugate(s.Rot);
        var local = Vector3.Transform(p - s.P0, inv);
        var q = Vector3.Clamp(local, -s.Half, s.Half);
        return s.P0 + Vector3.Transform(q, s.Rot);
    }

    /// <summary>
    /// Read the contact only after a true result: BoxBox may have written a depth before a later
    /// axis separates the boxes. Callers get a normal from a to b in either order, since a box
    /// given first is tested with the arguments swapped and the normal turned round.
    /// </summary>
    public static bool Overlap(in Shape a, in Shape b, out Contact c)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round) return RoundRound(a, b, out c);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out c);
        if (a.Kind == ShapeKind.Box)
        {
            bool hit = RoundBox(b, a, out c);
            c.Normal = -c.Normal;
            return hit;
        }
        return RoundBox(a, b, out c);
    }

    private static bool RoundRound(in Shape a, in Shape b, out Contact c)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var d = cb - ca;
        float r = a.Radius + b.Radius, l2 = d.LengthSquared();
        c = default;
        if (l2 > r * r) return false;
        float l = MathF.Sqrt(l2);
        // When the two axes meet there is no direction between them, so the push goes along Y
        // instead of dividing by zero.
        c.Normal = l > 1e-6f ? d / l : Vector3.UnitY;
        c.Depth = r - l;
        // The point lies halfway through the overlap. Two spheres of radius 1 with centers 1.5
        // apart give depth 0.5 and a point 1 - 0.25 = 0.75 from the first center.
        c.Point = ca + c.Normal * (a.Radius - c.Depth * 0.5f);
        return true;
    }

    /// <summary>Round vs box; the normal points from the round shape to the box.</summary>
    private static bool RoundBox(in Shape round, in Shape box, out Contact c)
    {
        c = default;
        var inv = Quaternion.Conjugate(box.Rot);
        var a = Vector3.Transform(round.P0 - box.P0, inv);
        var b = Vector3.Transform(round.P1 - box.P0, inv);
        var h = box.Half;
        // alternate closest points between the segment and the box; converges for convex pairs
        var q = Vector3.Clamp(a, -h, h);
        Vector3 p = a;
        for (int i = 0; i < 4; i++)
        {
            p = ClosestOnSegment(a, b, q, out _);
            q = Vector3.Clamp(p, -h, h);
        }
        var d = p - q;
        float l2 = d.LengthSquared();
        // A gap between p and q means the segment's nearest point is outside the box, and the gap
        // gives both direction and depth. Without one there is no direction to normalize, and the
        // faces decide below.
        if (l2 > 1e-12f)
        {
            if (l2 > round.Radius * round.Radius) return false;
            float l = MathF.Sqrt(l2);
            c.Normal = Vector3.Transform(-d / l, box.Rot);
            c.Depth = round.Radius - l;
            c.Point = box.P0 + Vector3.Transform(q, box.Rot);
            return true;
        }
        // the segment point is inside: leave through the nearest face
        var gap = h - Vector3.Abs(p);
        // Depth is the way out of the face plus the radius, so that the whole round shape clears
        // it. With half (1, 1, 1), p = (0.8, 0, 0) and radius 0.5, gap.X is 0.2, the exit is +X
        // and the depth 0.7. A coordinate of exactly 0 counts as positive, or the normal would be
        // zero.
        Vector3 n;
        float depth;
        if (gap.X <= gap.Y && gap.X <= gap.Z) { n = new Vector3(MathF.Sign(p.X) is 0 ? 1 : MathF.Sign(p.X), 0, 0); depth = gap.X; }
        else if (gap.Y <= gap.Z) { n = new Vector3(0, MathF.Sign(p.Y) is 0 ? 1 : MathF.Sign(p.Y), 0); depth = gap.Y; }
        else { n = new Vector3(0, 0, MathF.Sign(p.Z) is 0 ? 1 : MathF.Sign(p.Z)); depth = gap.Z; }
        // n points out of the box toward the round shape; the contact normal goes the other way
        c.Normal = Vector3.Transform(-n, box.Rot);
        c.Depth = depth + round.Radius;
        c.Point = box.P0 + Vector3.Transform(p, box.Rot);
        return true;
    }

    /// <summary>Separating axis test of two oriented boxes; the least overlap gives the push.</summary>
    private static bool BoxBox(in Shape a, in Shape b, out Contact c)
    {
        c = default;
        // Room for three face axes of each box and nine edge cross products; n counts those in
        // use.
        Span<Vector3> axes = stackalloc Vector3[15];
        var ma = Matrix4x4.CreateFromQuaternion(a.Rot);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rot);
        Vector3 a0 = new(ma.M11, ma.M12, ma.M13), a1 = new(ma.M21, ma.M22, ma.M23), a2 = new(ma.M31, ma.M32, ma.M33);
        Vector3 b0 = new(mb.M11, mb.M12, mb.M13), b1 = new(mb.M21, mb.M22, mb.M23), b2 = new(mb.M31, mb.M32, mb.M33);
        axes[0] = a0; axes[1] = a1; axes[2] = a2; axes[3] = b0; axes[4] = b1; axes[5] = b2;
        int n = 6;
        Span<Vector3> aa = stackalloc Vector3[] { a0, a1, a2 };
        Span<Vector3> bb = stackalloc Vector3[] { b0, b1, b2 };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var x = Vector3.Cross(aa[i], bb[j]);
                float l2 = x.LengthSquared();
                // Parallel edges have a cross product near zero, which gives no axis and can't be
                // normalized. The face axes already cover that case.
                if (l2 > 1e-8f) axes[n++] = x / MathF.Sqrt(l2);
            }
        var t = b.P0 - a.P0;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            var ax = axes[i];
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a0, ax)) + a.Half.Y * MathF.Abs(Vector3.Dot(a1, ax)) + a.Half.Z * MathF.Abs(Vector3.Dot(a2, ax));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b0, ax)) + b.Half.Y * MathF.Abs(Vector3.Dot(b1, ax)) + b.Half.Z * MathF.Abs(Vector3.Dot(b2, ax));
            float dist = Vector3.Dot(t, ax);
            // ra and rb are the half widths of the boxes' shadows on this axis. A negative overlap
            // is a gap, and one gap on any axis proves the boxes apart.
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f) return false;
            // prefer face axes a little: edge axes give jittery pushes
            float score = i < 6 ? overlap : overlap * 1.05f;
            // The score only ranks the axes; Depth keeps the unscaled overlap. A face overlap of
            // 1.00 beats an edge overlap of 0.97 (score 1.0185) but loses to one of 0.90 (score
            // 0.945). The axis is flipped where needed to point from a to b.
            if (score < best)
            {
                best = score;
                bestAxis = dist < 0f ? -ax : ax;
                c.Depth = overlap;
            }
        }
        c.Normal = bestAxis;
        c.Point = (ClosestPoint(a, b.P0) + ClosestPoint(b, a.P0)) * 0.5f;
        return true;
    }

    /// <summary>First hit of a ray with a shape at distance in [0, max]; rays starting inside miss.</summary>
    public static bool Ray(in Shape s, Vector3 o, Vector3 d, float max, out float dist, out Vector3 normal)
    {
        // d must have unit length: the round tests leave its length out of their equations, and
        // dist is then in world units. PhysicsWorld.Raycast normalizes it first.
        return s.Kind == ShapeKind.Box ? RayBox(s, o, d, max, out dist, out normal) : RayRound(s, o, d, max, out dist, out normal);
    }

    private static bool RayBox(in Shape s, Vector3 o, Vector3 d, float max, out float dist, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(s.Rot);
        var lo = Vector3.Transform(o - s.P0, inv);
        var ld = Vector3.Transform(d, inv);
        // The ray is inside the box where its stretches between the three pairs of faces overlap.
        // tmin is the latest entry so far, tmax the earliest exit, and the box is missed once they
        // cross. From x = -3 along +X with a half of 1, the X pair gives 2 to 4, so the hit is at
        // 2 with normal -X.
        float tmin = 0f, tmax = max;
        int axis = -1;
        float sign = 0f;
        dist = 0f;
        normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            // The entry face is the negative one unless the ray runs the other way, which the swap
            // below detects.
            float sg = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sg = 1f;
            }
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = sg;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false; // started inside
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        dist = tmin;
        normal = Vector3.Transform(ln, s.Rot);
        return true;
    }

    private static bool RayRound(in Shape s, Vector3 o, Vector3 d, float max, out float dist, out Vector3 normal)
    {
        // capsule intersection after Inigo Quilez; a sphere is the zero-length case
        dist = 0f;
        normal = default;
        float r = s.Radius;
        Vector3 ba = s.P1 - s.P0, oa = o - s.P0;
        float baba = ba.LengthSquared();
        if (baba < 1e-10f) return RaySphere(s.P0, r, o, d, max, out dist, out normal);
        float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
        float a = baba - bard * bard, b = baba * rdoa - baoa * bard, c = baba * oaoa - baoa * baoa - r * r * baba;
        float h = b * b - a * c;
        // a nears zero when the ray runs along the capsule's axis; the side can't then be solved
        // for, and only the end spheres are tried.
        if (h >= 0f && a > 1e-10f)
        {
            float t = (-b - MathF.Sqrt(h)) / a;
            // y is the entry's position along the axis scaled by its squared length, so 0 to baba
            // is the straight side and anything beyond belongs to an end.
            float y = baoa + t * bard;
            if (y > 0f && y < baba)
            {
                // A line enters a convex shape once, so when this entry is behind the start or
                // past max, the ends need no test.
                if (t < 0f || t > max) return false;
                dist = t;
                var p = o + d * t;
                normal = Vector3.Normalize(p - (s.P0 + ba * (y / baba)));
                return true;
            }
        }
        bool h0 = RaySphere(s.P0, r, o, d, max, out float t0, out var n0);
        bool h1 = RaySphere(s.P1, r, o, d, max, out float t1, out var n1);
        if (h0 && (!h1 || t0 <= t1)) { dist = t0; normal = n0; return true; }
        if (h1) { dist = t1; normal = n1; return true; }
        return false;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float dist, out Vector3 normal)
    {
        dist = 0f;
        normal = default;
        var oc = o - c;
        float b = Vector3.Dot(oc, d), cc = oc.LengthSquared() - r * r;
        if (cc < 0f) return false; // inside
        float h = b * b - cc;
        if (h < 0f) return false;
        // The smaller root is the entry. A center 5 ahead with radius 1 gives b = -5, cc = 24 and
        // h = 1, so t = 5 - 1 = 4.
        float t = -b - MathF.Sqrt(h);
        if (t < 0f || t > max) return false;
        dist = t;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }
}
