namespace Warbanner.Engine.Animation;

/// <summary>One test of a parameter that a transition needs to pass.</summary>
public readonly record struct TransitionCondition(int Parameter, ConditionMode Mode, int Threshold)
{
    public bool Holds(int value) => Mode switch
    {
        ConditionMode.IsSet => value != 0,
        ConditionMode.IsNotSet => value == 0,
        ConditionMode.EqualTo => value == Threshold,
        ConditionMode.NotEqualTo => value != Threshold,
        ConditionMode.GreaterThan => value > Threshold,
        _ => value < Threshold,
    };
}
