namespace Warbanner.Engine.Tweens;

/// <summary>
/// One animation over time, run by the <see cref="TweenSystem"/> or by the <see cref="Sequence"/> that holds it.
/// Values to start from are read at the tween's first update (after its delay), not when it is made, so a tween
/// started in the same frame as a direct write begins from that write.
/// Configure it with the fluent calls of <see cref="TweenExtensions"/> in the frame it is created.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private float elapsed;

    private protected Tween(float duration, ITweenTarget? target)
    {
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        Target = target;
    }

    /// <summary>What <see cref="TweenSystem.Kill(object, bool)"/> and <see cref="TweenSystem.IsActive"/> match.</summary>
    public object? Id { get; internal set; }

    /// <summary>The thing animated; when it is gone the tween ends silently.</summary>
    public ITweenTarget? Target { get; internal set; }

    /// <summary>Seconds of one run, without delay or loops.</summary>
    public float Duration { get; private protected set; }

    public Ease Ease { get; internal set; } = Easing.Default;

    /// <summary>Runs to play; -1 plays without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public float Delay { get; internal set; }

    /// <summary>Advanced by real time, so it keeps running while the game speed factor is 0.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>The end value is an offset from the value read at the start.</summary>
    public bool IsRelative { get; internal set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Running, or waiting for its delay or its place in a sequence.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    public bool IsEndless => Loops < 0 && Duration > 0f;

    /// <summary>Delay plus every run; infinite for an endless tween.</summary>
    public float FullDuration => Duration <= 0f ? Delay : IsEndless ? float.PositiveInfinity : Delay + (Duration * Loops);

    internal Sequence? Parent { get; set; }

    internal TweenSystem? System { get; set; }

    /// <summary>Start values have been read (the first update after the delay).</summary>
    internal bool HasBegun { get; private set; }

    internal bool IsTargetGone => Target is not null && !Target.IsTweenTargetAlive;

    internal Action? CompleteCallback
    {
        get => onComplete;
        set => onComplete = value;
    }

    /// <summary>Stops the tween where it is, or (<paramref name="complete"/>) jumps it to its end and runs its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (System is { } system && Parent is null)
        {
            system.Kill(this, complete);
        }
        else
        {
            IsKilled = true;
        }
    }

    /// <summary>Reads the values to start from; called once, at the first update after the delay.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the tween at <paramref name="eased"/> progress of run number <paramref name="loop"/>.</summary>
    private protected abstract void Apply(float eased, int loop);

    /// <summary>Shows the tween <paramref name="time"/> seconds after its start, delay included.</summary>
    internal void Evaluate(float time)
    {
        var t = time - Delay;
        if (t < 0f)
        {
            if (!HasBegun)
            {
                return;
            }

            t = 0f;
        }

        if (!HasBegun)
        {
            HasBegun = true;
            Begin();
        }

        var loop = 0;
        float raw;
        if (Duration <= 0f)
        {
            raw = 1f;
        }
        else
        {
            loop = (int)(t / Duration);
            if (!IsEndless && loop >= Loops)
            {
                loop = Loops - 1;
                raw = 1f;
            }
            else
            {
                raw = (t - (loop * Duration)) / Duration;
            }
        }

        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            raw = 1f - raw;
        }

        Apply(Easing.Evaluate(Ease, raw), loop);
    }

    /// <summary>Moves a free-standing tween on by <paramref name="delta"/>; true once it has played to its end.</summary>
    internal bool Advance(float delta)
    {
        elapsed += delta;
        if (IsEndless)
        {
            // An endless tween would lose float precision over a long battle; two runs keep the yoyo's direction.
            var period = 2f * Duration;
            var played = elapsed - Delay;
            if (played >= period)
            {
                elapsed -= period * MathF.Floor(played / period);
            }
        }

        Evaluate(elapsed);
        return !IsEndless && elapsed >= FullDuration;
    }

    /// <summary>Shows the end state: the last run's end, or the end of the first run of an endless tween.</summary>
    internal void JumpToEnd()
    {
        Evaluate(IsEndless ? Delay + Duration : FullDuration);
    }

    internal void MarkKilled() => IsKilled = true;

    internal void MarkComplete() => IsComplete = true;

    /// <summary>Runs the completion callback; failures are the scene's to report, never the tween engine's.</summary>
    internal void InvokeComplete(Scene? scene)
    {
        if (onComplete is { } callback)
        {
            TweenSystem.RunCallback(scene, callback);
        }
    }
}
