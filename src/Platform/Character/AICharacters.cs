using Silverback.Platform.Engine;

namespace Silverback.Platform.Character;

/// <summary>
/// Lists the AI characters on active objects, in creation order. Fill-a-list style: the
/// list is cleared first, nothing is allocated once it has grown.
/// </summary>
public static class AICharacters
{
    public static void ListCombatEnemies(List<CombatAI> results) => Registry(Runtime.Current).List(results);

    public static void ListAll(List<AICharacter> results) => Registry(Runtime.Current).List(results);

    public static void ListBase(List<BaseAI> results) => Registry(Runtime.Current).List(results);

    internal static AIRegistry Registry(Runtime rt) => rt.GetSystem<AIRegistry>();
}

/// <summary>Awake AI characters of a runtime, kept sorted by creation.</summary>
internal sealed class AIRegistry : EngineSystem
{
    private readonly List<AICharacter> _all = new();

    internal IReadOnlyList<AICharacter> All => _all;

    public void Add(AICharacter c)
    {
        // ids grow with creation; awakening can come out of order (inactive objects)
        int i = _all.Count;
        while (i > 0 && _all[i - 1].InstanceId > c.InstanceId) i--;
        _all.Insert(i, c);
    }

    public void Remove(AICharacter c) => _all.Remove(c);

    public void List<T>(List<T> results) where T : AICharacter
    {
        results.Clear();
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is T t && t.IsAlive && t.gameObject.activeInHierarchy) results.Add(t);
    }
}
