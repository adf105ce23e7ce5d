/*
 * Keeps a speaker's name and a private copy of its text fields, looked up by exact, case-sensitive
 * field name.
 */
namespace Warbanner.Engine.Platform;

/// <summary>A speaker of the conversations, with text fields by name (such as "AudioClip", its typing sound).</summary>
public sealed class ConversationActor
{
    private readonly Dictionary<string, string> fields;

    public ConversationActor(string name, IReadOnlyDictionary<string, string>? fields = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        // Copying means later edits to the caller's dictionary don't reach the actor; null gives
        // no fields.
        this.fields = fields is null
            ? new Dictionary<string, string>(StringComparer.Ordinal)
            : new Dictionary<string, string>(fields, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, string> Fields => fields;

    /// <summary>
    /// A null or unknown field gives false with an empty value.
    /// </summary>
    public bool TryGetField(string field, out string value)
    {
        if (field is not null && fields.TryGetValue(field, out var found))
        {
            value = found;
            return true;
        }

        value = "";
        return false;
    }
}
