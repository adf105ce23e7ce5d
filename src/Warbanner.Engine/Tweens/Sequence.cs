namespace Warbanner.Engine.Tweens;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> starts one together with the last appended, callbacks fire when the timeline passes them.
/// Built in the frame it is made, before it plays. Its target is the first target among its tweens unless
/// set: when that target is gone the whole sequence ends silently; a step whose own target is gone is skipped.
/// The sequence plays linearly unless an easing is set; its own clock, delay and loops govern the tweens it
/// holds, whose clock settings are not used.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceEntry> entries = new();
    private float lastAppendedAt;
    private float position;
    private int lastLoop;

    internal Sequence()
        : base(0f, null)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Plays <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween)
    {
        lastAppendedAt = Duration;
        return Place(Duration, tween);
    }

    /// <summary>Plays <paramref name="tween"/> from the same moment as the last appended one.</summary>
    public Sequence Join(Tween tween) => Place(lastAppendedAt, tween);

    /// <summary>Plays <paramref name="tween"/> from <paramref name="at"/> seconds after the sequence starts.</summary>
    public Sequence Insert(float at, Tween tween) => Place(Math.Max(0f, at), tween);

    public Sequence AppendInterval(float seconds)
    {
        EnsureBuilding();
        if (seconds > 0f && float.IsFinite(seconds))
        {
            Duration += seconds;
        }

        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureBuilding();
        at = Math.Max(0f, at);
        entries.Add(new SequenceEntry(at, null, callback));
        Duration = Math.Max(Duration, at);
        return this;
    }

    private protected override void Begin()
    {
        // Before the start, so that callbacks placed at 0 fire on the first update.
        position = -1f;
        lastLoop = 0;
    }

    private protected override void Apply(float eased, int loop)
    {
        if (loop != lastLoop)
        {
            // Finish the run that just ended before the next one starts.
            var yoyoReturn = LoopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            PlayTo(yoyoReturn ? 0f : Duration);
            if (LoopType == LoopType.Restart)
            {
                Rewind();
            }

            lastLoop = loop;
        }

        PlayTo(eased * Duration);
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureBuilding();
        if (tween == this || tween.Parent is not null || tween.HasBegun || !tween.IsActive)
        {
            throw new InvalidOperationException("only a new tween that is in no other sequence can join a sequence");
        }

        if (tween.IsEndless)
        {
            throw new InvalidOperationException("a sequence cannot hold a tween that loops without end");
        }

        tween.Parent = this;
        Target ??= tween.Target;
        entries.Add(new SequenceEntry(at, tween, null));
        Duration = Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    private void EnsureBuilding()
    {
        if (HasBegun)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started playing");
        }
    }

    /// <summary>Moves the timeline to <paramref name="to"/>: forward in placing order, backward in reverse.</summary>
    private void PlayTo(float to)
    {
        var from = position;
        position = to;
        if (to >= from)
        {
            for (var i = 0; i < entries.Count && !IsKilled; i++)
            {
                var entry = entries[i];
                if (entry.Callback is { } callback)
                {
                    if (from < entry.At && entry.At <= to)
                    {
                        TweenSystem.RunCallback(System?.Scene, callback);
                    }

                    continue;
                }

                Show(i, to, forward: true);
            }

            return;
        }

        for (var i = entries.Count - 1; i >= 0 && !IsKilled; i--)
        {
            var entry = entries[i];
            if (entry.Callback is { } callback)
            {
                if (to <= entry.At && entry.At < from)
                {
                    TweenSystem.RunCallback(System?.Scene, callback);
                }

                continue;
            }

            Show(i, to, forward: false);
        }
    }

    private void Show(int index, float sequenceTime, bool forward)
    {
        var entry = entries[index];
        var tween = entry.Tween!;
        var local = sequenceTime - entry.At;
        if (local < 0f)
        {
            if (!tween.HasBegun)
            {
                return;
            }

            local = 0f;
        }

        var full = tween.FullDuration;
        if (local > full)
        {
            local = full;
        }

        if (local == entry.LastLocal || tween.IsKilled || tween.IsTargetGone)
        {
            return;
        }

        var wasDone = entry.LastLocal >= full;
        entry.LastLocal = local;
        entries[index] = entry;
        tween.Evaluate(local);
        if (forward && !wasDone && local >= full)
        {
            tween.InvokeComplete(System?.Scene);
        }
    }

    /// <summary>Puts every step that has played back to its start, latest first, so the earliest start wins.</summary>
    private void Rewind()
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry.Tween is not { HasBegun: true } tween || tween.IsKilled || tween.IsTargetGone)
            {
                continue;
            }

            tween.Evaluate(0f);
            entry.LastLocal = 0f;
            entries[i] = entry;
        }

        position = -1f;
    }
}
