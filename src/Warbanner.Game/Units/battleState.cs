namespace Warbanner.Game.Units;

/// <summary>What a unit is doing on the battlefield.</summary>
#pragma warning disable CA1707, IDE1006 // the state names are the game's own
public enum battleState
{
    /// <summary>Walking to its deploy zone.</summary>
    DEPLOY = 0,

    /// <summary>Holding its deploy zone.</summary>
    DEFEND = 1,

    /// <summary>Marching on the enemy.</summary>
    ATTACK = 2,
}
#pragma warning restore CA1707, IDE1006
