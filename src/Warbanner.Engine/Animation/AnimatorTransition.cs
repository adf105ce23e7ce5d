namespace Warbanner.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state): it is taken when all its conditions hold and, with an exit
/// time, once the state has played at least that many clip lengths. A variant transition picks its target by
/// the value of an integer parameter (attack 1 or 2); an unmatched value goes to <see cref="To"/> when given,
/// else to the first variant.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly TransitionCondition[] conditions;
    private readonly TransitionVariant[] variants;

    public AnimatorTransition(
        int from,
        int to,
        IReadOnlyList<TransitionCondition> conditions,
        float exitTime,
        float duration,
        int variantParameter,
        IReadOnlyList<TransitionVariant> variants)
    {
        if (to < 0 && (variantParameter < 0 || variants.Count == 0))
        {
            throw new ArgumentException("a transition needs a target state or variants", nameof(to));
        }

        From = from;
        To = to;
        this.conditions = [.. conditions];
        ExitTime = exitTime;
        Duration = duration;
        VariantParameter = variantParameter;
        this.variants = [.. variants];
    }

    /// <summary>The state it leaves, or -1 for any state.</summary>
    public int From { get; }

    /// <summary>The state it enters, or -1 when only the variants name targets.</summary>
    public int To { get; }

    public ReadOnlySpan<TransitionCondition> Conditions => conditions;

    /// <summary>Clip lengths the state must have played before the transition may be taken; negative for none.</summary>
    public float ExitTime { get; }

    public bool HasExitTime => ExitTime >= 0f;

    /// <summary>Seconds of cross-fade from the old pose to the new one (0 snaps).</summary>
    public float Duration { get; }

    /// <summary>The integer parameter choosing among <see cref="Variants"/>, or -1.</summary>
    public int VariantParameter { get; }

    public ReadOnlySpan<TransitionVariant> Variants => variants;

    public bool ConditionsHold(ReadOnlySpan<int> values)
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            if (!conditions[i].Holds(values[conditions[i].Parameter]))
            {
                return false;
            }
        }

        return true;
    }

    public int ResolveTarget(ReadOnlySpan<int> values)
    {
        if (VariantParameter < 0)
        {
            return To;
        }

        var value = values[VariantParameter];
        for (var i = 0; i < variants.Length; i++)
        {
            if (variants[i].Value == value)
            {
                return variants[i].State;
            }
        }

        return To >= 0 ? To : variants[0].State;
    }
}
