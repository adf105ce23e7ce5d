using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Navigation;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Game.Shop;

/// <summary>
/// A unit kind's figures as the barracks and the cards show them, read from its template: the fighting component
/// on the template's root, else on its first child (a building's walls and tower where there is none), its unit data's lives and damage, its agent's speed and
/// stopping distance (the range), and how often it strikes, counted from its attack animation. Nothing is typed
/// twice: change a template or an animation and every card follows.
/// </summary>
public readonly record struct UnitFigures(
    string Name, float Lives, float Damage, float Speed, float Range, bool IsRanged, float SecondsPerBlow, Character? Unit)
{
    /// <summary>Damage of one blow over the seconds between blows; for a healer, the lives it gives per second.</summary>
    public float DamagePerSecond => SecondsPerBlow > 0f ? Damage / SecondsPerBlow : 0f;

    /// <summary>The kind mends its own side instead of striking the other.</summary>
    public bool Heals => Unit is Healer;

    /// <summary>The kind mines instead of fighting; its damage is the gold it carries home each trip.</summary>
    public bool Mines => Unit is Gatherer;

    /// <summary>The figures of a template, or empty figures when it carries no fighting component.</summary>
    public static UnitFigures Of(Template? template, bool rootOnly = false)
    {
        if (template is null)
        {
            return new UnitFigures(string.Empty, 0f, 0f, 0f, 0f, false, 0f, null);
        }

        var root = template.Root;
        var holder = root;
        var unit = root.GetComponent<Character>();
        if (unit is null && !rootOnly && root.GetChild(0) is { } first)
        {
            holder = first;
            unit = first.GetComponent<Character>();
        }

        if (unit is null)
        {
            return Fortification(root);
        }

        var agent = holder.GetComponent<NavAgent>();
        return new UnitFigures(
            root.Name,
            unit?.unitData?.lives ?? 0f,
            unit?.unitData?.damage ?? 0f,
            agent?.speed ?? 0f,
            agent?.stoppingDistance ?? 0f,
            unit?.isRanged ?? false,
            unit is null ? 0f : BlowSeconds(unit, holder.GetComponent<Animator>()),
            unit);
    }

    /// <summary>
    /// The figures of a castle, watchtower or mini castle: its strength as lives and, when it shoots, its arrows'
    /// damage, reach and pace. A building does not move.
    /// </summary>
    private static UnitFigures Fortification(SceneObject root)
    {
        var lives = root.GetComponent<Castle>()?.lives ?? root.GetComponent<MiniCastle>()?.lives ?? 0f;
        var tower = root.GetComponentInChildren<ShootingTower>(includeInactive: true);
        return new UnitFigures(
            root.Name, lives, tower?.damage ?? 0f, 0f, tower?.attackRange ?? 0f, tower is not null, tower?.shootDelay ?? 0f, null);
    }

    /// <summary>
    /// Seconds between two blows of the kind: every attack animation that lands its blow is one the unit may be
    /// given (each unit draws one at its creation), so the pace is the mean of theirs, blows per second averaged.
    /// 0 when no animation lands a blow.
    /// </summary>
    public static float BlowSeconds(Character unit, Animator? animator)
    {
        if (animator?.controller is not { } controller)
        {
            return 0f;
        }

        var playback = animator.speed;
        var blowsPerSecond = 0f;
        var ways = 0;
        var states = controller.States;
        for (var s = 0; s < states.Count; s++)
        {
            var state = states[s];
            var pace = state.Speed * playback;
            var events = state.Clip.Events;
            var blows = 0;
            var blowAt = 0f;
            for (var e = 0; e < events.Count; e++)
            {
                if (events[e].MethodName == unit.BlowEvent)
                {
                    blowAt = blows == 0 ? events[e].Time : blowAt;
                    blows++;
                }
            }

            if (blows == 0 || pace <= 0f || state.Clip.Length <= 0f)
            {
                continue;
            }

            var seconds = unit.SecondsPerBlow(state.Clip.Length / pace / blows, blowAt / pace);
            if (seconds > 0f)
            {
                blowsPerSecond += 1f / seconds;
                ways++;
            }
        }

        return ways == 0 ? 0f : ways / blowsPerSecond;
    }

    /// <summary>
    /// How much of its damage a blow of <paramref name="attacker"/> does to <paramref name="target"/>: above 1 where
    /// the target is weak to it, below where the target's armour turns it; 1 when either is no fighter.
    /// </summary>
    public static float Factor(UnitFigures attacker, UnitFigures target) =>
        attacker.Unit is { } a && target.Unit is { } t && !attacker.Heals && !attacker.Mines && attacker.Damage > 0f ? a.DamageFactorOn(t) : 1f;

    /// <summary>The plain decimal form of a figure, as every label of the barracks writes it.</summary>
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The plain decimal form of a price or balance.</summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
