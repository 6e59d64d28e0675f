using System.Reflection;

namespace Deadwave.Engine;

/// <summary>
/// Named messages and calls by operation name: every component of an object that has a method of
/// that name (public or not) with no parameter or one receives the call (see <see cref="MethodLookup"/>).
/// </summary>
internal static class Messages
{
    public static void Send(SceneObject target, string methodName, object? argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        foreach (Component c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (MethodLookup.Receiver(c.GetType(), methodName) is { } method) Call(c, method, argument);
        }
    }

    /// <summary>Calls one operation by name on one component; false when it has no such operation.</summary>
    public static bool CallOn(Component component, string methodName, object? argument)
    {
        MethodInfo? method = MethodLookup.Receiver(component.GetType(), methodName);
        if (method == null) return false;
        Call(component, method, argument);
        return true;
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
