using Warbanner.Engine;

namespace Warbanner.Game.Units;

/// <summary>
/// The living units of a world in the order they came onto the field, so "every unit re-chooses its target"
/// after a deployment or a death walks the units and not every scene object.
/// </summary>
public sealed class CharacterRegistry : SceneSystem
{
    private readonly List<Character> units = new();
    private TargetIndex? targetIndex;

    public IReadOnlyList<Character> Units => units;

    internal void Add(Character unit) => units.Add(unit);

    internal void Remove(Character unit) => units.Remove(unit);

    /// <summary>Makes every active unit except <paramref name="except"/> choose its target anew.</summary>
    public void RetargetAll(Character? except = null)
    {
        var index = targetIndex ??= Scene.GetSystem<TargetIndex>();
        index.BeginStorm();
        try
        {
            for (var i = 0; i < units.Count; i++)
            {
                HintAhead(i, units.Count);
                var unit = units[i];
                if (!ReferenceEquals(unit, except) && unit.IsActiveAndEnabled)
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

        if (i + 4 < count)
        {
            MemoryHint.Soon(units[i + 4].OwnerOrNull);
            MemoryHint.Soon(units[i + 4].currentTarget);
        }

        if (i + 2 < count)
        {
            var unit = units[i + 2];
            MemoryHint.SoonBoth(unit.OwnerOrNull?.Transform);
            MemoryHint.Soon(unit.currentTarget?.Transform);
        }
    }

    protected override void OnSceneUnloading() => units.RemoveAll(static u => !u.IsAlive);
}
