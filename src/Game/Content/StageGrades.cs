using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>
/// Each place's colour grade, by the place's name: the mood laid over the whole picture. The
/// gains stay within a few per cent of white, so the gorillas keep their own colours (the moonlit
/// forest, whose light is already blue, takes none); the
/// mood is mostly in the saturation and the lift of the shadows.
/// </summary>
public static class StageGrades
{
    private static ColorGrade G(float r, float g, float b, float saturation, float lr = 0f, float lg = 0f, float lb = 0f) =>
        new(new Color(r, g, b), saturation, new Color(lr, lg, lb, 0f));

    private static readonly Dictionary<string, ColorGrade> ByPlace = new(StringComparer.Ordinal)
    {
        ["Savanna"] = G(1.015f, 1.0f, 0.975f, 1.08f, 0.0135f, 0.01f, 0.0065f),
        ["Pine forest"] = G(0.99f, 1.0f, 1.01f, 0.94f, 0.0043f, 0.0061f, 0.0096f),
        ["Jungle"] = G(0.985f, 1.015f, 0.99f, 1.16f, 0.005f, 0.0102f, 0.0078f),
        ["Open grassland"] = G(1.005f, 1.01f, 1.0f, 1.1f, 0.0f, 0.0f, 0.0f),
        ["River delta"] = G(0.995f, 1.005f, 1.015f, 1.04f, 0.0132f, 0.015f, 0.0168f),
        ["Mangrove swamp"] = G(1.0f, 1.01f, 0.975f, 0.8f, 0.0128f, 0.0146f, 0.0076f),
        ["Moonlit forest"] = G(0.99f, 1.0f, 1.0f, 0.82f, 0.006f, 0.008f, 0.012f),
        ["Elephant grassland"] = G(1.02f, 0.995f, 0.975f, 1.05f, 0.0163f, 0.0111f, 0.0076f),
        ["Mesa scrubland"] = G(1.015f, 1.0f, 0.98f, 1.06f, 0.0067f, 0.005f, 0.0033f),
        ["Volcanic badlands"] = G(1.0f, 0.99f, 0.99f, 1.04f, 0.0104f, 0.0065f, 0.0065f),
        ["Toxic quarry"] = G(0.99f, 1.015f, 0.985f, 0.84f, 0.0043f, 0.0113f, 0.0043f),
        ["Jungle meadow"] = G(0.99f, 1.015f, 0.995f, 1.12f, 0.0033f, 0.0067f, 0.005f),
        ["Blighted highlands"] = G(1.0f, 0.985f, 1.015f, 0.86f, 0.01f, 0.0065f, 0.0135f),
        ["Red canyon"] = G(1.01f, 0.995f, 0.99f, 1.04f, 0.008f, 0.0065f, 0.005f),
        ["Poison bog"] = G(0.99f, 1.015f, 0.98f, 0.84f, 0.01f, 0.0135f, 0.0065f),
        ["Bamboo grassland"] = G(1.0f, 1.005f, 1.0f, 0.9f, 0.03f, 0.03f, 0.03f),
        ["Cursed pass"] = G(0.985f, 1.0f, 1.015f, 0.84f, 0.0043f, 0.0061f, 0.0096f),
        ["Prehistoric valley"] = G(1.015f, 1.0f, 0.98f, 1.05f, 0.0107f, 0.0089f, 0.0054f),
        ["Goblin wasteland"] = G(1.0f, 0.98f, 1.02f, 0.94f, 0.0122f, 0.0087f, 0.0192f),
    };

    public static ColorGrade For(StageLook look) => ByPlace.GetValueOrDefault(look.Place, ColorGrade.None);
}
