namespace Warbanner.Game.Replays;

/// <summary>A replay file that cannot be played: damaged, cut short, or written by another version of the game.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException()
    {
    }

    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
