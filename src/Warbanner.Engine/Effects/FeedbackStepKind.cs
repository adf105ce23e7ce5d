namespace Warbanner.Engine.Effects;

/// <summary>What one step of a feedback does.</summary>
public enum FeedbackStepKind
{
    Particles,
    Flash,
    FloatingText,
    Sound,
}
