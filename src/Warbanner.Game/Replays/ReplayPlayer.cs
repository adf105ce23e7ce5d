using Warbanner.Engine;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Replays;

/// <summary>
/// Gives the battle's controller the commands of a <see cref="Replay"/> at their frames and compares the state
/// fingerprint wherever the recording took one; the first frame that differs is kept.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    private readonly Replay replay;
    private long firstFrame = -1;
    private int nextInput;
    private int nextInterfaceInput;
    private int nextBeforeInput;
    private Action? beforeFrame;
    private int nextHash;

    public ReplayPlayer(Replay replay)
    {
        this.replay = replay;
    }

    /// <summary>The first frame whose fingerprint differs from the recording's; null while all agree.</summary>
    public long? FirstDifferentFrame { get; private set; }

    /// <summary>Fingerprints compared so far.</summary>
    public int Compared { get; private set; }

    /// <summary>True once every command is given and every fingerprint compared.</summary>
    public bool Finished => nextInput >= replay.Inputs.Count && nextInterfaceInput >= replay.Inputs.Count && nextBeforeInput >= replay.Inputs.Count && nextHash >= replay.Hashes.Count;

    protected override void OnFrame()
    {
        if (firstFrame < 0)
        {
            firstFrame = Time.FrameCount;
            beforeFrame = GiveFieldTaps;
            Scene.FrameStarting += beforeFrame;
        }

        var frame = Time.FrameCount - firstFrame;
        if (nextHash < replay.Hashes.Count && replay.Hashes[nextHash].Frame == frame)
        {
            if (FirstDifferentFrame is null && replay.Hashes[nextHash].Hash != BattleStateHash.Of(Scene))
            {
                FirstDifferentFrame = frame;
            }

            Compared++;
            nextHash++;
        }

        // The interface's taps of this frame come after the behaviours, from the interface's own step.
        Scene.GetSystem<ReplayInterfaceTaps>().Player = this;
        Give(ReplayPhase.Frame, frame, ref nextInput);
    }

    /// <summary>Gives back the interface's commands of the current frame, where the interface routed them.</summary>
    internal void GiveInterfaceTaps()
    {
        if (firstFrame >= 0)
        {
            Give(ReplayPhase.Interface, Time.FrameCount - firstFrame, ref nextInterfaceInput);
        }
    }

    protected override void OnDestroyed()
    {
        if (beforeFrame is not null)
        {
            Scene.FrameStarting -= beforeFrame;
        }
    }

    // The frame about to begin takes the taps on the field made just before it.
    private void GiveFieldTaps() => Give(ReplayPhase.BeforeFrame, Time.FrameCount + 1 - firstFrame, ref nextBeforeInput);

    private void Give(ReplayPhase phase, long frame, ref int next)
    {
        var manager = Scene.FindObjectOfType<Manager>();
        for (; next < replay.Inputs.Count; next++)
        {
            var input = replay.Inputs[next];
            if (input.Phase != phase)
            {
                continue;
            }

            if (input.Frame > frame)
            {
                return;
            }

            switch (manager is null ? (ReplayCommand?)null : input.Command)
            {
                case ReplayCommand.Deploy:
                    manager!.CreateUnitTap(input.Unit);
                    break;
                case ReplayCommand.AttackMode:
                    manager!.AttackMode();
                    break;
                case ReplayCommand.DefendMode:
                    manager!.DefendMode();
                    break;
                case ReplayCommand.Surrender:
                    manager!.Surrender();
                    break;
                case ReplayCommand.Pause:
                    manager!.PauseGame();
                    break;
                case ReplayCommand.Resume:
                    manager!.ResumeGame();
                    break;
                case ReplayCommand.Hero:
                    manager!.FieldHero(input.Unit);
                    break;
            }
        }
    }
}
