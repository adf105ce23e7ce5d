namespace Warbanner.Engine.Animation;

/// <summary>What an animator parameter holds: a flag, a whole number, or a one-shot trigger.</summary>
public enum AnimatorParameterKind
{
    Bool,
    Int,
    Trigger,
}
