using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Deadwave.Game.Tests;

/// <summary>
/// The zombie kinds are Zombie Base with each kind's own values. Each kind, as content builds it, must be the
/// same zombie as the kind written out whole (the copies under Fixtures/Zombies, from before the kinds
/// shared a base): the same objects, components and field values, once copied into a scene and woken.
/// </summary>
public sealed class ZombieKindTemplateTests : GameTest
{
    public static TheoryData<string> Kinds => new("Zombie Walker", "Zombie Runner", "Zombie Brute", "Zombie Spitter", "Zombie Hunter");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKindBuiltOnTheBaseIsTheZombieWrittenOutWhole(string kind)
    {
        string whole = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Zombies", kind + ".json"));
        RegisterTemplate(kind + " (whole)", whole);
        string expected = Built(kind + " (whole)");

        // A fresh engine in between, so the second zombie is made exactly as the first was.
        Runtime.Reset();
        string actual = Built(kind);

        Assert.Contains("ZombieVoice", actual, StringComparison.Ordinal);
        Assert.Equal(expected, actual);
    }

    private static string Built(string template)
    {
        Rng.Seed(7);
        SceneObject source = Templates.Get(template) ?? throw new InvalidOperationException($"no template {template}");
        SceneObject zombie = SceneObject.Instantiate(source, Vector3.Zero, Quaternion.Identity);
        var text = new StringBuilder();
        foreach (SceneObject o in zombie.EnumerateTree()) DumpObject(o, zombie, text);
        return text.ToString();
    }

    // ---------------------------------------------------------------- the dump

    private static void DumpObject(SceneObject o, SceneObject root, StringBuilder text)
    {
        Transform t = o.Transform;
        var none = new HashSet<object>(ReferenceEqualityComparer.Instance);
        text.Append(CultureInfo.InvariantCulture, $"{PathIn(o, root)} active={o.ActiveSelf} tag={o.Tag} layer={o.Layer} ")
            .Append(CultureInfo.InvariantCulture, $"at={Shown(t.LocalPosition, root, 0, none)} turn={Shown(t.LocalRotation, root, 0, none)} scale={Shown(t.LocalScale, root, 0, none)}\n");
        foreach (Component c in o.GetComponents<Component>())
        {
            if (c is Transform) continue;
            text.Append("  ").Append(c.GetType().Name).Append('\n');
            for (Type? type = c.GetType(); type != null && type != typeof(object); type = type.BaseType)
                foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    text.Append("    ").Append(type.Name).Append('.').Append(f.Name).Append(" = ")
                        .Append(Shown(f.GetValue(c), root, 0, new HashSet<object>(ReferenceEqualityComparer.Instance))).Append('\n');
        }
    }

    private static string PathIn(SceneObject o, SceneObject root)
    {
        var names = new List<string>();
        for (Transform? t = o.Transform; t != null; t = t.Parent)
        {
            names.Insert(0, t.SceneObject.Name);
            if (t.SceneObject == root) return string.Join("/", names);
        }
        return "outside:" + o.Path;
    }

    /// <summary>The game's and engine's own types: outside them (physics internals and the like) only a value's kind shows.</summary>
    private static bool Ours(Type type) => type.Namespace?.StartsWith("Deadwave", StringComparison.Ordinal) == true;

    /// <summary>A value as text: objects and components by their place in the tree, assets by name, data by its fields.</summary>
    private static string Shown(object? value, SceneObject root, int depth, HashSet<object> seen)
    {
        switch (value)
        {
            case null:
                return "null";
            case string s:
                return $"\"{s}\"";
            case IFormattable f when value.GetType().IsPrimitive || value.GetType().IsEnum:
                return f.ToString(null, CultureInfo.InvariantCulture);
            case bool b:
                return b ? "true" : "false";
            case SceneObject o:
                return "object " + PathIn(o, root);
            case Component c:
                return $"{c.GetType().Name} on {PathIn(c.SceneObject, root)}";
            case Asset a:
                return $"{a.GetType().Name} '{a.Name}'";
            case Delegate d:
                return "calls " + string.Join(", ", d.GetInvocationList().Select(x => x.Method.Name));
        }
        Type type = value.GetType();
        if (depth > 5) return type.Name + " (deeper)";
        if (!type.IsValueType && !seen.Add(value)) return type.Name + " (again)";
        if (value is IEnumerable items)
            return "[" + string.Join(", ", items.Cast<object?>().Select(i => Shown(i, root, depth + 1, seen))) + "]";
        if (!Ours(type) && !type.IsValueType) return type.Name;
        var fields = new List<string>();
        for (Type? t = type; t != null && (type.IsValueType ? t != typeof(ValueType) : Ours(t)); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                fields.Add(f.Name + "=" + Shown(f.GetValue(value), root, depth + 1, seen));
        return type.Name + " { " + string.Join(", ", fields) + " }";
    }
}
