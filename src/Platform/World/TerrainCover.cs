using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.World;

/// <summary>What a plant of the ground cover looks like: grass tufts, flowers, pebbles, reeds.</summary>
public enum CoverShape { Tuft, Flower, Pebble, Reed }

/// <summary>One kind of ground cover: its shape, colour, height in metres and its share of the cover.</summary>
public readonly record struct CoverPlant(CoverShape Shape, Color Color, float Height, float Share);

/// <summary>
/// How much a point of the ground takes each cover, 0 to 1: grass for tufts and flowers, bare
/// earth for pebbles, damp ground by the water for reeds. All 0 on rock, sand and water.
/// </summary>
public readonly record struct CoverSoil(float Grass, float Bare, float Damp)
{
    public float For(CoverShape shape) => shape switch
    {
        CoverShape.Pebble => Bare,
        CoverShape.Reed => Damp,
        _ => Grass,
    };
}

/// <summary>
/// What grows over a terrain. The renderer places it from a pattern seeded by
/// <see cref="Seed"/> (never from the game's random numbers), so a place looks the same each
/// time and a run plays the same with or without it.
/// </summary>
public interface ITerrainCover
{
    int Seed { get; }

    /// <summary>Plants on the ground where it is fully grown, a square metre.</summary>
    float Density { get; }

    IReadOnlyList<CoverPlant> Plants { get; }

    /// <summary>The soil at world (x, z), at a height above the terrain's base, with this normal.</summary>
    CoverSoil SoilAt(float worldX, float worldZ, float localHeight, Vector3 normal);
}
