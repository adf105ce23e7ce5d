using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// Writes each side's castle strength beside its bar as "left / at start", so a player sees how much a wall
/// can still take, not only a share of a bar.
/// </summary>
public sealed class CastleNumbers : Behaviour
{
    [ContentDoc("The label that shows the player's castle strength.")]
    public Label? playerText;

    [ContentDoc("The label that shows the enemy's castle strength.")]
    public Label? enemyText;

    private Manager? manager;
    private long shownPlayer = long.MinValue;
    private long shownEnemy = long.MinValue;

    protected override void OnStart() => manager = Scene.FindObjectOfType<Manager>();

    protected override void OnFrame()
    {
        if (manager is null)
        {
            return;
        }

        Show(playerText, manager.playerCastleStrength, manager.playerCastleStrengthStart, ref shownPlayer);
        Show(enemyText, manager.enemyCastleStrength, manager.enemyCastleStrengthStart, ref shownEnemy);
    }

    /// <summary>The shown figure is rounded up, so a castle shows 0 only once it has fallen.</summary>
    public static string Format(float strength, float start) =>
        ((int)MathF.Ceiling(MathF.Max(0f, strength))).ToString(CultureInfo.InvariantCulture) + " / "
        + ((int)MathF.Ceiling(MathF.Max(0f, start))).ToString(CultureInfo.InvariantCulture);

    private static void Show(Label? label, float strength, float start, ref long shown)
    {
        var key = ((long)MathF.Ceiling(MathF.Max(0f, strength)) << 32) | (uint)MathF.Ceiling(MathF.Max(0f, start));
        if (label is null || key == shown)
        {
            return;
        }

        shown = key;
        label.Text = Format(strength, start);
    }
}
