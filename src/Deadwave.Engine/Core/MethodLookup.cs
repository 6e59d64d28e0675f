using System.Reflection;

namespace Deadwave.Engine;

/// <summary>
/// Finds the methods that answer a name on a component type, for named messages, event bindings and delayed
/// calls alike: instance methods of that name, public or not, declared on the type or a base type, with no
/// parameter or one (never generic ones). Each type and name is looked up once.
/// </summary>
internal static class MethodLookup
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = [];

    /// <summary>
    /// Every method that answers the name, one per signature (an override stands for the method it overrides),
    /// the one-parameter forms first, then most derived first.
    /// </summary>
    public static MethodInfo[] Find(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out MethodInfo[]? cached)) return cached;
        var found = new List<MethodInfo>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                if (found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        MethodInfo[] result = found.OrderByDescending(m => m.GetParameters().Length).ToArray();
        Cache[(type, name)] = result;
        return result;
    }

    /// <summary>What a named message or an event binding calls: the one-parameter form where both exist, so an argument is never dropped.</summary>
    public static MethodInfo? Receiver(Type type, string name)
    {
        MethodInfo[] methods = Find(type, name);
        return methods.Length > 0 ? methods[0] : null;
    }

    /// <summary>What a delayed call runs: the form without parameters (a delayed call has no argument to give).</summary>
    public static MethodInfo? WithoutParameters(Type type, string name)
    {
        foreach (MethodInfo m in Find(type, name))
            if (m.GetParameters().Length == 0) return m;
        return null;
    }
}
