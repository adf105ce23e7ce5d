namespace Warbanner.Engine.Animation;

/// <summary>The state a variant transition enters when its integer parameter has <see cref="Value"/>.</summary>
public readonly record struct TransitionVariant(int Value, int State);
