namespace Warbanner.Engine;

/// <summary>
/// Marks a public field that a behaviour finds or computes while it runs (the battle controller it looked up, its
/// current target, whether it is dead, its live hit points). Content may not set it: the loader refuses it with file
/// and line, and the content reference leaves it out. Clones still copy it like any other field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class RuntimeStateAttribute : Attribute
{
}
