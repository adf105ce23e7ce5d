namespace Warbanner.Engine.Animation;

/// <summary>A named parameter of a controller; bools and triggers keep 0 or 1 in <see cref="DefaultValue"/>.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, int DefaultValue, int Index);
