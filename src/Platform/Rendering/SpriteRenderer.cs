using Silverback.Platform.Engine;

namespace Silverback.Platform.Rendering;

/// <summary>A flat picture in the world, named like the UI's pictures; tinted by its colour.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public string? sprite;
    public Color color = Color.white;
}
