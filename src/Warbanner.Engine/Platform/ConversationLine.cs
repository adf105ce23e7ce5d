namespace Warbanner.Engine.Platform;

/// <summary>One line of a conversation: who says it and what; <see cref="SourceLine"/> is where it is written.</summary>
public sealed record ConversationLine(string Actor, string Text, int SourceLine = 0);
