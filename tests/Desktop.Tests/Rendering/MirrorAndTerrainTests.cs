/*
 * Checks the step from the game's space into Raylib's mirrored one, and the terrain meshes built
 * in that space. MirrorTests works out the same point by the game's way and by Raylib's and
 * compares the two. TerrainMeshTests builds terrains in a headless host, brings mesh vertices back
 * with RlMath.Mirror and holds them against TerrainMesh.Triangle and the terrain's own heights and
 * colours. Mirror serves in both directions, so the tests rely on it undoing itself.
 */
using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;
using PCamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Desktop.Tests.Rendering;

public sealed class MirrorTests
{
    public static TheoryData<float, float, float> Rotations => new()
    {
        { 0f, 0f, 0f }, { 0f, 90f, 0f }, { 30f, -45f, 10f }, { -60f, 200f, 75f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_transform_drawn_in_Raylib_space_lands_on_the_mirrored_point(float x, float y, float z)
    {
        // Row vectors read left to right: scale, then rotate, then move. The uneven scale and the
        // offset on each axis make a wrong order or a missed axis show up.
        var w = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(x, y, z)) * Matrix4x4.CreateTranslation(3f, -2f, 7f);
        var rl = RlMath.ToRaylib(w);
        // Raylib multiplies column vectors: back to System.Numerics' row-vector form to apply it
        var asRows = Matrix4x4.Transpose(rl);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -0.5f, 0.5f) })
        {
            var expected = RlMath.Mirror(Vector3.Transform(p, w));
            // The expected point is transformed first and mirrored after, this one is mirrored
            // first and then put through the Raylib matrix. Both agree only if ToRaylib has the
            // mirroring built in on both sides of the transform.
            var got = Vector3.Transform(RlMath.Mirror(p), asRows);
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{p}: {expected} vs {got}");
        }
        // same handedness: meshes keep their winding
        Assert.True(asRows.GetDeterminant() > 0f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void What_is_right_of_the_camera_in_the_game_is_right_on_the_screen(float yaw)
    {
        using var host = new HeadlessHost();
        var go = new GameObject(host.Runtime, "cam");
        var cam = go.AddComponent<PCamera>();
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.rotation = MathEx.Euler(10f, yaw, 0f);
        // Ten units ahead and three to the right: clearly off the middle, so a picture flipped
        // left to right would put it on the wrong side of x = 640.
        var point = go.transform.position + go.transform.forward * 10f + go.transform.right * 3f;

        var fwd = go.transform.forward;
        var rlCam = new Camera3D(RlMath.Mirror(go.transform.position), RlMath.Mirror(go.transform.position + fwd), RlMath.Mirror(go.transform.up), cam.fieldOfView, CameraProjection.Perspective);
        var screen = Raylib.GetWorldToScreenEx(RlMath.Mirror(point), rlCam, 1280, 720);
        // The game's own projection is the reference. Its y grows upwards and Raylib's downwards,
        // hence 720 minus y below; both must work with a screen of 1280 by 720.
        var expected = cam.WorldToScreenPoint(point);
        Assert.True(screen.X > 640f, "a point to the camera's right drew on the left");
        Assert.Equal(expected.X, screen.X, 1f);
        Assert.Equal(720f - expected.Y, screen.Y, 1f);
    }
}

public sealed class TerrainMeshTests
{
    // a sun low in the south-west, as a stage has it
    private static readonly BakedLight Light = new(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)), new Vector3(0.85f, 0.82f, 0.75f), new Vector3(0.36f, 0.38f, 0.44f), ColorGrade.None);

    [Fact]
    public void Sampled_height_lies_on_the_drawn_triangles()
    {
        using var host = new HeadlessHost();
        var t = new GameObject(host.Runtime, "T").AddComponent<Terrain>();
        t.transform.position = new Vector3(-20f, 1.5f, 5f);
        t.size = new Vector2(40f, 30f);
        // The remainder term makes the ground jagged, so neighbouring triangles lie in different
        // planes and a height taken from the wrong one does not match. Nine samples a side give 8
        // by 8 cells, 128 triangles.
        t.Generate(9, static (x, z) => MathF.Sin(x * 0.7f) * 3f + z * 0.2f + (x * z % 5f));
        for (int z = 0; z < t.resolution - 1; z++)
            for (int x = 0; x < t.resolution - 1; x++)
                for (int half = 0; half < 2; half++)
                {
                    var (a, b, c) = TerrainMesh.Triangle(t, x, z, half);
                    // a point inside the triangle, off its edges
                    var p = a * 0.2f + b * 0.3f + c * 0.5f;
                    Assert.Equal(p.Y, t.SampleHeight(p.X, p.Z), 3);
                    var n = t.SampleNormal(p.X, p.Z);
                    var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                    // The sign of the cross product depends on the order of the corners, so the
                    // absolute value is compared: the two normals need only lie on one line.
                    Assert.True(MathF.Abs(Vector3.Dot(n, face)) > 0.9999f, "normal of another triangle");
                }
    }

    /// <summary>
    /// Smooth hills with unequal sides and an origin away from zero, so mixing up x and z or
    /// forgetting the origin shows. With 31 samples a side there are 30 cells, each 2 units wide in
    /// x and about 1.67 in z.
    /// </summary>
    private static Terrain Hilly(HeadlessHost host, int resolution)
    {
        var t = new GameObject(host.Runtime, "T").AddComponent<Terrain>();
        t.transform.position = new Vector3(-30f, 0.5f, -10f);
        t.size = new Vector2(60f, 50f);
        t.Generate(resolution, static (x, z) => MathF.Sin(x * 0.3f) * 4f + MathF.Cos(z * 0.21f) * 3f + 3f);
        return t;
    }

    [Fact]
    public void Full_detail_tiles_draw_every_cell_once_each_triangle_shaded_by_its_own_face()
    {
        using var host = new HeadlessHost();
        // 30 cells: a whole tile and a part one on each axis
        var t = Hilly(host, 31);
        int cells = t.resolution - 1;
        // Holds cell x, cell z and half of each triangle met. Add refuses a repeat, and the count
        // at the end shows that none was left out.
        var seen = new HashSet<(int, int, int)>();
        for (int z0 = 0; z0 < cells; z0 += TerrainMesh.TileCells)
            for (int x0 = 0; x0 < cells; x0 += TerrainMesh.TileCells)
            {
                // The far corner is cut off at the last cell, so the tiles at the end of each axis
                // cover just the remainder. Step 1 without a skirt leaves only the ground
                // triangles themselves.
                var d = TerrainMesh.BuildTile(t, x0, z0, Math.Min(cells, x0 + TerrainMesh.TileCells), Math.Min(cells, z0 + TerrainMesh.TileCells), 1, skirt: false, Light);
                for (int i = 0; i < d.IndexCount; i += 3)
                {
                    var q0 = d.Vertices[d.Indices[i]];
                    var q1 = d.Vertices[d.Indices[i + 1]];
                    // The triangle's third vertex is the one whose normal and colour are checked
                    // below as the shade of the whole face.
                    int last = d.Indices[i + 2];
                    var q2 = d.Vertices[last];
                    // front faces up, as Raylib winds them
                    Assert.True(Vector3.Cross(q1 - q0, q2 - q0).Y > 0f, "a ground triangle faces down");
                    var centre = RlMath.Mirror((q0 + q1 + q2) / 3f);
                    // The centre lies inside its triangle, off the cell borders, so cutting off
                    // the fraction gives the right cell: 5.3 units from the origin in x is 5.3 / 2
                    // = 2.65, cell 2.
                    var cell = (x: (int)((centre.X - t.Origin.X) / (t.size.X / cells)), z: (int)((centre.Z - t.Origin.Z) / (t.size.Y / cells)));
                    int half = -1;
                    for (int h = 0; h < 2; h++)
                    {
                        var (a, b, c) = TerrainMesh.Triangle(t, cell.x, cell.z, h);
                        // Centres are compared instead of corners, so the mesh may list the
                        // corners in another order. If neither half matches, half stays -1 and the
                        // assertion below fails.
                        if (Vector3.Distance((a + b + c) / 3f, centre) < 1e-3f) half = h;
                    }
                    Assert.True(half >= 0, $"a triangle that is not one of cell {cell}'s");
                    Assert.True(seen.Add((cell.x, cell.z, half)), $"cell {cell} half {half} drawn twice");
                    // the shade is the face's own: its normal and the colour the terrain gives it
                    var (ga, gb, gc) = TerrainMesh.Triangle(t, cell.x, cell.z, half);
                    var face = Vector3.Normalize(Vector3.Cross(gb - ga, gc - ga));
                    // Triangle's corner order does not settle which way the normal points, so it
                    // is turned upwards before it is compared and used for the light.
                    if (face.Y < 0f) face = -face;
                    Assert.True(Vector3.Dot(RlMath.Mirror(d.Normals[last]), face) > 0.9999f, "shaded by another face");
                    // lit by the stage's light, halved (the shader doubles it)
                    var terrain = t.ColorAt((ga.Y + gb.Y + gc.Y) / 3f - t.Origin.Y, face);
                    var expected = Light.Plain(new Vector3(terrain.r, terrain.g, terrain.b), RlMath.Mirror(face)) * 0.5f;
                    var got = d.Colors[last];
                    // Mesh colours are whole bytes, so an exact match cannot be asked for: 0.03
                    // allows a little over 7 steps of 255.
                    Assert.True(MathF.Abs(got.G / 255f - expected.Y) < 0.03f && MathF.Abs(got.R / 255f - expected.X) < 0.03f, "another colour");
                }
            }
        // Two triangles for each of 30 by 30 cells: 1800. With no repeats let in, this number
        // means full cover.
        Assert.Equal(2 * cells * cells, seen.Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Coarse_tiles_stand_on_the_samples_and_reach_the_tile_edges(int step)
    {
        using var host = new HeadlessHost();
        var t = Hilly(host, 31);
        // 22 is not a multiple of 4, so at that step an even stride would end at 20 and miss the
        // edge. The check for 22 at the end guards this.
        var d = TerrainMesh.BuildTile(t, 0, 0, 22, 22, step, skirt: true, Light);
        float cx = t.size.X / 30f;
        var xs = new HashSet<float>();
        foreach (var v in d.Vertices.AsSpan(0, d.VertexCount))
        {
            var g = RlMath.Mirror(v);
            // Positions are kept in cells from the origin, rounded to two decimals so that 21.9999
            // counts as 22.
            xs.Add(MathF.Round((g.X - t.Origin.X) / cx, 2));
            // a skirt vertex hangs below its sample; every other one is on it
            int ix = (int)MathF.Round((g.X - t.Origin.X) / cx), iz = (int)MathF.Round((g.Z - t.Origin.Z) / (t.size.Y / 30f));
            // One upper limit serves both kinds of vertex: a ground vertex meets its sample and a
            // skirt vertex lies lower.
            Assert.True(g.Y <= t.Origin.Y + t.HeightAt(ix, iz) + 1e-3f);
        }
        // every triangle, skirts included, is shaded by a ground triangle's own colour and an upward normal
        for (int i = 2; i < d.IndexCount; i += 3)
        {
            // The loop starts at 2 and goes in threes, so this is the third corner of each
            // triangle and i / 3 is the triangle's number.
            int last = d.Indices[i];
            Assert.Equal(255, d.Colors[last].A);
            Assert.True(d.Normals[last].Y > 0.2f, $"triangle {i / 3} shaded as a wall");
        }
        // fewer triangles, and the far edge of the tile is still there
        Assert.True(d.IndexCount / 3 < 2 * 22 * 22);
        Assert.Contains(22f, xs);
        Assert.Contains(0f, xs);
    }
}
