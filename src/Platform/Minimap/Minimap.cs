using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;
using Silverback.Platform.World;

namespace Silverback.Platform.Minimap;

public enum MinimapIconShape { Circle, Triangle, Square, Star }

/// <summary>Puts its object on the minimap. Colour is RGBA in 0..1.</summary>
public sealed class MinimapIcon : Behaviour
{
    public Vector4 color = Vector4.One;
    public MinimapIconShape shape = MinimapIconShape.Circle;
    /// <summary>Relative size; 1 is the standard mark.</summary>
    public float size = 1f;
    /// <summary>Higher draws on top.</summary>
    public int order;
    /// <summary>Kept on the map's edge when out of view (a target to find).</summary>
    public bool clampToEdge;


    protected internal override void OnEnable() => MinimapRegistry.Of(Runtime).Add(this);

    protected internal override void OnDisable() => MinimapRegistry.Of(Runtime).Remove(this);
}

/// <summary>One mark to draw. Map coordinates run 0..1 from the top-left corner, Y down.</summary>
public struct MinimapMark
{
    public MinimapIcon icon;
    public Vector2 position;
    /// <summary>Heading on the map in radians, clockwise from up.</summary>
    public float rotation;
    public Vector4 color;
    public MinimapIconShape shape;
    public float size;
    public int order;
    /// <summary>Out of view and held on the edge.</summary>
    public bool clamped;
    /// <summary>The character the map follows.</summary>
    public bool followed;
}

/// <summary>A water rectangle on the map, as its four corners in map coordinates.</summary>
public struct MinimapArea
{
    public Vector2 a, b, c, d;
}

/// <summary>What part of the world the map shows.</summary>
public readonly struct MinimapView
{
    public MinimapView(Vector2 center, float halfExtent, float rotation)
    {
        Center = center;
        HalfExtent = halfExtent;
        Rotation = rotation;
    }

    /// <summary>World X/Z at the middle of the map.</summary>
    public Vector2 Center { get; }
    /// <summary>World metres from the middle to an edge.</summary>
    public float HalfExtent { get; }
    /// <summary>Radians the world is turned so the followed heading points up (0 = north up).</summary>
    public float Rotation { get; }

    /// <summary>Map coordinates (0..1, Y down; +Z world is up) of a world point.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        float dx = world.X - Center.X, dz = world.Z - Center.Y;
        float c = MathF.Cos(Rotation), s = MathF.Sin(Rotation);
        float rx = dx * c - dz * s, rz = dx * s + dz * c;
        float k = HalfExtent <= 0f ? 0f : 0.5f / HalfExtent;
        return new Vector2(0.5f + rx * k, 0.5f - rz * k);
    }

    /// <summary>The world point (X, Z) under map coordinates: the inverse of <see cref="ToMap"/>.</summary>
    public Vector2 ToWorld(Vector2 map)
    {
        float rx = (map.X - 0.5f) * 2f * HalfExtent, rz = (0.5f - map.Y) * 2f * HalfExtent;
        float c = MathF.Cos(Rotation), s = MathF.Sin(Rotation);
        return new Vector2(Center.X + rx * c + rz * s, Center.Y - rx * s + rz * c);
    }
}

/// <summary>
/// The minimap's settings and the data to draw it: the view that follows the selected
/// character, and the icons in map coordinates. Drawing is the host's.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>World rectangle on X/Z the map may show (usually the terrain's).</summary>
    public Vector2 worldMin = new(-100f);
    public Vector2 worldMax = new(100f);
    /// <summary>1 shows the whole rectangle; 2 shows half its width, and so on.</summary>
    public float zoom = 4f;
    /// <summary>Turn the map so the followed character faces up.</summary>
    public bool rotateWithFollowed;
    /// <summary>Keep the view inside the world rectangle.</summary>
    public bool clampToWorld = true;

    /// <summary>Candidates to follow; <see cref="followIndex"/> picks one (the selected player character).</summary>
    public readonly List<Transform> characters = new();
    public int followIndex;
    /// <summary>When set, wins over the index.</summary>
    public Func<Transform?>? follow;
    /// <summary>Pixels across the picture of the ground.</summary>
    public int pictureSize = 160;

    /// <summary>What a picture is made of.</summary>
    private readonly record struct GroundKey(Terrain? Terrain, int Version, Vector4 Pools);

    private MinimapPicture? _picture;
    private GroundKey _pictured, _paintingKey;
    private Task<MinimapPicture>? _painting;
    private int _revision;


    public Transform? Followed
    {
        get
        {
            var f = follow?.Invoke();
            if (f != null) return f.IsAlive ? f : null;
            if ((uint)followIndex < (uint)characters.Count)
            {
                var t = characters[followIndex];
                return t.IsAlive ? t : null;
            }
            return null;
        }
    }

    /// <summary>Fits the world rectangle to a height field.</summary>
    public void FitTo(HeightField terrain)
    {
        var o = terrain.transform.position;
        worldMin = new Vector2(o.X, o.Z);
        worldMax = worldMin + terrain.size;
    }

    public MinimapView View()
    {
        var size = worldMax - worldMin;
        float half = MathF.Max(size.X, size.Y) * 0.5f / MathF.Max(1e-3f, zoom);
        var target = Followed;
        var center = (worldMin + worldMax) * 0.5f;
        float rot = 0f;
        if (target != null)
        {
            var p = target.position;
            center = new Vector2(p.X, p.Z);
            if (rotateWithFollowed)
            {
                var f = target.forward;
                rot = MathF.Atan2(f.X, f.Z);
            }
        }
        if (clampToWorld)
        {
            var lo = worldMin + new Vector2(half);
            var hi = worldMax - new Vector2(half);
            center.X = lo.X <= hi.X ? Math.Clamp(center.X, lo.X, hi.X) : (worldMin.X + worldMax.X) * 0.5f;
            center.Y = lo.Y <= hi.Y ? Math.Clamp(center.Y, lo.Y, hi.Y) : (worldMin.Y + worldMax.Y) * 0.5f;
        }
        return new MinimapView(center, half, rot);
    }

    /// <summary>The marks of the enabled icons on active objects, bottom to top.</summary>
    public void Collect(List<MinimapMark> results)
    {
        var reg = MinimapRegistry.Of(Runtime);
        Project(View(), reg.Icons, Followed, results);
    }

    /// <summary>
    /// The picture of the ground under the map: the enabled terrain at the middle of its world
    /// rectangle and the pools on it. Made again only when that terrain or its pools change,
    /// on a worker: without <paramref name="wait"/> a picture still being made gives the last
    /// one of the same ground, or null, so a stage's first frame never waits for its map.
    /// </summary>
    public MinimapPicture? Ground(bool wait = true)
    {
        var centre = (worldMin + worldMax) * 0.5f;
        var terrains = Registry<Terrain>.Of(Runtime).Items;
        Terrain? terrain = null;
        for (int i = 0; i < terrains.Count; i++)
            if (terrains[i].Contains(centre.X, centre.Y) && (terrain == null || terrains[i].InstanceId < terrain.InstanceId)) terrain = terrains[i];
        if (terrain == null) return null;
        var pools = Registry<Water>.Of(Runtime).Items;
        // a pool added, moved or resized shows in this sum
        var poolKey = new Vector4(pools.Count, 0f, 0f, 0f);
        for (int i = 0; i < pools.Count; i++)
        {
            var p = pools[i].transform.position;
            poolKey += new Vector4(0f, p.X + pools[i].size.X * 0.37f, p.Y, p.Z + pools[i].size.Y * 0.61f);
        }
        var key = new GroundKey(terrain, terrain.Version, poolKey);
        if (_picture != null && key == _pictured) return _picture;
        if (_painting == null || key != _paintingKey)
        {
            _painting = Paint(terrain, pools, Math.Clamp(pictureSize, 16, 1024), ++_revision);
            _paintingKey = key;
        }
        if (!wait && !_painting.IsCompleted) return _picture != null && _pictured.Terrain == terrain ? _picture : null;
        _picture = _painting.GetAwaiter().GetResult();
        _pictured = key;
        _painting = null;
        return _picture;
    }

    // apart from the caller, so its closure is made only when a picture is
    private static Task<MinimapPicture> Paint(Terrain terrain, IReadOnlyList<Water> pools, int size, int revision)
    {
        var shown = new Water[pools.Count];
        for (int i = 0; i < shown.Length; i++) shown[i] = pools[i];
        return Task.Run(() => MinimapGround.Paint(terrain, shown, size, revision));
    }

    /// <summary>The water areas in map coordinates.</summary>
    public void CollectWater(List<MinimapArea> results)
    {
        results.Clear();
        var view = View();
        var list = NavigationSystem.Of(Runtime).WaterAreas;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.isActiveAndEnabled) continue;
            var t = w.transform;
            var h = w.size * 0.5f;
            results.Add(new MinimapArea
            {
                a = view.ToMap(t.TransformPoint(w.center + new Vector3(-h.X, 0, h.Z))),
                b = view.ToMap(t.TransformPoint(w.center + new Vector3(h.X, 0, h.Z))),
                c = view.ToMap(t.TransformPoint(w.center + new Vector3(h.X, 0, -h.Z))),
                d = view.ToMap(t.TransformPoint(w.center + new Vector3(-h.X, 0, -h.Z))),
            });
        }
    }

    /// <summary>
    /// Pure projection: icons seen through a view. Icons outside the map are left out, unless
    /// they clamp to the edge. Sorted by order, then by creation, so drawing is stable.
    /// </summary>
    public static void Project(in MinimapView view, IReadOnlyList<MinimapIcon> icons, Transform? followed, List<MinimapMark> results)
    {
        results.Clear();
        for (int i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            if (!icon.isActiveAndEnabled) continue;
            var t = icon.transform;
            var m = view.ToMap(t.position);
            bool clamped = false;
            if (m.X < 0f || m.X > 1f || m.Y < 0f || m.Y > 1f)
            {
                if (!icon.clampToEdge) continue;
                // pull toward the middle until it sits on the edge
                var d = m - new Vector2(0.5f);
                float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
                m = new Vector2(0.5f) + d * k;
                clamped = true;
            }
            var f = t.forward;
            results.Add(new MinimapMark
            {
                icon = icon,
                position = m,
                rotation = MathF.Atan2(f.X, f.Z) - view.Rotation,
                color = icon.color,
                shape = icon.shape,
                size = icon.size,
                order = icon.order,
                clamped = clamped,
                followed = followed != null && (t == followed || t.IsChildOf(followed)),
            });
        }
        // insertion sort: the list is small and nearly sorted already, and it is stable
        for (int i = 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].order > x.order)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = x;
        }
    }
}

internal static class TransformExtensions
{
    public static bool IsChildOf(this Transform t, Transform parent)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == parent) return true;
        return false;
    }
}

/// <summary>Enabled icons in creation order.</summary>
internal sealed class MinimapRegistry : EngineSystem
{
    // the icons in creation order as of the last merge; what changed since waits beside it and
    // is merged in one pass at the next read or the frame's end, so a herd's icons switching on
    // or off together cost a sort of the changes, not a scan and an insert each
    private readonly List<MinimapIcon> _icons = new();
    private readonly HashSet<MinimapIcon> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<MinimapIcon> _added = new();
    private readonly List<MinimapIcon> _merged = new();
    private bool _removed;

    public IReadOnlyList<MinimapIcon> Icons
    {
        get
        {
            if (_removed || _added.Count > 0) Merge();
            return _icons;
        }
    }

    public static MinimapRegistry Of(Runtime rt) => rt.GetSystem<MinimapRegistry>();

    public void Add(MinimapIcon icon)
    {
        if (!_members.Add(icon)) return;
        // the usual case, an icon newer than all the others with nothing waiting, goes straight on the end
        if (_added.Count == 0 && !_removed && (_icons.Count == 0 || _icons[^1].InstanceId < icon.InstanceId)) _icons.Add(icon);
        else _added.Add(icon);
    }

    public void Remove(MinimapIcon icon) => _removed |= _members.Remove(icon);

    // at the latest once a frame, so that icons taken off (and an old scene's) are let go even
    // when nothing draws the map
    public override void OnLateUpdate()
    {
        if (_removed || _added.Count > 0) Merge();
    }

    public override void OnSceneUnload() => OnLateUpdate();

    private void Merge()
    {
        // the kept ones in their order; an icon taken off and put back since is kept in its place
        _merged.Clear();
        for (int i = 0; i < _icons.Count; i++)
            if (_members.Contains(_icons[i])) _merged.Add(_icons[i]);
        int kept = _merged.Count;
        _added.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        _icons.Clear();
        int k = 0;
        for (int a = 0; a < _added.Count; a++)
        {
            var icon = _added[a];
            if (!_members.Contains(icon) || (a > 0 && ReferenceEquals(_added[a - 1], icon))) continue;
            while (k < kept && _merged[k].InstanceId < icon.InstanceId) _icons.Add(_merged[k++]);
            if (k < kept && ReferenceEquals(_merged[k], icon)) continue;
            _icons.Add(icon);
        }
        while (k < kept) _icons.Add(_merged[k++]);
        _added.Clear();
        _merged.Clear();
        _removed = false;
    }
}
