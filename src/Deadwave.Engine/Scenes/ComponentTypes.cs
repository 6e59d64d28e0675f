using System.Reflection;

namespace Deadwave.Engine;

/// <summary>Component classes by their class name, as scene and template files name them.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> Ambiguous = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Registered = [];

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Adds every concrete component class of an assembly.</summary>
    public static void Register(Assembly assembly)
    {
        lock (ByName)
        {
            if (!Registered.Add(assembly)) return;
            foreach (Type t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsNested) continue;
                if (ByName.TryGetValue(t.Name, out Type? existing) && existing != t)
                {
                    if (!Ambiguous.TryGetValue(t.Name, out List<Type>? all)) Ambiguous[t.Name] = all = [existing];
                    all.Add(t);
                }
                else ByName[t.Name] = t;
            }
        }
    }

    /// <summary>The component class of that name; null when none or more than one class has it.</summary>
    public static Type? Find(string name)
    {
        lock (ByName)
        {
            if (Ambiguous.ContainsKey(name)) return null;
            return ByName.GetValueOrDefault(name);
        }
    }

    public static bool IsAmbiguous(string name)
    {
        lock (ByName) return Ambiguous.ContainsKey(name);
    }

    /// <summary>The classes that share an ambiguous name (empty for a name that is not ambiguous).</summary>
    public static IReadOnlyList<Type> Candidates(string name)
    {
        lock (ByName) return Ambiguous.TryGetValue(name, out List<Type>? all) ? all.ToArray() : [];
    }
}
