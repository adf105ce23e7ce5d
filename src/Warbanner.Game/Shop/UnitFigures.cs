using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Navigation;
using Warbanner.Game.Units;

namespace Warbanner.Game.Shop;

/// <summary>
/// A unit kind's figures as the barracks shows them, read from its template: the fighting component on the
/// template's root, else on its first child, its unit data's lives and damage, and its agent's speed and
/// stopping distance (the range).
/// </summary>
public readonly record struct UnitFigures(string Name, float Lives, float Damage, float Speed, float Range, bool IsRanged)
{
    /// <summary>The figures of a template, or empty figures when it carries no fighting component.</summary>
    public static UnitFigures Of(Template? template, bool rootOnly = false)
    {
        if (template is null)
        {
            return new UnitFigures(string.Empty, 0f, 0f, 0f, 0f, false);
        }

        var root = template.Root;
        var holder = root;
        var unit = root.GetComponent<Character>();
        if (unit is null && !rootOnly && root.GetChild(0) is { } first)
        {
            holder = first;
            unit = first.GetComponent<Character>();
        }

        var agent = holder.GetComponent<NavAgent>();
        return new UnitFigures(
            root.Name,
            unit?.unitData?.lives ?? 0f,
            unit?.unitData?.damage ?? 0f,
            agent?.speed ?? 0f,
            agent?.stoppingDistance ?? 0f,
            unit?.isRanged ?? false);
    }

    /// <summary>The plain decimal form of a figure, as every label of the barracks writes it.</summary>
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The plain decimal form of a price or balance.</summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
