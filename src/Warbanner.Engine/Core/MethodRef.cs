namespace Warbanner.Engine;

/// <summary>
/// A public method named in content (a button's click, an event): the method of a behaviour on
/// <see cref="target"/>, or on the component's own object when no target is given.
/// </summary>
public sealed class MethodRef
{
    [ContentDoc("Object whose behaviours carry the method; empty for the component's own object.")]
    public SceneObject? target;

    [ContentDoc("Name of a public method without parameters (or with one string, int or float).")]
    public string method = string.Empty;

    [ContentDoc("Argument passed to a method that takes one.")]
    public string? argument;

    /// <summary>Calls the method on the first behaviour of the target that has it.</summary>
    public bool Invoke(SceneObject self)
    {
        var holder = target ?? self;
        if (!holder.IsAlive)
        {
            return false;
        }

        var components = holder.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var found = MethodBinding.Find(components[i].GetType(), method);
            if (found is not null)
            {
                MethodBinding.Call(components[i], found, argument);
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether any component of the holder has the method.</summary>
    public static bool HasMethod(SceneObject holder, string method)
    {
        var components = holder.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (MethodBinding.Find(components[i].GetType(), method) is not null)
            {
                return true;
            }
        }

        return false;
    }
}
