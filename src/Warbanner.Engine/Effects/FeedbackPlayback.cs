using System.Numerics;

namespace Warbanner.Engine.Effects;

/// <summary>One play of a feedback still waiting for its later steps.</summary>
internal struct FeedbackPlayback
{
    public FeedbackPlayer? Player;
    public IReadOnlyList<FeedbackStep> Steps;
    public int Next;
    public double StartedAt;
    public Vector3 Position;
    public float Intensity;
    public string? Text;
}
