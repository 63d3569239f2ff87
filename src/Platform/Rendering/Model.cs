using Silverback.Platform.Animation;
using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>The shapes a model is built from; each is a unit shape scaled by the part's size.</summary>
public enum PrimitiveKind { Box, Sphere, Cylinder, Cone, Capsule }

/// <summary>
/// What a part is to the procedural poser: limbs swing, the head lifts, the jaw opens.
/// Left and right are the model's own (its +X is right).
/// </summary>
public enum PartRole
{
    None,
    Body,
    Head,
    Jaw,
    ArmLeft,
    ArmRight,
    LegFrontLeft,
    LegFrontRight,
    LegBackLeft,
    LegBackRight,
    Tail,
}

/// <summary>
/// One primitive of a model, in the model's local space (X right, Y up, Z forward).
/// Size is the full extent on each axis: a box's edges, a sphere's diameters (an ellipsoid
/// when they differ), a cylinder's, cone's or capsule's width (X), height (Y) and depth (Z),
/// standing along Y, a cone's tip up.
/// </summary>
public sealed class ModelPart
{
    public PrimitiveKind Kind;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Size = Vector3.One;
    public Color Color = Color.white;
    public PartRole Role;

    /// <summary>
    /// The joint the poser turns the part about, in model space. Unset means the usual joint
    /// for its role: the top of a limb (shoulder, hip), the bottom of a head (neck), the back
    /// top edge of a jaw, the front end of a tail, the centre of anything else.
    /// </summary>
    public Vector3? Pivot;

    public ModelPart() { }

    public ModelPart(PrimitiveKind kind, Vector3 position, Vector3 size, Color color, PartRole role = PartRole.None)
    {
        Kind = kind;
        Position = position;
        Size = size;
        Color = color;
        Role = role;
    }

    /// <summary>The joint in model space: the explicit pivot, else the role's usual joint.</summary>
    public Vector3 JointPosition => Pivot ?? Position + Vector3.Transform(Role switch
    {
        PartRole.ArmLeft or PartRole.ArmRight or PartRole.LegFrontLeft or PartRole.LegFrontRight
            or PartRole.LegBackLeft or PartRole.LegBackRight => new Vector3(0f, Size.Y * 0.5f, 0f),
        PartRole.Head => new Vector3(0f, -Size.Y * 0.5f, 0f),
        PartRole.Jaw => new Vector3(0f, Size.Y * 0.5f, -Size.Z * 0.5f),
        PartRole.Tail => new Vector3(0f, 0f, Size.Z * 0.5f),
        _ => Vector3.Zero,
    }, Rotation);
}

/// <summary>
/// A model as content describes it: a list of primitive parts. Shared between objects of one
/// kind; the renderer caches what it derives from it by <see cref="Version"/>.
/// </summary>
public sealed class Model
{
    public string Name { get; }
    public List<ModelPart> Parts { get; } = new();

    /// <summary>How the poser moves it (a cat gallops, a golem stomps).</summary>
    public PoseStyle Style { get; set; } = BasicPoses.Plain;

    /// <summary>Bumped by content when it edits parts after first use.</summary>
    public int Version { get; private set; }

    public Model(string name) => Name = name;

    public Model Add(PrimitiveKind kind, Vector3 position, Vector3 size, Color color, PartRole role = PartRole.None,
        Quaternion? rotation = null, Vector3? pivot = null)
    {
        Parts.Add(new ModelPart(kind, position, size, color, role) { Rotation = rotation ?? Quaternion.Identity, Pivot = pivot });
        Version++;
        return this;
    }

    public Model Box(Vector3 position, Vector3 size, Color color, PartRole role = PartRole.None) =>
        Add(PrimitiveKind.Box, position, size, color, role);

    public Model Sphere(Vector3 position, Vector3 size, Color color, PartRole role = PartRole.None) =>
        Add(PrimitiveKind.Sphere, position, size, color, role);

    public Model Cylinder(Vector3 position, Vector3 size, Color color, PartRole role = PartRole.None) =>
        Add(PrimitiveKind.Cylinder, position, size, color, role);

    public Model Cone(Vector3 position, Vector3 size, Color color, PartRole role = PartRole.None) =>
        Add(PrimitiveKind.Cone, position, size, color, role);

    public Model Capsule(Vector3 position, Vector3 size, Color color, PartRole role = PartRole.None) =>
        Add(PrimitiveKind.Capsule, position, size, color, role);

    public void MarkChanged() => Version++;

    /// <summary>Highest point of any part above the model's origin (for health bars, labels).</summary>
    public float Height
    {
        get
        {
            float h = 0f;
            for (int i = 0; i < Parts.Count; i++)
                h = MathF.Max(h, Parts[i].Position.Y + MathF.Max(Parts[i].Size.Y, Parts[i].Size.X) * 0.5f);
            return h;
        }
    }
}
