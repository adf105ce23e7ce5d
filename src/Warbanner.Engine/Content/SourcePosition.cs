namespace Warbanner.Engine.Content;

/// <summary>Where a piece of content was written: a file relative to the content folder and a line.</summary>
public readonly record struct SourcePosition(string File, int Line);
