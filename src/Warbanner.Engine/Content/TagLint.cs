using System.Reflection;

namespace Warbanner.Engine.Content;

/// <summary>
/// Proves that every tag content writes is one the game knows: an object's tag, and every text field whose name
/// ends in "Tag" (a unit's attackTag, a tower's attackTag, a healer's friendlyTag...). A misspelled tag would
/// otherwise load fine and leave a unit that never finds its enemy.
/// </summary>
public sealed class TagLint
{
    private readonly HashSet<string> known;
    private readonly string listed;

    public TagLint(IEnumerable<string> vocabulary)
    {
        known = new HashSet<string>(vocabulary, StringComparer.Ordinal);
        listed = string.Join(", ", known.Order(StringComparer.Ordinal));
    }

    /// <summary>Whether a component field names a tag, by the game's naming of such fields.</summary>
    public static bool IsTagField(FieldInfo field) =>
        field.FieldType == typeof(string) && field.Name.EndsWith("Tag", StringComparison.Ordinal);

    /// <summary>The mistake in a tag written for <paramref name="label"/>, or null when it is known (or left empty).</summary>
    public string? Check(string? tag, string label) =>
        string.IsNullOrEmpty(tag) || known.Contains(tag)
            ? null
            : $"unknown tag '{tag}' for {label} (the game's tags: {listed})";
}
