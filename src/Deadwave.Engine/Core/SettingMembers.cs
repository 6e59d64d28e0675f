using System.Collections.Concurrent;
using System.Reflection;

namespace Deadwave.Engine;

/// <summary>
/// The settings of a component or data class: its public instance fields and its public properties
/// with a public getter and setter, except those marked <see cref="TransientAttribute"/>. Scene files set
/// these by name and <see cref="SceneObject.Instantiate{T}(T)"/> copies them.
/// </summary>
public sealed class SettingMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SettingMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private SettingMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object owner) => field != null ? field.GetValue(owner) : property!.GetValue(owner);

    public void Set(object owner, object? value)
    {
        if (field != null) field.SetValue(owner, value);
        else property!.SetValue(owner, value);
    }

    private static readonly ConcurrentDictionary<Type, SettingMember[]> Cache = new();

    /// <summary>The settings of a type, base class members first, in declaration order.</summary>
    public static SettingMember[] Of(Type type) => Cache.GetOrAdd(type, Build);

    public static SettingMember? Find(Type type, string name)
    {
        foreach (SettingMember m in Of(type))
            if (m.Name == name) return m;
        return null;
    }

    private static SettingMember[] Build(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var members = new List<SettingMember>();
        foreach (Type t in chain)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (MemberInfo m in t.GetMembers(flags).OrderBy(m => m.MetadataToken))
            {
                if (m.IsDefined(typeof(TransientAttribute), true)) continue;
                switch (m)
                {
                    case FieldInfo f when !f.IsInitOnly && !f.IsLiteral:
                        members.Add(new SettingMember(f));
                        break;
                    case PropertyInfo p when p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } &&
                                             p.SetMethod is { IsPublic: true } && !members.Any(x => x.Name == p.Name):
                        members.Add(new SettingMember(p));
                        break;
                }
            }
        }
        return members.ToArray();
    }
}
