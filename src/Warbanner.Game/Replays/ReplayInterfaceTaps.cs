using Warbanner.Engine;

namespace Warbanner.Game.Replays;

/// <summary>
/// Runs right after the interface's step (which routes the pointer, after every behaviour) and has the replay's
/// player give back the button taps of the frame there, where the recorded battle received them.
/// </summary>
public sealed class ReplayInterfaceTaps : SceneSystem
{
    /// <summary>After the interface (and the other systems of its rank), before animation, feedback and particles.</summary>
    public override int Order => 1;

    internal ReplayPlayer? Player { get; set; }

    protected override void OnAfterFrame(float delta)
    {
        if (Player is { IsActiveAndEnabled: true })
        {
            Player.GiveInterfaceTaps();
        }
    }
}
