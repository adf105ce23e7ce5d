namespace Warbanner.Game.Replays;

/// <summary>
/// One command given during a battle, with the game frame and the point of that frame it was given at;
/// <see cref="Unit"/> is the roster entry of a deployment or the hero's place, else 0.
/// </summary>
public readonly record struct ReplayInput(long Frame, ReplayCommand Command, int Unit, ReplayPhase Phase = ReplayPhase.Frame);
