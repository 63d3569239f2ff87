/*
 * Finds which per-frame callbacks and prefetch hints a behaviour type overrides, by reflection on
 * the first request for the type and from a shared concurrent cache afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Silverback.Platform.Engine;

[Flags]
internal enum Callbacks
{
    /// <summary>
    /// Each value is its own bit, so a type that overrides Update and LateUpdate gets 2 | 4 = 6.
    /// </summary>
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    PrefetchHint = 8,
    PrefetchHintNear = 16,
}

/// <summary>Which per-frame callbacks and prefetch hints a behaviour type overrides; looked up once per type.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    public static Callbacks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Callbacks Compute(Type type)
    {
        var f = Callbacks.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) f |= Callbacks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.Update))) f |= Callbacks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) f |= Callbacks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.PrefetchHint))) f |= Callbacks.PrefetchHint;
        if (Overrides(type, nameof(Behaviour.PrefetchHintNear))) f |= Callbacks.PrefetchHintNear;
        return f;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Behaviour's virtual method, so a method that merely hides it
        // with new doesn't count; an inherited, untouched one still has Behaviour as declaring
        // type.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
