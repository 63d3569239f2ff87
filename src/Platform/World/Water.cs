using Silverback.Platform.Engine;
using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.World;

/// <summary>
/// A flat sheet of water centred on the object: <see cref="size"/> in X and Z, its surface at
/// the object's Y. Drawn see-through; navigation treats it as ground to stay out of.
/// </summary>
public sealed class Water : Behaviour
{
    protected internal override void OnEnable() => Registry<Water>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<Water>.Of(Runtime).Leave(this);

    public Vector2 size = new(20f, 20f);
    public Color color = new(0.2f, 0.45f, 0.65f, 0.6f);

    /// <summary>How much it shines by itself: 0 for water, 1 for something molten.</summary>
    public float glow;

    public float level => transform.position.Y;

    public bool Contains(float worldX, float worldZ)
    {
        var c = transform.position;
        return MathF.Abs(worldX - c.X) <= size.X * 0.5f && MathF.Abs(worldZ - c.Z) <= size.Y * 0.5f;
    }

    /// <summary>How deep a point is under the surface (0 when above it or outside).</summary>
    public float DepthAt(Vector3 world) => Contains(world.X, world.Z) ? MathF.Max(0f, level - world.Y) : 0f;
}
