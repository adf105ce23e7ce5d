namespace Warbanner.Engine.Animation;

/// <summary>
/// Advances every active animator once per frame by game time, after the behaviours' frame steps and the
/// agents' moves, so parameters set in a frame step change the pose in the same frame.
/// </summary>
public sealed class AnimationSystem : SceneSystem
{
    private readonly List<Animator?> animators = new();
    private bool anyRemoved;

    /// <summary>After navigation, which uses the default order.</summary>
    public override int Order => 100;

    public int Count => animators.Count;

    internal void Add(Animator animator)
    {
        animator.SystemSlot = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot >= 0 && slot < animators.Count && ReferenceEquals(animators[slot], animator))
        {
            // Nulled, not removed: an event handler may disable animators while the list is walked.
            animators[slot] = null;
            anyRemoved = true;
        }

        animator.SystemSlot = -1;
    }

    protected internal override void OnAfterFrame(float delta)
    {
        var count = animators.Count;
        for (var i = 0; i < count; i++)
        {
            // PERF: prefetch hints; without them the 1,000-unit battle frame is about 11 % slower (battle bench, side by side: 1.69 against 1.50 ms).
            // The animator eight steps on, and the object and parameter values of the one four on, on their way.
            if (i + 8 < count)
            {
                MemoryHint.SoonBoth(animators[i + 8]);
            }

            if (i + 4 < count && animators[i + 4] is { } ahead)
            {
                MemoryHint.Soon(ahead.OwnerOrNull);
                ahead.HintValues();
            }

            var animator = animators[i];
            if (animator is not null && animator.IsActiveAndEnabled)
            {
                animator.Advance(delta);
            }
        }

        if (anyRemoved)
        {
            Compact();
        }
    }

    private void Compact()
    {
        anyRemoved = false;
        var write = 0;
        for (var read = 0; read < animators.Count; read++)
        {
            var animator = animators[read];
            if (animator is null)
            {
                continue;
            }

            animator.SystemSlot = write;
            animators[write++] = animator;
        }

        animators.RemoveRange(write, animators.Count - write);
    }
}
