using System.Reflection;

namespace Warbanner.Engine.UI;

/// <summary>
/// A click handler named in content: a public method of a component on the target object. The method is
/// "Method" (the first component that has it) or "ComponentType.Method"; it takes nothing or one string,
/// integer or float argument.
/// </summary>
public sealed class ButtonBinding
{
    /// <summary>Name or path ("Root/Child") of the object to call; empty calls the button's own object.</summary>
    public string? target;

    public string method = string.Empty;

    /// <summary>The argument passed to a method that takes one.</summary>
    public string? argument;

    /// <summary>Finds the component and method to call, or explains why there is none.</summary>
    public bool TryResolve(SceneObject self, out Component? component, out MethodInfo? resolved, out string error)
    {
        component = null;
        resolved = null;
        var obj = FindTarget(self);
        if (obj is null)
        {
            error = $"button '{self.Name}': no object '{target}' to call '{method}' on";
            return false;
        }

        return TryResolveOn(self, obj, out component, out resolved, out error);
    }

    /// <summary>Finds the component and method on an object already found (the content check looks it up itself).</summary>
    public bool TryResolveOn(SceneObject self, SceneObject obj, out Component? component, out MethodInfo? resolved, out string error)
    {
        component = null;
        resolved = null;

        var dot = method.LastIndexOf('.');
        var typeName = dot > 0 ? method[..dot] : null;
        var methodName = dot > 0 ? method[(dot + 1)..] : method;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var candidate = components[i];
            if (candidate.IsDestroyed || (typeName is not null && !IsOfTypeNamed(candidate.GetType(), typeName)))
            {
                continue;
            }

            var found = MethodBinding.Find(candidate.GetType(), methodName);
            if (found is not null)
            {
                component = candidate;
                resolved = found;
                error = string.Empty;
                return true;
            }
        }

        error = typeName is null
            ? $"button '{self.Name}': no component of '{obj.Name}' has a public method '{methodName}'"
            : $"button '{self.Name}': '{obj.Name}' has no component {typeName} with a public method '{methodName}'";
        return false;
    }

    /// <summary>Calls the bound method; a binding that cannot be resolved is logged and skipped.</summary>
    public void Call(SceneObject self)
    {
        if (TryResolve(self, out var component, out var resolved, out var error))
        {
            resolved!.Invoke(component, ArgumentsFor(resolved));
        }
        else
        {
            self.Scene?.Log.Error(error);
        }
    }

    private object?[]? ArgumentsFor(MethodInfo resolved)
    {
        var parameters = resolved.GetParameters();
        if (parameters.Length == 0)
        {
            return null;
        }

        var type = parameters[0].ParameterType;
        var style = System.Globalization.CultureInfo.InvariantCulture;
        // Each branch is boxed on its own: a shared conditional would turn the integer into a float.
        if (type == typeof(int))
        {
            return [int.TryParse(argument, System.Globalization.NumberStyles.Integer, style, out var i) ? i : 0];
        }

        if (type == typeof(float))
        {
            return [float.TryParse(argument, System.Globalization.NumberStyles.Float, style, out var f) ? f : 0f];
        }

        return [argument ?? string.Empty];
    }

    private SceneObject? FindTarget(SceneObject self)
    {
        if (string.IsNullOrEmpty(target))
        {
            return self;
        }

        return self.Scene?.Find(target, includeInactive: true);
    }

    private static bool IsOfTypeNamed(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (string.Equals(t.Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
