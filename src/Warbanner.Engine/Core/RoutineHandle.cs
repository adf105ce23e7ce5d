namespace Warbanner.Engine;

/// <summary>
/// A started routine, to stop it or to wait for it (<c>yield return</c> the handle). It names one run only: once that
/// run is over the handle says done and stopping it does nothing, even after the engine reused the bookkeeping.
/// </summary>
public readonly struct RoutineHandle
{
    private readonly Routine? routine;
    private readonly int run;

    internal RoutineHandle(Routine routine)
    {
        this.routine = routine;
        run = routine.Run;
    }

    /// <summary>True once the routine ended, was stopped or went with its owner (and for the empty handle).</summary>
    public bool IsDone => routine is null || routine.Run != run || routine.IsDone;

    /// <summary>Stops the routine at its present wait; nothing when it is already over.</summary>
    public void Stop()
    {
        if (routine is not null && routine.Run == run)
        {
            routine.IsDone = true;
        }
    }
}
