using System.Collections;

namespace Warbanner.Engine;

/// <summary>A running timed routine; stopped by its owner, or with it when the owner is destroyed or deactivated.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Frames = new Stack<IEnumerator>();
        Owner = owner;
        Frames.Push(body);
    }

    // Kept ready by its owner (see Behaviour.KeepRoutine): idle, with room for a few nested steps.
    internal Routine(Behaviour owner)
    {
        Frames = new Stack<IEnumerator>(4);
        Owner = owner;
        IsDone = true;
        Kept = true;
    }

    public Behaviour Owner { get; private set; }

    /// <summary>Started without a handle (<see cref="Behaviour.RunRoutine"/>): reused once it is done.</summary>
    internal bool Pooled { get; init; }

    /// <summary>Held by its owner to be run again and again (<see cref="Behaviour.KeepRoutine"/>).</summary>
    internal bool Kept { get; }

    /// <summary>In the scheduler's list (a kept routine that finished stays there until the list is swept).</summary>
    internal bool Listed { get; set; }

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
