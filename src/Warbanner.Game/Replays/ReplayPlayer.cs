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
    public bool Finished => nextInput >= replay.Inputs.Count && nextHash >= replay.Hashes.Count;

    protected override void OnFrame()
    {
        if (firstFrame < 0)
        {
            firstFrame = Time.FrameCount;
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

        var manager = Scene.FindObjectOfType<Manager>();
        while (nextInput < replay.Inputs.Count && replay.Inputs[nextInput].Frame <= frame)
        {
            var input = replay.Inputs[nextInput++];
            if (manager is null)
            {
                continue;
            }

            switch (input.Command)
            {
                case ReplayCommand.Deploy:
                    manager.CreateUnitTap(input.Unit);
                    break;
                case ReplayCommand.AttackMode:
                    manager.AttackMode();
                    break;
                case ReplayCommand.DefendMode:
                    manager.DefendMode();
                    break;
                case ReplayCommand.Surrender:
                    manager.Surrender();
                    break;
            }
        }
    }
}
