namespace Warbanner.Engine.Platform;

/// <summary>
/// One line of a conversation: who says it and what. A line written for translation names its text by
/// <see cref="Key"/> in the translation tables (<see cref="Text"/> is then ""); <see cref="SourceLine"/> is where it is written.
/// </summary>
public sealed record ConversationLine(string Actor, string Text, int SourceLine = 0, string Key = "");
