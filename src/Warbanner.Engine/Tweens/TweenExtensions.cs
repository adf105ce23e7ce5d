namespace Warbanner.Engine.Tweens;

/// <summary>
/// The fluent settings of a tween, called in the frame the tween is made:
/// <c>tweens.Scale(button, 1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetId("attackButton")</c>.
/// Each returns the tween itself with its own type, so a sequence stays a sequence along the chain.
/// </summary>
public static class TweenExtensions
{
    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Ties the tween to a target: once the target is gone, the tween ends without its callback.</summary>
    public static T SetTarget<T>(this T tween, ITweenTarget? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> runs in all (-1 without end).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        EnsureNotPlaying(tween);
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Waits this many seconds before the tween reads its start values and moves.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        EnsureNotPlaying(tween);
        tween.Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, so a pause menu still slides in.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>The end value becomes an offset added to the value read at the start.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        EnsureNotPlaying(tween);
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Runs when the tween plays to its end (not when it is killed or its target is gone). Replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    private static void EnsureNotPlaying(Tween tween)
    {
        if (tween.HasBegun)
        {
            throw new InvalidOperationException("a tween's timing cannot change once it has started playing");
        }
    }
}
