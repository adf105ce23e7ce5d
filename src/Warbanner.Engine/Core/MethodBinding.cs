using System.Collections.Concurrent;
using System.Reflection;

namespace Warbanner.Engine;

/// <summary>
/// Public methods called by name: button bindings, animation events and delayed calls named in content.
/// Lookups are cached per type and name.
/// </summary>
public static class MethodBinding
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>The public instance method with no parameters, or one string, int or float parameter.</summary>
    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        MethodInfo? best = null;
        foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!string.Equals(method.Name, n, StringComparison.Ordinal) || method.IsGenericMethodDefinition)
            {
                continue;
            }

            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                return method;
            }

            if (parameters.Length == 1 && IsEventArgument(parameters[0].ParameterType))
            {
                best ??= method;
            }
        }

        return best;
    });

    /// <summary>A call of a parameterless public method on the target, or null when there is none.</summary>
    public static Action? Bind(object target, string name)
    {
        var method = Find(target.GetType(), name);
        if (method is null || method.GetParameters().Length != 0)
        {
            return null;
        }

        return (Action)Delegate.CreateDelegate(typeof(Action), target, method);
    }

    /// <summary>Calls the method with an optional argument converted to its parameter type.</summary>
    public static void Call(object target, MethodInfo method, string? argument)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            method.Invoke(target, null);
            return;
        }

        var type = parameters[0].ParameterType;
        object? value;
        if (type == typeof(string))
        {
            value = argument ?? string.Empty;
        }
        else if (type == typeof(int))
        {
            value = int.TryParse(argument, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : 0;
        }
        else
        {
            value = float.TryParse(argument, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0f;
        }

        method.Invoke(target, [value]);
    }

    private static bool IsEventArgument(Type type) => type == typeof(string) || type == typeof(int) || type == typeof(float);
}
