namespace Warbanner.Game.Replays;

/// <summary>The battle commands a player's taps give, as a replay keeps them.</summary>
public enum ReplayCommand
{
    /// <summary>A tap on a battle bar button: buy and deploy that roster entry.</summary>
    Deploy,
    AttackMode,
    DefendMode,
    Surrender,

    /// <summary>The pause panel opened: the battle stands still until it is resumed.</summary>
    Pause,
    Resume,

    /// <summary>A hero's button or key fields its hero: the unit is the button's place among the heroes (0 or 1).</summary>
    Hero,
}
