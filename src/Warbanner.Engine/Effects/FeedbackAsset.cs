namespace Warbanner.Engine.Effects;

/// <summary>A feedback sequence from content (such as "feedbacks/hit-sparks"), shared by every player that names it.</summary>
public sealed class FeedbackAsset : IContentAsset
{
    public FeedbackAsset(string name, IReadOnlyList<FeedbackStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    public string Name { get; }

    public IReadOnlyList<FeedbackStep> Steps { get; }

    public override string ToString() => Name;
}
