using System.Numerics;

namespace Silverback.Platform.Engine;

/// <summary>A perspective camera. The enabled camera tagged "MainCamera" draws the scene.</summary>
public sealed class Camera : Behaviour
{
    protected internal override void OnEnable() => Registry<Camera>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<Camera>.Of(Runtime).Leave(this);

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Higher depth draws on top; the main camera is the enabled one with the highest.</summary>
    public float depth;

    public static Camera? main
    {
        get
        {
            var cams = Registry<Camera>.Of(Runtime.Current).Items;
            Camera? best = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.gameObject.tag != "MainCamera") continue;
                if (best == null || c.depth > best.depth || (c.depth == best.depth && c.InstanceId < best.InstanceId)) best = c;
            }
            return best;
        }
    }

    /// <summary>Any enabled camera with the highest depth (what the window shows); at equal depth one tagged "MainCamera".</summary>
    public static Camera? Rendering(Runtime rt)
    {
        var cams = Registry<Camera>.Of(rt).Items;
        Camera? best = null;
        for (int i = 0; i < cams.Count; i++)
            if (best == null || DrawsOver(cams[i], best)) best = cams[i];
        return best;
    }

    // as a walk in creation order would choose: at equal depth the last tagged one, else the first
    private static bool DrawsOver(Camera c, Camera best)
    {
        if (c.depth != best.depth) return c.depth > best.depth;
        bool mine = c.gameObject.tag == "MainCamera", theirs = best.gameObject.tag == "MainCamera";
        if (mine != theirs) return mine;
        return mine ? c.InstanceId > best.InstanceId : c.InstanceId < best.InstanceId;
    }

    public float Aspect => Runtime.Screen.height == 0 ? 16f / 9f : (float)Runtime.Screen.width / Runtime.Screen.height;

    /// <summary>
    /// Screen point in pixels, origin bottom-left as the common engine reports it; Z is the
    /// distance in front of the camera (negative behind).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Projection().Point(world);

    /// <summary>
    /// The projection as it stands now, read from the camera once: for projecting many points in
    /// one go (the camera's place and turn are worked out through its parents at every read).
    /// </summary>
    public ScreenProjection Projection() => new(this);

    /// <summary>A ray from the camera through a screen point (origin bottom-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        float nx = screen.X / Math.Max(1, Runtime.Screen.width) * 2f - 1f;
        float ny = screen.Y / Math.Max(1, Runtime.Screen.height) * 2f - 1f;
        var dir = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        return (transform.position, Vector3.Transform(dir, transform.rotation));
    }
}

/// <summary>A camera's projection to screen pixels (origin bottom-left; Z the distance in front), taken at one moment.</summary>
public readonly struct ScreenProjection
{
    private readonly Vector3 _eye;
    private readonly Quaternion _inverse;
    private readonly float _tan, _aspect, _width, _height;

    internal ScreenProjection(Camera cam)
    {
        _eye = cam.transform.position;
        _inverse = Quaternion.Inverse(cam.transform.rotation);
        _tan = MathF.Tan(cam.fieldOfView * 0.5f * MathEx.Deg2Rad);
        _aspect = cam.Aspect;
        _width = cam.Runtime.Screen.width;
        _height = cam.Runtime.Screen.height;
    }

    public Vector3 Point(Vector3 world)
    {
        var local = Vector3.Transform(world - _eye, _inverse);
        float z = local.Z;
        float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : MathF.Abs(z);
        float nx = local.X / (zz * _tan * _aspect);
        float ny = local.Y / (zz * _tan);
        return new Vector3((nx + 1f) * 0.5f * _width, (ny + 1f) * 0.5f * _height, z);
    }
}
