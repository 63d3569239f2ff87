using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Rendering;

/// <summary>
/// A tiled background pattern with a texture offset (in tiles) that the host honours: a
/// behaviour moves the offset and the pattern slides. Drawn behind the scene while active.
/// </summary>
public sealed class ScrollingBackground : Behaviour
{
    protected internal override void OnEnable() => Registry<ScrollingBackground>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<ScrollingBackground>.Of(Runtime).Leave(this);

    public Color color = new(0.1f, 0.2f, 0.12f);
    public Color accent = new(0.16f, 0.3f, 0.18f);
    /// <summary>Tiles across the screen's height.</summary>
    public float tiles = 6f;
    public Vector2 mainTextureOffset;
}
