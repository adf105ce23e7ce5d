namespace Warbanner.Engine.UI;

/// <summary>
/// Marks a panel whose buttons the keyboard can reach: the arrows and Tab move a visible focus over the ones a
/// click could reach now (on the window and in front), Enter or Space presses the focused one. A battle's own
/// panels (pause, outcome) set <see cref="battleKeys"/>, so that Space and Tab keep their battle meaning there.
/// The battle's bar and orders carry no group: in a battle the arrows stay the camera's.
/// </summary>
public sealed class NavigationGroup : Component
{
    [ContentDoc("True on a battle's panels: Space and Tab keep their battle meaning (pause, game speed); the arrows move and Enter presses.")]
    public bool battleKeys;
}
