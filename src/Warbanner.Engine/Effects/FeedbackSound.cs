using System.Numerics;

namespace Warbanner.Engine.Effects;

/// <summary>A sound a feedback asks for: its content name, where, how loud, and the play's intensity.</summary>
public readonly record struct FeedbackSound(string Name, Vector3 Position, float Volume, float Intensity);
