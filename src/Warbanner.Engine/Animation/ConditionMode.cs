namespace Warbanner.Engine.Animation;

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    IsSet,

    /// <summary>A bool is false.</summary>
    IsNotSet,
    EqualTo,
    NotEqualTo,
    GreaterThan,
    LessThan,
}
