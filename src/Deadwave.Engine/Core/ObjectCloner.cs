using System.Collections;
using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Deep copies of object trees: every object and component of the original is copied with its settings;
/// references that point inside the original tree are remapped to the copy, references outside it
/// (templates, other live objects, assets) are kept, and plain data (lists, records) is duplicated.
/// </summary>
internal static class ObjectCloner
{
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : class
    {
        SceneObject source = original switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Only objects and components can be copied, not {typeof(T).Name}.", nameof(original)),
        };
        if (!source.Exists()) throw new ArgumentException("The object to copy does not exist (null or destroyed).", nameof(original));

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CloneTree(source, Runtime.ActiveScene, map);

        if (parent != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        }
        else
        {
            copy.Transform.Position = position ?? source.Transform.Position;
            copy.Transform.Rotation = rotation ?? source.Transform.Rotation;
            copy.Transform.LocalScale = source.Transform.LossyScale;
        }

        // A root copied while a scene is being built wakes with the scene's other roots when it opens, as they do, rather
        // than at once into a scene whose objects are all still asleep.
        if (copy.Transform.Parent != null || copy.Scene is not { Building: true }) Lifecycle.Release(copy);
        return (T)map[original];
    }

    /// <summary>Copies a tree into <paramref name="scene"/> as a held root (inactive until released).</summary>
    public static SceneObject CloneTree(SceneObject source, Scene? scene, Dictionary<object, object> map)
    {
        SceneObject root = CloneObjects(source, scene, hold: true, map);
        foreach (KeyValuePair<object, object> pair in map.ToArray())
        {
            if (pair.Key is not Component from || from is Transform) continue;
            var to = (Component)pair.Value;
            CopyMembers(from, to, map);
        }
        foreach (SceneObject o in root.EnumerateTree())
            foreach (Component c in o.Components)
                if (c is not Transform) c.OnAttached();
        return root;
    }

    private static SceneObject CloneObjects(SceneObject source, Scene? scene, bool hold, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, scene, hold)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            ActiveSelf = source.ActiveSelf,
        };
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (Component c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.SceneObject = copy;
            copy.Components.Add(clone);
            map[c] = clone;
        }
        foreach (Transform child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            SceneObject childCopy = CloneObjects(child.SceneObject, null, hold: false, map);
            copy.Transform.AttachChildRaw(childCopy.Transform);
        }
        return copy;
    }

    public static void CopyMembers(object from, object to, Dictionary<object, object> map)
    {
        foreach (SettingMember member in SettingMember.Of(from.GetType()))
        {
            object? value = member.Get(from);
            member.Set(to, CopyValue(value, map));
        }
    }

    /// <summary>The copy of one setting value.</summary>
    public static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Asset or Delegate or Type:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
        }
        Type type = value.GetType();
        if (type.IsValueType) return value;
        if (map.TryGetValue(value, out object? seen)) return seen;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (object? item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (IsPlainData(type))
        {
            object copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            CopyMembers(value, copy, map);
            return copy;
        }
        return value;
    }

    /// <summary>A class of our own with a parameterless constructor: copied member by member.</summary>
    public static bool IsPlainData(Type type) =>
        type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null &&
        !typeof(Asset).IsAssignableFrom(type) && !typeof(Component).IsAssignableFrom(type) &&
        type != typeof(SceneObject) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
