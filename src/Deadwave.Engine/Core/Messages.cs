using System.Reflection;

namespace Deadwave.Engine;

/// <summary>
/// Named messages and calls by operation name: every component of an object that has a method of
/// that name (public or not) with no parameter or one receives the call. Lookups are cached per type.
/// </summary>
internal static class Messages
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = [];

    public static void Send(SceneObject target, string methodName, object? argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        foreach (Component c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            foreach (MethodInfo method in Receivers(c.GetType(), methodName))
                Call(c, method, argument);
        }
    }

    /// <summary>Calls one operation by name on one component; false when it has no such operation.</summary>
    public static bool CallOn(Component component, string methodName, object? argument)
    {
        MethodInfo[] methods = Receivers(component.GetType(), methodName);
        if (methods.Length == 0) return false;
        Call(component, methods[0], argument);
        return true;
    }

    /// <summary>Methods of that name with at most one parameter, most derived first, one per signature.</summary>
    public static MethodInfo[] Receivers(Type type, string name)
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
        // Prefer the one-parameter form when both exist, so an argument is never dropped.
        MethodInfo[] result = found.OrderByDescending(m => m.GetParameters().Length).Take(1).ToArray();
        Cache[(type, name)] = result;
        return result;
    }

    private static void Call(Component component, MethodInfo method, object? argument)
    {
        ParameterInfo[] parameters = method.GetParameters();
        object?[]? args = null;
        if (parameters.Length == 1)
        {
            Type type = parameters[0].ParameterType;
            if (!TryConvert(argument, type, out object? converted))
            {
                Log.Error($"{component.GetType().Name}.{method.Name} expects {type.Name}, got {argument?.GetType().Name ?? "nothing"}.", component);
                return;
            }
            args = [converted];
        }
        try
        {
            method.Invoke(component, args);
        }
        catch (Exception e)
        {
            Lifecycle.LogException(component, method.Name, e);
        }
    }

    /// <summary>Converts a message argument to the receiver's parameter type (numbers widen or narrow; none gives the default).</summary>
    public static bool TryConvert(object? value, Type type, out object? converted)
    {
        if (value == null)
        {
            converted = type.IsValueType ? Activator.CreateInstance(type) : null;
            return true;
        }
        if (type.IsInstanceOfType(value))
        {
            converted = value;
            return true;
        }
        if (value is IConvertible && (type.IsPrimitive || type == typeof(decimal) || type == typeof(string)))
        {
            try
            {
                converted = Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
            }
        }
        if (type.IsEnum && value is string text && Enum.TryParse(type, text, out object? parsed))
        {
            converted = parsed;
            return true;
        }
        converted = null;
        return false;
    }
}
