/*
 * Begin captures the starting value through the getter, then Apply writes a value between start
 * and end through the setter. Subclasses supply only the interpolation and addition for their
 * type.
 */
namespace Warbanner.Engine.Tweens;

/// <summary>A tween of any value reached through a getter and a setter (UI positions, alpha, colour, fill).</summary>
internal abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private T start;
    private T end;

    protected ValueTween(ITweenTarget target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(duration, target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    private protected override void Begin()
    {
        start = getter();
        if (IsRelative)
        {
            // For a relative tween, end holds an offset until this point and the absolute goal
            // afterwards: start 10 with end 5 becomes 15.
            end = Add(start, end);
        }
    }

    private protected override void Apply(float eased, int loop) => setter(Lerp(start, end, eased));

    protected abstract T Lerp(T from, T to, float t);

    protected abstract T Add(T a, T b);
}
