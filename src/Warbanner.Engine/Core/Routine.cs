using System.Collections;

namespace Warbanner.Engine;

/// <summary>
/// The scheduler's bookkeeping of one running routine. Finished ones are reused for the next start, so a routine
/// started at every death or hit allocates nothing; callers hold a <see cref="RoutineHandle"/>, which knows which
/// run of the bookkeeping it names.
/// </summary>
internal sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new(4);

    internal Routine()
    {
        IsDone = true;
    }

    /// <summary>The behaviour whose routine this is; null while the bookkeeping waits to be used.</summary>
    public Behaviour? Owner { get; private set; }

    /// <summary>Goes up with every start, so a handle to an earlier run no longer names this one.</summary>
    internal int Run { get; private set; }

    /// <summary>Takes up a new body for a new owner, as if just created.</summary>
    internal void Restart(Behaviour owner, IEnumerator body)
    {
        Run++;
        Owner = owner;
        Frames.Clear();
        Frames.Push(body);
        IsDone = false;
        ResumeAt = 0;
        ResumeOnRealTime = false;
        WaitingFor = default;
        WaitingUntil = null;
        LastAdvancedPass = -1;
    }

    /// <summary>
    /// Lets go of the finished run's owner, body and waits before the bookkeeping waits among the spares: a spare kept
    /// for hours must not keep a fallen unit (and all it still points at) alive.
    /// </summary>
    internal void Release()
    {
        IsDone = true;
        Owner = null;
        Frames.Clear();
        WaitingFor = default;
        WaitingUntil = null;
    }

    public bool IsDone { get; internal set; }

    internal double ResumeAt { get; set; }

    internal bool ResumeOnRealTime { get; set; }

    internal RoutineHandle WaitingFor { get; set; }

    internal Func<bool>? WaitingUntil { get; set; }

    internal long LastAdvancedPass { get; set; } = -1;
}
