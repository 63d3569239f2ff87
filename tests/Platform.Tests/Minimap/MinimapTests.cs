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

internal sealed class Vector2Comparer : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
    public int GetHashCode(Vector2 v) => 0;
}
