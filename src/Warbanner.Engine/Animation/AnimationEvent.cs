namespace Warbanner.Engine.Animation;

/// <summary>
/// A call at a moment of a clip: <see cref="MethodName"/> is a public method of the object's behaviours,
/// with no parameter or one string, int or float parameter fed from <see cref="Argument"/>.
/// </summary>
public sealed record AnimationEvent(float Time, string MethodName, string? Argument, int Index);
