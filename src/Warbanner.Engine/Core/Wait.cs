using System.Collections.Concurrent;

namespace Warbanner.Engine;

/// <summary>What a timed routine can wait for. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    // Waits are read only, so the usual few durations are made once and shared by every routine.
    private const int MaxShared = 256;
    private static readonly ConcurrentDictionary<(float, bool), WaitSeconds> Shared = new();

    /// <summary>Waits seconds of game time: the speed factor stretches the wait and 0 freezes it.</summary>
    public static WaitSeconds Seconds(float seconds) => SharedWait(seconds, false);

    /// <summary>Waits seconds of real time, running on while the game is paused.</summary>
    public static WaitSeconds RealSeconds(float seconds) => SharedWait(seconds, true);

    private static WaitSeconds SharedWait(float seconds, bool realTime)
    {
        if (Shared.TryGetValue((seconds, realTime), out var wait))
        {
            return wait;
        }

        wait = new WaitSeconds(seconds, realTime);
        return Shared.Count < MaxShared ? Shared.GetOrAdd((seconds, realTime), wait) : wait;
    }

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool realTime)
    {
        Duration = seconds;
        RealTime = realTime;
    }

    public float Duration { get; }

    public bool RealTime { get; }
}

public sealed class WaitUntil
{
    internal WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
