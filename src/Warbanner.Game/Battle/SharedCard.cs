using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>
/// Marks a kind card that a whole page shares between its buttons, and remembers whose kind it shows, so a button
/// the pointer has just left does not hide the card the next button has taken. It waits hidden until a button shows it.
/// </summary>
public sealed class SharedCard : Behaviour
{
    [RuntimeState]
    public KindTooltip? shownFor;
}
