using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Platform.Engine;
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
        var w = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(x, y, z)) * Matrix4x4.CreateTranslation(3f, -2f, 7f);
        var rl = RlMath.ToRaylib(w);
        // Raylib multiplies column vectors: back to System.Numerics' row-vector form to apply it
        var asRows = Matrix4x4.Transpose(rl);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -0.5f, 0.5f) })
        {
            var expected = RlMath.Mirror(Vector3.Transform(p, w));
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
        var point = go.transform.position + go.transform.forward * 10f + go.transform.right * 3f;

        var fwd = go.transform.forward;
        var rlCam = new Camera3D(RlMath.Mirror(go.transform.position), RlMath.Mirror(go.transform.position + fwd), RlMath.Mirror(go.transform.up), cam.fieldOfView, CameraProjection.Perspective);
        var screen = Raylib.GetWorldToScreenEx(RlMath.Mirror(point), rlCam, 1280, 720);
        var expected = cam.WorldToScreenPoint(point);
        Assert.True(screen.X > 640f, "a point to the camera's right drew on the left");
        Assert.Equal(expected.X, screen.X, 1f);
        Assert.Equal(720f - expected.Y, screen.Y, 1f);
    }
}

public sealed class TerrainMeshTests
{
    [Fact]
    public void Sampled_height_lies_on_the_drawn_triangles()
    {
        using var host = new HeadlessHost();
        var t = new GameObject(host.Runtime, "T").AddComponent<Terrain>();
        t.transform.position = new Vector3(-20f, 1.5f, 5f);
        t.size = new Vector2(40f, 30f);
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
                    Assert.True(MathF.Abs(Vector3.Dot(n, face)) > 0.9999f, "normal of another triangle");
                }
    }
}
