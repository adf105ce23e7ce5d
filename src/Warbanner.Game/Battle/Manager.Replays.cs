using Warbanner.Game.Replays;

namespace Warbanner.Game.Battle;

public sealed partial class Manager
{
    /// <summary>Raised as each player command arrives, before it is carried out (or refused): a replay keeps these.</summary>
    public event Action<ReplayCommand, int>? Commanded;

    private void OnCommanded(ReplayCommand command, int unit = 0) => Commanded?.Invoke(command, unit);
}
