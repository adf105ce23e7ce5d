namespace Warbanner.Engine.Animation;

/// <summary>One behaviour of an object and the call of one event's method on it, shared by every behaviour of its kind.</summary>
internal readonly record struct BoundEventCall(Behaviour Target, Action<Behaviour> Call);
