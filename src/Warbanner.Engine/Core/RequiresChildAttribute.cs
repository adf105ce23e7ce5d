namespace Warbanner.Engine;

/// <summary>The behaviour looks up a descendant by this name (such as "Health"); content that lacks it fails to load.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresChildAttribute : Attribute
{
    public RequiresChildAttribute(string name) => Name = name;

    public string Name { get; }
}
