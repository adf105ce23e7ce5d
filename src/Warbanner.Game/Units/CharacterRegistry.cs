using Warbanner.Engine;

namespace Warbanner.Game.Units;

/// <summary>
/// The living units of a world in the order they came onto the field, so "every unit re-chooses its target"
/// after a deployment or a death walks the units and not every scene object.
/// </summary>
public sealed class CharacterRegistry : SceneSystem
{
    private readonly SlotList<Character> units = new(static u => ref u.RegistrySlot);
    private TargetIndex? targetIndex;

    /// <summary>The living units in the order they came (read between walks of the registry).</summary>
    public IReadOnlyList<Character> Units => units.Packed();

    /// <summary>How many units are on the field.</summary>
    public int Count => units.LiveCount;

    internal void Add(Character unit) => units.Add(unit);

    internal void Remove(Character unit) => units.Remove(unit);

    /// <summary>Makes every active unit except <paramref name="except"/> choose its target anew.</summary>
    public void RetargetAll(Character? except = null)
    {
        var index = targetIndex ??= Scene.GetSystem<TargetIndex>();
        index.BeginStorm();
        try
        {
            var count = units.Count;
            for (var i = 0; i < count; i++)
            {
                HintAhead(i, count);
                var unit = units[i];
                if (unit is not null && !ReferenceEquals(unit, except) && unit.IsActiveAndEnabled)
                {
                    unit.FindCurrentTarget();
                }
            }
        }
        finally
        {
            index.EndStorm();
        }
    }

    // PERF: prefetch hints; without them the 1,000-unit battle frame is about 11 % slower (battle bench, side by side: 1.69 against 1.50 ms).
    // The unit eight steps on, the object of the one four on, and the transforms of the one two on and of its
    // target are fetched while this one chooses.
    private void HintAhead(int i, int count)
    {
        if (i + 8 < count)
        {
            MemoryHint.SoonBoth(units[i + 8]);
        }

        if (i + 4 < count && units[i + 4] is { } soon)
        {
            MemoryHint.Soon(soon.OwnerOrNull);
            MemoryHint.Soon(soon.currentTarget);
        }

        if (i + 2 < count && units[i + 2] is { } next)
        {
            MemoryHint.SoonBoth(next.OwnerOrNull?.Transform);
            MemoryHint.Soon(next.currentTarget?.Transform);
        }
    }

    // The fallen leave empty slots while the frame walks the registry; they are closed after it.
    protected override void OnLateFrame(float delta, float unscaledDelta) => units.Tidy();

    protected override void OnSceneUnloading() => units.RemoveWhere(static u => !u.IsAlive);
}
