using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Field;

namespace Warbanner.Game.Units;

/// <summary>
/// Target choice over the field's tables (<see cref="UnitField"/>): their k-d trees make a choice cost a few units
/// near the searcher rather than every unit on the field, and each searcher's memo spares most re-choices after a
/// death any search at all. It gives exactly what the plain pass over the tag in creation order gives (see
/// <see cref="Character.FindCurrentTarget"/>): a current target within 2 stays; otherwise the first unit in creation
/// order within 2; otherwise the nearest, ties going to the earliest created.
/// </summary>
public sealed class TargetIndex : SceneSystem
{
    /// <summary>The name under which target choice reports its time to a frame profile.</summary>
    public const string ProfileSection = "targeting";

    private const float KeepDistance = 2f;
    private UnitField? field;
    private long profiledTicks;
    private int stormDepth;
    private long stormStart;

    /// <summary>
    /// The target the plain pass would leave in <paramref name="current"/>, remembering the answer in the searcher's
    /// <paramref name="memo"/>. When the field has only lost units since that answer (nobody joined or moved,
    /// the searcher stands where it stood) and the answer is still on the field, it is the answer again: losing
    /// units that were not chosen cannot change which one is first within 2 or nearest. A nearest answer also
    /// outlasts small moves while no other unit can have come as near (see <c>StillNearest</c>), or while a walk
    /// bounded by its distance finds nobody nearer. So the re-choosing after every death searches the field only for
    /// the few units whose answer may really have changed.
    /// </summary>
    public SceneObject? Choose(string tag, Vector3 position, bool skipOnWall, SceneObject? current, ref Memo memo)
    {
        if (Scene.Profile is null || stormDepth > 0)
        {
            return ChooseRemembering(tag, position, skipOnWall, current, ref memo);
        }

        var start = CostClock.Now();
        var answer = ChooseRemembering(tag, position, skipOnWall, current, ref memo);
        profiledTicks += CostClock.Now() - start;
        return answer;
    }

    /// <summary>
    /// Every unit choosing anew (after a death or a deployment) is timed as one piece of work rather than choice by
    /// choice: reading the clock twice per unit would cost a good part of the storm itself.
    /// </summary>
    public void BeginStorm()
    {
        if (stormDepth++ == 0)
        {
            stormStart = Scene.Profile is null ? 0 : CostClock.Now();
        }
    }

    public void EndStorm()
    {
        if (--stormDepth == 0 && stormStart != 0)
        {
            profiledTicks += CostClock.Now() - stormStart;
            stormStart = 0;
        }
    }

    // The frame's choices (one by one, or a storm at a time) are handed to the profile once, at the end of the frame.
    protected override void OnLateFrame(float delta, float unscaledDelta)
    {
        if (profiledTicks != 0 && Scene.Profile is { } profile)
        {
            profile.AddSection(ProfileSection, profiledTicks);
        }

        profiledTicks = 0;
    }

    private SceneObject? ChooseRemembering(string tag, Vector3 position, bool skipOnWall, SceneObject? current, ref Memo memo)
    {
        // A searcher asks about the same tag every time: its memo already holds the tree.
        var tree = memo.Tree as FieldTable;
        if (tree is null || !tree.Serves(tag))
        {
            tree = (field ??= Scene.GetSystem<UnitField>()).Table(tag);
        }

        tree.Refresh(Scene);

        // PERF: the remembered answer; without it a re-choosing after a death costs about twice as much (storm bench,
        // 2,000 units, side by side: 0.17-0.29 against 0.10-0.11 ms), and with none of the three shortcuts below
        // six times as much (0.67-0.72 ms).
        if (ReferenceEquals(memo.Tree, tree) && memo.Layout == tree.Layout && memo.Position == position
            && memo.SkipOnWall == skipOnWall && ReferenceEquals(memo.Answer, current)
            && (current is null || tree.IsLive(current)))
        {
            return current;
        }

        if (tree.Count(skipOnWall) == 0)
        {
            memo = new Memo(tree, tree.Layout, tree.Generation, position, skipOnWall, current, float.NaN, position, tree.Travel);
            return current;
        }

        if (SceneObject.Exists(current))
        {
            var distance = Vector3.Distance(position, current.Transform.Position);
            if (distance <= KeepDistance)
            {
                memo = new Memo(tree, tree.Layout, tree.Generation, position, skipOnWall, current, float.NaN, position, tree.Travel);
                return current;
            }

            // PERF: the proof that small moves left the answer standing; without it the first re-choosing after the
            // field walked costs about 70 % more (storm bench, 2,000 units: 0.63-0.67 against 0.34-0.43 ms).
            if (StillNearest(tree, position, skipOnWall, current, distance, in memo))
            {
                // Proven again here and now: until someone joins or moves, losses alone leave it standing.
                memo = memo with { Layout = tree.Layout, Position = position };
                return current;
            }

            // PERF: a walk bounded by the present target's distance; without it the first re-choosing after the field
            // walked costs about 20 % more (storm bench, 2,000 units: 0.44-0.48 against 0.34-0.43 ms).
            if (tree.NobodyNearer(position, distance, skipOnWall, current, out var next))
            {
                // Nobody stands nearer (nor as near and earlier created), and it stands beyond 2, so nobody is within
                // 2 either: it is the nearest, the answer. The next unit stands at least that far, which lets the
                // answer outlast the next small moves.
                memo = new Memo(tree, tree.Layout, tree.Generation, position, skipOnWall, current, next, position, tree.Travel);
                return current;
            }
        }

        var answer = tree.FirstWithinOrNearest(position, KeepDistance, skipOnWall, out var second) ?? current;
        memo = new Memo(tree, tree.Layout, tree.Generation, position, skipOnWall, answer, second, position, tree.Travel);
        return answer;
    }

    /// <summary>
    /// Whether the remembered nearest unit is certainly still the answer although units walked since: the tree was
    /// not rebuilt, every unit moved since the memo at most twice the tree's drift (each stayed within it of where the
    /// tree was built) and at most the field's travel since, so no other unit can have come as near as this one; and
    /// every unit created since stands farther.
    /// </summary>
    private static bool StillNearest(FieldTable tree, Vector3 position, bool skipOnWall, SceneObject current, float distance, in Memo memo)
    {
        if (!ReferenceEquals(memo.Tree, tree) || memo.Generation != tree.Generation || memo.SkipOnWall != skipOnWall
            || !ReferenceEquals(memo.Answer, current) || float.IsNaN(memo.Second) || !tree.IsLive(current))
        {
            return false;
        }

        if (float.IsPositiveInfinity(memo.Second))
        {
            // It was the only unit: only those created since can stand nearer.
            return tree.NewcomersFartherThan(position, distance, skipOnWall, current);
        }

        // The answer stands beyond 2 (the caller kept it otherwise); strictly nearer than any other can now be,
        // it also leaves nobody within 2.
        // Every other unit moved at most twice the tree's drift since, and at most the field's travel since.
        var walked = MathF.Min(2f * tree.MaxDrift, (float)(tree.Travel - memo.Travel));
        var slack = walked + Vector3.Distance(position, memo.SearchedFrom) + 1e-3f + (memo.Second * 1e-5f);
        return distance < memo.Second - slack && tree.NewcomersFartherThan(position, distance, skipOnWall, current);
    }

    /// <summary>
    /// What a searcher remembers of its last choice: the tree and its build; the layout and the place where the
    /// answer was last known to hold; the answer; and, when it was the nearest unit, how far the next nearest stood
    /// (NaN otherwise) seen from where that search was made.
    /// </summary>
    public readonly record struct Memo(object? Tree, long Layout, long Generation, Vector3 Position, bool SkipOnWall, SceneObject? Answer, float Second, Vector3 SearchedFrom, double Travel);
}
