namespace Warbanner.Game.Heroes;

/// <summary>
/// The third hero fights with the unit base's behaviour alone. Like the other heroes, his death frees the hero
/// button, so it can count down to his next deployment instead of staying locked for the rest of the battle.
/// </summary>
public sealed class PrinceDeruve : Hero
{
}
