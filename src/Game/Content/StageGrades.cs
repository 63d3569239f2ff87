/*
 * Picks a stage's colour grade by looking up the text of its look's Place in a fixed table. The
 * table is filled once, when the class is initialised, and only read afterwards; StageBuilder
 * stores the result in the render settings of the stage's sky.
 */
using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>
/// Each place's colour grade, by the place's name: the mood laid over its ground, plants, water
/// and sky. The creatures are not graded: they keep their own colours, and the silver gorilla
/// stays silver under every stage.
/// </summary>
public static class StageGrades
{
    /// <summary>
    /// The last three numbers default to zero, so a row such as "Open grassland" passes a third
    /// argument of all zeros.
    /// </summary>
    private static ColorGrade G(float r, float g, float b, float saturation, float lr = 0f, float lg = 0f, float lb = 0f) =>
        new(new Color(r, g, b), saturation, new Color(lr, lg, lb, 0f));

    /// <summary>
    /// Ordinal keys must match Place exactly, case and spaces included. A key repeated here would
    /// silently replace the earlier row, since indexer entries overwrite instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, ColorGrade> ByPlace = new(StringComparer.Ordinal)
    {
        ["Savanna"] = G(1.03f, 1f, 0.95f, 1.08f, 0.02f, 0.01f, 0f),
        ["Pine forest"] = G(0.98f, 1f, 1.02f, 0.94f, 0f, 0.005f, 0.015f),
        ["Jungle"] = G(0.97f, 1.03f, 0.98f, 1.08f, 0f, 0.015f, 0.008f),
        ["Open grassland"] = G(1.01f, 1.02f, 1f, 1.1f),
        ["River delta"] = G(0.99f, 1.01f, 1.03f, 1.04f, 0.01f, 0.015f, 0.02f),
        ["Mangrove swamp"] = G(1f, 1.02f, 0.92f, 0.8f, 0.015f, 0.02f, 0f),
        ["Moonlit forest"] = G(0.92f, 0.97f, 1.08f, 0.8f, 0f, 0.008f, 0.03f),
        ["Elephant grassland"] = G(1.05f, 0.99f, 0.92f, 1.05f, 0.025f, 0.01f, 0f),
        ["Mesa scrubland"] = G(1.03f, 1f, 0.96f, 1.06f, 0.01f, 0.005f, 0f),
        ["Volcanic badlands"] = G(1.06f, 0.97f, 0.92f, 1.12f, 0.02f, 0f, 0f),
        ["Toxic quarry"] = G(0.97f, 1.04f, 0.95f, 0.84f, 0f, 0.02f, 0f),
        ["Jungle meadow"] = G(0.98f, 1.03f, 0.99f, 1.12f, 0f, 0.01f, 0.005f),
        ["Blighted highlands"] = G(1f, 0.96f, 1.04f, 0.86f, 0.01f, 0f, 0.02f),
        ["Red canyon"] = G(1.04f, 0.99f, 0.95f, 1.08f, 0.015f, 0.005f, 0f),
        ["Poison bog"] = G(0.97f, 1.04f, 0.94f, 0.84f, 0.01f, 0.02f, 0f),
        ["Bamboo grassland"] = G(1f, 1.01f, 1f, 0.9f, 0.03f, 0.03f, 0.03f),
        ["Cursed pass"] = G(0.96f, 1f, 1.04f, 0.84f, 0f, 0.005f, 0.015f),
        ["Prehistoric valley"] = G(1.03f, 1f, 0.95f, 1.05f, 0.015f, 0.01f, 0f),
        ["Goblin wasteland"] = G(1f, 0.95f, 1.06f, 0.94f, 0.01f, 0f, 0.03f),
    };

    /// <summary>
    /// An unlisted place gets ColorGrade.None without an error, so renaming a place means renaming
    /// its key too.
    /// </summary>
    public static ColorGrade For(StageLook look) => ByPlace.GetValueOrDefault(look.Place, ColorGrade.None);
}
