namespace Warbanner.Engine.Content;

/// <summary>One mistake in a content file, reported as FILE:LINE: message.</summary>
public sealed record ContentError(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}
