namespace Warbanner.Engine.Animation;

/// <summary>
/// Advances every active animator once per frame by game time, after the behaviours' frame steps and the
/// agents' moves, so parameters set in a frame step change the pose in the same frame.
/// </summary>
public sealed class AnimationSystem : SceneSystem
{
    private readonly SlotList<Animator> animators = new(static a => ref a.SystemSlot);

    /// <summary>After navigation, which uses the default order.</summary>
    public override int Order => 100;

    public int Count => animators.LiveCount;

    internal void Add(Animator animator) => animators.Add(animator);

    // An event handler may disable animators while the list is walked: the list leaves their slots empty.
    internal void Remove(Animator animator) => animators.Remove(animator);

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

        animators.Tidy();
    }
}
