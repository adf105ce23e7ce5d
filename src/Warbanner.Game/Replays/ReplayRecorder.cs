using Warbanner.Engine;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Replays;

/// <summary>
/// Keeps the commands the battle's controller receives and a state fingerprint every hundred frames, into a
/// <see cref="Replay"/>. Frames count from the recorder's first frame, so the same battle replayed from its
/// load counts alike.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    private Manager? manager;
    private long firstFrame = -1;

    public ReplayRecorder(Replay replay)
    {
        Replay = replay;
    }

    public Replay Replay { get; }

    private long Frame => Time.FrameCount - firstFrame;

    protected override void OnFrame()
    {
        if (firstFrame < 0)
        {
            firstFrame = Time.FrameCount;
        }

        if (manager is null && Scene.FindObjectOfType<Manager>() is { } found)
        {
            manager = found;
            manager.Commanded += Record;
        }

        if (Frame % Replay.HashEveryFrames == 0)
        {
            Replay.Hashes.Add((Frame, BattleStateHash.Of(Scene)));
        }
    }

    private void Record(ReplayCommand command, int unit)
    {
        // Each is given back where it arrived: a button's tap after the behaviours, a tap on the field between
        // frames (before the next one, whose number it takes), hotkeys and the autoplayer's among the behaviours.
        var input = Scene.Phase switch
        {
            FramePhase.Systems => new ReplayInput(Frame, command, unit, ReplayPhase.Interface),
            null => new ReplayInput(Frame + 1, command, unit, ReplayPhase.BeforeFrame),
            _ => new ReplayInput(Frame, command, unit),
        };
        Replay.Inputs.Add(input);
    }
}
