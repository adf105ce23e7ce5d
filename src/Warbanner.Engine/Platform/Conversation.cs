namespace Warbanner.Engine.Platform;

/// <summary>A conversation by its title (a mission's briefing is titled like the mission's scene, "1 Green").</summary>
public sealed class Conversation
{
    public Conversation(string title, IReadOnlyList<ConversationLine> lines)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        ArgumentNullException.ThrowIfNull(lines);
        if (lines.Count == 0)
            throw new ArgumentException("a conversation has at least one line", nameof(lines));
        Title = title;
        Lines = lines;
    }

    public string Title { get; }

    public IReadOnlyList<ConversationLine> Lines { get; }
}
