namespace Warbanner.Engine;

/// <summary>
/// Marks a public field holding read-only data (a list of effect steps) that a clone shares with its template
/// instead of copying: every clone reads the same list, so nobody may change it through a clone; give a clone a
/// list of its own to change it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SharedWithClonesAttribute : Attribute
{
}
