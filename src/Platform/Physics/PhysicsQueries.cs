/*
 * Answers ray and ball queries from the same X/Z grid that the fixed step uses to find pairs. A
 * query first makes sure the grid is current, visits the buckets along its path or under its
 * bounds, and then tests the large colliders, which are kept out of the buckets. Raycast also
 * tries the height fields. Accepts filters by layer and trigger before the exact test in Geometry.
 * Queries share the stamp array, so they must not run at the same time on one world. The static
 * Physics class forwards to the world of Runtime.Current.
 */
using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Rebuilds the grid from the transforms as they are now.</summary>
    public void SyncTransforms() => BuildGrid();

    /// <summary>
    /// A collider moved after this frame's grid was built is still found at its old place, until
    /// the next build or a call to SyncTransforms.
    /// </summary>
    private void EnsureGrid()
    {
        // at most one rebuild a frame for queries, plus one whenever colliders came or went
        if (_membershipChanged || _gridFrame != Runtime.Time.frameCount) BuildGrid();
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: DefaultRaycastLayers has bit 2 clear, so a collider on
    /// layer 2 is refused. For triggers, Collide and Ignore override queriesHitTriggers, and
    /// UseGlobal follows it.
    /// </summary>
    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (c.isTrigger)
        {
            bool hitTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
            if (!hitTriggers) return false;
        }
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        var d = direction / len;
        EnsureGrid();
        // The limit shrinks to each hit found, so later tests accept only something as near or
        // nearer, and the last hit kept is the closest.
        float best = maxDistance;
        Collider? bestC = null;
        Vector3 bestN = default;
        // A collider may lie in several cells. Marking its slot with this query's own number gets
        // it tested once, without clearing the array between queries.
        int stamp = ++_queryStamp;

        // The extent covers only the colliders in the buckets. Clipping to it begins the walk
        // where the ray enters and gives an endless ray an end.
        if (_haveExtent && ClipToExtent(origin, d, best, out float t0, out float t1))
        {
            float cs = cellSize;
            var start = origin + d * t0;
            int ix = CellOf(start.X), iz = CellOf(start.Z);
            int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
            // tMaxX and tMaxZ are the ray distances at which the next cell border is crossed; tDX
            // and tDZ are the distances between borders. With cells of 4, a start at X = 5 and d.X
            // = 0.5, the border is at 8, so tMaxX is t0 + 6 and tDX is 8. An axis the ray does not
            // move along gets infinity and is never stepped.
            float tMaxX = stepX == 0 ? float.PositiveInfinity : t0 + ((stepX > 0 ? (ix + 1) * cs : ix * cs) - start.X) / d.X;
            float tMaxZ = stepZ == 0 ? float.PositiveInfinity : t0 + ((stepZ > 0 ? (iz + 1) * cs : iz * cs) - start.Z) / d.Z;
            float tDX = stepX == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.X);
            float tDZ = stepZ == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.Z);
            for (int guard = 0; guard < 1_000_000; guard++)
            {
                int h = Bucket(ix, iz);
                // A cell outside the dense rectangle has no bucket. The walk passes over it, as
                // the ray may still enter the rectangle further on.
                if (h >= 0)
                {
                    for (int e = _bucketStart[h], end = _bucketStart[h + 1]; e < end; e++)
                    {
                        // A hashed bucket can also hold colliders of other cells. Testing them
                        // early does no harm, since the exact test decides.
                        int j = _entries[e].Slot;
                        if (_stamp[j] == stamp) continue;
                        _stamp[j] = stamp;
                        var c = _colliders[j];
                        if (!Accepts(c, layerMask, q)) continue;
                        if (Geometry.Ray(c.WorldShape, origin, d, best, out float dist, out var n))
                        {
                            best = dist;
                            bestC = c;
                            bestN = n;
                        }
                    }
                }
                float next = MathF.Min(tMaxX, tMaxZ);
                // nothing further along can beat a hit already closer than this cell's far side
                if (next > best || next > t1) break;
                // The nearer border is crossed first. On a tie Z steps now and X in the next
                // round, so the walk moves through a side and not across the corner.
                if (tMaxX < tMaxZ)
                {
                    ix += stepX;
                    tMaxX += tDX;
                }
                else
                {
                    iz += stepZ;
                    tMaxZ += tDZ;
                }
            }
        }

        // Colliders spanning more than LargeCellLimit cells are in no bucket and outside the
        // extent, so they are tested even when the walk was skipped.
        for (int k = 0; k < _large.Count; k++)
        {
            var c = _colliders[_large[k]];
            if (!Accepts(c, layerMask, q)) continue;
            if (Geometry.Ray(c.WorldShape, origin, d, best, out float dist, out var n))
            {
                best = dist;
                bestC = c;
                bestN = n;
            }
        }

        // Height fields register as grounds and are marched by their own Ray. Only their layer is
        // checked here, not isTrigger.
        for (int k = 0; k < _grounds.Count; k++)
        {
            var g = _grounds[k];
            if ((layerMask & (1 << (g.gameObject.layer & 31))) == 0) continue;
            if (g.Ray(origin, d, best, out float dist, out var n) && dist <= best)
            {
                best = dist;
                bestC = g;
                bestN = n;
            }
        }

        // On a miss, hit keeps its default value.
        if (bestC == null) return false;
        hit.collider = bestC;
        hit.distance = best;
        hit.point = origin + d * best;
        hit.normal = bestN;
        return true;
    }

    private bool ClipToExtent(Vector3 o, Vector3 d, float max, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = max;
        // The small margin keeps a ray that runs along a face of the extent from being lost to
        // rounding. Y is clipped as well, so a ray passing above everything skips the walk.
        var mn = _extent.Min - new Vector3(1e-3f);
        var mx = _extent.Max + new Vector3(1e-3f);
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z, hi = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float a = (lo - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Colliders touching a ball, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        EnsureGrid();
        // A segment whose ends meet is a ball, so the probe goes through the same overlap tests as
        // any collider.
        var probe = Shape.Round(center, center, radius);
        var pb = probe.Bounds();
        int stamp = ++_queryStamp;
        int x0 = CellOf(pb.Min.X), x1 = CellOf(pb.Max.X), z0 = CellOf(pb.Min.Z), z1 = CellOf(pb.Max.Z);
        // The long keeps the product from overflowing, as a side can reach about two million
        // cells. With cells of 4 around the origin, radius 100 covers 51 x 51 = 2601 cells and
        // walks them; radius 130 covers 66 x 66 = 4356 and scans the colliders instead.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= 4096)
        {
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int h = Bucket(x, z);
                    if (h < 0) continue;
                    for (int e = _bucketStart[h], end = _bucketStart[h + 1]; e < end; e++)
                    {
                        int j = _entries[e].Slot;
                        if (_stamp[j] == stamp) continue;
                        _stamp[j] = stamp;
                        TestOverlap(_colliders[j], probe, pb, results, layerMask, q);
                    }
                }
        }
        else
        {
            // a ball wider than the grid is worth scanning: test everything once
            for (int j = 0; j < _colliders.Count; j++)
                if (_ix0[j] != int.MaxValue) TestOverlap(_colliders[j], probe, pb, results, layerMask, q);
        }
        // The scan above skips slots whose _ix0 is int.MaxValue, the mark of a large collider, so
        // a large one is added here once. Height fields in _grounds are not searched.
        for (int k = 0; k < _large.Count; k++) TestOverlap(_colliders[_large[k]], probe, pb, results, layerMask, q);
        return results.Count;
    }

    private void TestOverlap(Collider c, in Shape probe, in Aabb pb, List<Collider> results, int layerMask, QueryTriggerInteraction q)
    {
        // The cheap checks come first, so the exact test runs only for colliders whose bounds meet
        // the ball's.
        if (!Accepts(c, layerMask, q) || !pb.Overlaps(c.Bounds)) return;
        if (Geometry.Overlap(probe, c.WorldShape, out _)) results.Add(c);
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        // Runs the full search into a list kept for reuse, then empties it so that it holds on to
        // no colliders.
        bool any = OverlapSphere(center, radius, _overlapScratch, layerMask, q) > 0;
        _overlapScratch.Clear();
        return any;
    }
}

/// <summary>The physics of the current runtime, the way game code calls it.</summary>
public static class Physics
{
    public const int AllLayers = PhysicsWorld.AllLayers;
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    /// <summary>
    /// A mask with the value 4, not a layer number; DefaultRaycastLayers is its complement.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>
    /// Looked up on each use, so gravity and the other settings belong to whichever runtime is
    /// current at the time of the call.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Of(Runtime.Current);

    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, q);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, q);

    /// <summary>
    /// Raycast normalizes the difference, and the length passed beside it ends the ray at the end
    /// point. Equal points give length zero and so no hit.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(start, end - start, out hit, (end - start).Length(), layerMask);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(center, radius, results, layerMask, q);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers) => W.CheckSphere(center, radius, layerMask);

    /// <summary>
    /// Affects the pairs found in the fixed step; the queries go by their layerMask alone.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    public static void SyncTransforms() => W.SyncTransforms();
}
