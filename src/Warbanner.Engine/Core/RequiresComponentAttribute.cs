namespace Warbanner.Engine;

/// <summary>The behaviour cannot work without a component of this type on its own object; content that lacks it fails to load.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute : Attribute
{
    public RequiresComponentAttribute(Type componentType) => ComponentType = componentType;

    public Type ComponentType { get; }
}
