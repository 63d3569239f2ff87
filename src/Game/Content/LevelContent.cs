using Silverback.Game.Levels;

namespace Silverback.Game.Content;

/// <summary>
/// Checks that every name a level gives has content behind it: its boss kind and balance, its
/// herds' animals, its stage look. A misspelt name stops the build of the scene with the
/// level and the name, rather than standing in a grey stand-in.
/// </summary>
public static class LevelContent
{
    /// <summary>What is wrong with these levels' names, one line each; empty when all is found.</summary>
    public static List<string> Problems(IEnumerable<LevelInfo> levels)
    {
        var problems = new List<string>();
        foreach (var l in levels)
        {
            if (StageLooks.Find(l.Place) == null) problems.Add($"level {l.Level}: no stage look for the place '{l.Place}'");
            if (l.IsBonus)
            {
                if (l.Herd.Length == 0) problems.Add($"level {l.Level}: a hunt with no herd");
                foreach (var h in l.Herd)
                    if (!Enum.TryParse<HerbivoreKind>(h.Kind, ignoreCase: false, out _) || int.TryParse(h.Kind, out _))
                        problems.Add($"level {l.Level}: no herbivore named '{h.Kind}'");
            }
            else
            {
                if (!Bosses.Kinds.ContainsKey(l.Boss)) problems.Add($"level {l.Level}: no boss kind named '{l.Boss}'");
                if (Balance.ForLevel(l.Level) == null) problems.Add($"level {l.Level}: no boss balance");
            }
        }
        return problems;
    }

    /// <summary>Throws with every problem of the catalogue's levels, if there is any.</summary>
    public static void Check()
    {
        var problems = Problems(LevelCatalogue.Levels);
        if (problems.Count > 0) throw new InvalidOperationException("the level content is broken: " + string.Join("; ", problems));
    }

    /// <summary>The animal a herd names (checked by <see cref="Check"/>).</summary>
    public static HerbivoreKind HerbivoreOf(string kind) => Enum.Parse<HerbivoreKind>(kind, ignoreCase: false);
}
