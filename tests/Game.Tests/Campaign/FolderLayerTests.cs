/*
 * Reads the game's assembly by reflection and fails when a type uses a type from a folder that its
 * own folder may not read. A folder here is the first part of the namespace after Silverback.Game,
 * so the namespace counts and not the place on disk. TypesUsedBy gathers types from signatures
 * and, through TypesInCode, from method bodies; Allowed then judges each pair of folders. Breaches
 * are collected in a sorted set before the assertion, so one run lists them all.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Silverback.Game.Tests.Campaign;

/// <summary>The game's folders read one another only as README's layer picture shows.</summary>
public class FolderLayerTests
{
    /// <summary>
    /// The brackets cannot occur in a namespace, so this name cannot clash with a real folder.
    /// </summary>
    private const string Root = "(root)";
    private static readonly string[] Bottom = ["Levels", "Progress", "Analytics", "Animation", Root];

    /// <summary>What each folder may read besides itself and the bottom row (the bottom row reads nothing but the root).</summary>
    private static readonly Dictionary<string, string[]> Reads = new()
    {
        ["Session"] = ["Combat", "Animals", "Camera", "Menu", "Ads"],
        ["Combat"] = ["Session", "Animals", "Camera", "Menu", "Ads"],
        ["Animals"] = ["Combat"],
        ["Camera"] = ["Session"],
        ["Ads"] = ["Session", "Menu"],
        ["Menu"] = ["Ads"],
        ["Autoplay"] = ["Session", "Combat", "Animals", "Camera", "Menu", "Ads"],
        ["Content"] = ["Session", "Combat", "Animals", "Camera", "Menu", "Ads"],
    };

    [Fact]
    public void Each_folder_reads_only_what_the_layer_picture_allows()
    {
        var game = typeof(GameActions).Assembly;
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        // Nested types are included and carry the namespace of the type around them, so the
        // classes made for lambdas are checked under the right folder.
        foreach (var type in game.GetTypes())
        {
            string from = Folder(type);
            if (from.Length == 0) continue;
            foreach (var used in TypesUsedBy(type))
            {
                if (used.Assembly != game) continue;
                string to = Folder(used);
                if (to.Length > 0 && to != from && !Allowed(from, to)) wrong.Add($"{from} -> {to}: {type.FullName} uses {used.FullName}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static bool Allowed(string from, string to)
    {
        // The caller has already passed over uses within one folder, so for the root itself this
        // allows nothing.
        if (Array.IndexOf(Bottom, from) >= 0) return to == Root;
        // A folder missing from the table may read only the bottom row. Animals may read Combat
        // and Levels, for example, but not Menu.
        return Array.IndexOf(Bottom, to) >= 0 || (Reads.TryGetValue(from, out var more) && Array.IndexOf(more, to) >= 0);
    }

    private static string Folder(Type t)
    {
        var ns = t.Namespace ?? "";
        if (ns == "Silverback.Game") return Root;
        // the compiler's own helpers belong to no folder
        if (!ns.StartsWith("Silverback.Game.", StringComparison.Ordinal)) return "";
        // "Silverback.Game.Camera" leaves "Camera", and anything after a further dot is cut off,
        // so subfolders count as their top folder.
        var rest = ns["Silverback.Game.".Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the pass over the type that declares them.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The types a type names: in its signatures and in the code of its methods.</summary>
    private static IEnumerable<Type> TypesUsedBy(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            // Stopping at a type already found also ends the recursion. A List<Model[]> adds the
            // list, then the array, then Model.
            if (t == null || !found.Add(t)) return;
            if (t.HasElementType) Add(t.GetElementType());
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
                foreach (var a in t.GetGenericArguments()) Add(a);
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            foreach (var t in TypesInCode(m)) Add(t);
        }
        return found;
    }

    /// <summary>
    /// Keys are signed 16-bit values, so two-byte codes are negative: ceq, bytes FE 01, is stored
    /// under -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types the body of a method reaches through its tokens (calls, fields, new objects, casts).</summary>
    private static IEnumerable<Type> TypesInCode(MethodBase m)
    {
        var il = m.GetMethodBody()?.GetILAsByteArray();
        // Abstract methods have no body, so there is nothing to read.
        if (il == null) yield break;
        // Tokens in generic code may refer to type parameters, which the resolver can place only
        // when given these arguments.
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        // The header has no step because instructions differ in length: i moves past the opcode,
        // then past its operand. One wrong size would make every later byte be misread.
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // A switch holds a 4-byte count and 4 bytes per target, so three targets take 16
            // bytes. The default of 4 covers tokens, long branches and 32-bit numbers.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                try
                {
                    member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                    // a token of an open generic context the resolver cannot place: nothing of ours to find there
                }
                // Type is tested first because a nested type also has a declaring type, and would
                // otherwise be reported as its owner.
                if (member is Type t) yield return t;
                else if (member?.DeclaringType is { } owner) yield return owner;
                if (member is FieldInfo f) yield return f.FieldType;
                if (member is MethodInfo mi) yield return mi.ReturnType;
            }
            i += size;
        }
    }
}
