using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;

namespace Silverback.Platform.Tests.Minimap;

using Minimap = Silverback.Platform.Minimap.Minimap;

public sealed class MinimapTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MinimapIcon Icon(string name, Vector3 at, MinimapIconShape shape = MinimapIconShape.Circle, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var icon = go.AddComponent<MinimapIcon>();
        icon.shape = shape;
        icon.order = order;
        return icon;
    }

    [Fact]
    public void Map_follows_the_selected_gorilla_and_places_icons_around_it()
    {
        var first = Icon("gorilla A", new Vector3(-95, 0, -95), MinimapIconShape.Triangle, order: 10);
        var second = Icon("gorilla B", new Vector3(20, 0, 30), MinimapIconShape.Triangle, order: 10);
        second.transform.rotation = MathEx.Euler(0, 90, 0); // facing +X
        var deer = Icon("deer", new Vector3(30, 0, 30));
        var hidden = Icon("hidden", new Vector3(20, 0, 31));
        hidden.enabled = false;
        var far = Icon("far", new Vector3(90, 0, 30));
        var boss = Icon("boss", new Vector3(20, 0, -90), MinimapIconShape.Star);
        boss.clampToEdge = true;

        var map = new GameObject("minimap").AddComponent<Minimap>();
        map.worldMin = new Vector2(-100);
        map.worldMax = new Vector2(100);
        map.zoom = 5f; // 40 m across
        map.characters.Add(first.transform);
        map.characters.Add(second.transform);
        map.followIndex = 1;

        var marks = new List<MinimapMark>();
        map.Collect(marks);
        Assert.Equal(new[] { "deer", "boss", "gorilla B" }, marks.ConvertAll(m => m.icon.name));
        var me = marks[2];
        Assert.True(me.followed);
        Assert.Equal(new Vector2(0.5f, 0.5f), me.position);
        Assert.Equal(MathF.PI / 2, me.rotation, 4); // facing east: a quarter turn clockwise
        Assert.Equal(0.75f, marks[0].position.X, 4);  // 10 m east of the middle of a 40 m map
        Assert.Equal(0.5f, marks[0].position.Y, 4);
        Assert.True(marks[1].clamped);
        Assert.Equal(new Vector2(0.5f, 1f), marks[1].position); // due south, on the bottom edge

        var lake = new GameObject("lake");
        lake.transform.position = new Vector3(20, 0, 20);
        lake.AddComponent<Silverback.Platform.Navigation.NavWaterArea>().size = new Vector3(8, 1, 4);
        var water = new List<MinimapArea>();
        map.CollectWater(water);
        Assert.Single(water);
        Assert.Equal(new Vector2(0.4f, 0.7f), water[0].a, new Vector2Comparer()); // north-west corner
        Assert.Equal(new Vector2(0.6f, 0.8f), water[0].c, new Vector2Comparer());

        map.followIndex = 0; // near the corner: the view stays inside the world
        Assert.Equal(new Vector2(-80, -80), map.View().Center);
    }

    [Fact]
    public void A_rotating_map_puts_the_followed_heading_up()
    {
        var me = Icon("gorilla", Vector3.Zero, MinimapIconShape.Triangle);
        me.transform.rotation = MathEx.Euler(0, 90, 0);
        var ahead = Icon("ahead", new Vector3(10, 0, 0));
        var map = new GameObject("minimap").AddComponent<Minimap>();
        map.zoom = 5f;
        map.rotateWithFollowed = true;
        map.follow = () => me.transform;
        var marks = new List<MinimapMark>();
        map.Collect(marks);
        Assert.Equal(0f, marks[0].rotation, 4);
        Assert.Equal(0.5f, marks[1].position.X, 4);
        Assert.Equal(0.25f, marks[1].position.Y, 4); // straight up the map
    }
}

public sealed class MinimapRegistryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1, 0)]     // switched on and off one at a time, read after every change
    [InlineData(2, 1)]     // a few changes between reads
    [InlineData(3, 40)]    // many changes between reads, as a herd's icons switching together
    public void Icons_stay_in_creation_order_through_any_mix_of_switching(int seed, int changesPerRead)
    {
        var rnd = new Random(seed);
        var icons = new List<MinimapIcon>();
        for (int i = 0; i < 60; i++)
        {
            var icon = new GameObject("icon" + i).AddComponent<MinimapIcon>();
            icon.enabled = rnd.Next(2) == 0;
            icons.Add(icon);
        }
        var reg = MinimapRegistry.Of(_host.Runtime);
        for (int step = 0; step < 400; step++)
        {
            for (int c = 0; c <= changesPerRead; c++)
            {
                var icon = icons[rnd.Next(icons.Count)];
                if (rnd.Next(3) == 0)
                {
                    // off and on again before any read: it keeps its place
                    icon.enabled = !icon.enabled;
                    icon.enabled = !icon.enabled;
                }
                else
                {
                    icon.enabled = !icon.enabled;
                }
            }
            // one made late joins the end
            if (step % 100 == 99) icons.Add(new GameObject("late" + step).AddComponent<MinimapIcon>());
            var expected = icons.Where(i => i.enabled).ToList();
            Assert.Equal(expected, reg.Icons);
        }
    }
}

public sealed class MinimapGroundTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static readonly Silverback.Platform.Rendering.Color Grass = new(0.2f, 0.6f, 0.2f), Sand = new(0.8f, 0.7f, 0.5f), Blue = new(0.1f, 0.3f, 0.9f);

    /// <summary>A 100 m square, flat at 2 m with a round hollow dipping to 0 m in its north-west (-X, +Z) quarter, and a pool filling it to 1.5 m.</summary>
    private (Silverback.Platform.World.Terrain, Silverback.Platform.World.Water) Stage()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(-50, 0, -50);
        var t = ground.AddComponent<Silverback.Platform.World.Terrain>();
        t.size = new Vector2(100, 100);
        t.bands = [new(1.6f, Sand), new(1e9f, Grass)];
        t.steepNormalY = 0f;
        t.Generate(101, (x, z) => 2f - 2f * MathF.Max(0f, 1f - Vector2.Distance(new Vector2(x, z), new Vector2(25, 75)) / 15f));
        var lake = new GameObject("lake");
        lake.transform.position = new Vector3(-25, 1.5f, 25);
        var w = lake.AddComponent<Silverback.Platform.World.Water>();
        w.size = new Vector2(30, 30);
        w.color = Blue;
        return (t, w);
    }

    [Fact]
    public void The_picture_shows_the_ground_in_its_colours_and_the_pool_where_it_lies_north_up()
    {
        var (terrain, lake) = Stage();
        var map = new GameObject("minimap").AddComponent<Minimap>();
        map.worldMin = new Vector2(-50);
        map.worldMax = new Vector2(50);
        map.pictureSize = 100;
        var pic = map.Ground()!;
        // the pool's middle: 25 m west and north of the middle, so up and to the left
        var pool = pic.At(25, 25);
        Assert.True(pool.b > 0.5f && pool.b > pool.g * 1.5f, $"pool pixel {pool}");
        // flat grass elsewhere, lit as a level field is
        var field = pic.At(75, 75);
        Assert.True(field.g > field.r * 2f && field.g > field.b * 2f, $"field pixel {field}");
        // no water where the ground stands above the pool's surface, inside its square
        var corner = pic.At(12, 12);
        Assert.True(corner.b < 0.3f, $"dry corner {corner}");
        Assert.Equal(new Vector2(0.25f, 0.25f), pic.ToUv(new Vector2(-25, 25)));

        // made once; made again when the ground changes
        Assert.Same(pic, map.Ground());
        terrain.MarkChanged();
        var again = map.Ground()!;
        Assert.NotSame(pic, again);
        Assert.NotEqual(pic.Revision, again.Revision);
        // and when a pool moves
        lake.transform.position += new Vector3(0f, 0.1f, 0f);
        Assert.NotSame(again, map.Ground());

        // a shallow sheet on flat ground is water all over, pale only at its edge
        var puddle = new GameObject("puddle");
        puddle.transform.position = new Vector3(25, 2.15f, -25);
        var sheet = puddle.AddComponent<Silverback.Platform.World.Water>();
        sheet.size = new Vector2(20, 20);
        sheet.color = Blue;
        var withPuddle = map.Ground()!;
        Assert.True(withPuddle.At(75, 75).b > 0.6f, $"puddle middle {withPuddle.At(75, 75)}");
        Assert.True(withPuddle.At(65, 75).b > withPuddle.At(75, 75).b, "the puddle's edge is paler than its middle");
    }

    [Fact]
    public void Without_waiting_the_picture_comes_from_a_worker_and_then_stays_as_it_is()
    {
        var (terrain, _) = Stage();
        var map = new GameObject("minimap").AddComponent<Minimap>();
        map.worldMin = new Vector2(-50);
        map.worldMax = new Vector2(50);
        map.pictureSize = 100;
        // the first frames may find it still being made: nothing, never a half-painted picture
        var first = map.Ground(wait: false);
        Assert.True(first == null || first.Size == 100);
        var ready = map.Ground()!;
        Assert.Equal(MinimapGround.Paint(terrain, [], 100, 0).Rgba.Length, ready.Rgba.Length);
        Assert.Same(ready, map.Ground(wait: false));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) map.Ground(wait: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // a changed ground shows the last picture of it until the new one is ready
        terrain.MarkChanged();
        var meanwhile = map.Ground(wait: false);
        Assert.True(meanwhile == ready || meanwhile!.Revision > ready.Revision);
        Assert.NotSame(ready, map.Ground());
    }

    [Fact]
    public void The_view_turns_map_points_back_into_the_world()
    {
        var view = new MinimapView(new Vector2(10, -20), 30f, 0.7f);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(25, 3, -40), new Vector3(-5, 0, 7) })
        {
            var back = view.ToWorld(view.ToMap(p));
            Assert.Equal(new Vector2(p.X, p.Z), back, new Vector2Comparer());
        }
    }
}

internal sealed class Vector2Comparer : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
    public int GetHashCode(Vector2 v) => 0;
}
