namespace Warbanner.Engine.Animation;

/// <summary>One behaviour's method bound to one event of an animator, made once when the animator binds.</summary>
internal readonly record struct BoundEventCall(Behaviour Target, Action Call);
