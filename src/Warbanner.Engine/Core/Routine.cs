using System.Collections;

namespace Warbanner.Engine;

/// <summary>A running timed routine; stopped by its owner, or with it when the owner is destroyed or deactivated.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Behaviour Owner { get; private set; }

    /// <summary>Started without a handle (<see cref="Behaviour.RunRoutine"/>): reused once it is done.</summary>
    internal bool Pooled { get; init; }

    /// <summary>Takes up a new body for a new owner, as if just created.</summary>
    internal void Restart(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Clear();
        Frames.Push(body);
        IsDone = false;
        ResumeAt = 0;
        ResumeOnRealTime = false;
        WaitingFor = null;
        WaitingUntil = null;
        LastAdvancedPass = -1;
    }

    public bool IsDone { get; internal set; }

    internal double ResumeAt { get; set; }

    internal bool ResumeOnRealTime { get; set; }

    internal Routine? WaitingFor { get; set; }

    internal Func<bool>? WaitingUntil { get; set; }

    internal long LastAdvancedPass { get; set; } = -1;
}
