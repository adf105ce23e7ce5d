/*
 * Runs coroutines, each a stack of enumerators, and one-off delayed calls against the scene's
 * clocks. Start takes a Routine from the spares and advances it to its first wait; each later
 * Resume advances those that are due, sweeps finished ones back into the spares, and then runs due
 * calls. Stopping or cancelling only marks an entry, and the removal waits for the sweep, so list
 * positions hold while a routine or call stops others. Handles stay correct across reuse because
 * Restart raises the run number.
 */
using System.Collections;

namespace Warbanner.Engine;

/// <summary>Resumes timed routines and delayed calls between frames, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene scene;
    private readonly List<Routine> routines = new();
    private readonly List<DelayedCall> calls = new();
    private readonly Stack<Routine> spare = new();
    /// <summary>
    /// Number of the current Resume; Advance stamps it on a routine so that the same pass does not
    /// advance it twice.
    /// </summary>
    private long pass;

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    /// <summary>
    /// Includes routines already marked done until the next sweep takes them out.
    /// </summary>
    public int ActiveCount => routines.Count;

    public int PendingCalls => calls.Count;

    /// <summary>Spare bookkeeping waiting to be reused that still names a behaviour (none should: it would keep it alive).</summary>
    internal int SparesHoldingAnOwner
    {
        get
        {
            var holding = 0;
            foreach (var routine in spare)
            {
                holding += routine.Owner is null && routine.Frames.Count == 0 ? 0 : 1;
            }

            return holding;
        }
    }

    internal int SpareCount => spare.Count;

    /// <summary>
    /// Makes sure <paramref name="count"/> routines can run at once without allocating: a battle that reaches a new
    /// peak of them (a wave of deaths, each with its dying routine) then takes them all from the spares.
    /// </summary>
    public void Reserve(int count)
    {
        routines.EnsureCapacity(count);
        // Running routines count towards the total: for a count of 10 with 3 running and 2 spare,
        // 5 are made.
        for (var made = spare.Count + routines.Count; made < count; made++)
        {
            spare.Push(new Routine());
        }
    }

    /// <summary>The one way to start a routine: it runs at once up to its first wait, and goes with its owner.</summary>
    public RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var routine = spare.Count > 0 ? spare.Pop() : new Routine();
        routine.Restart(owner, body);
        // Added before its first step, so routines that the body starts come after it in the list
        // and resume after it.
        routines.Add(routine);
        Advance(routine);
        return new RoutineHandle(routine);
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (ReferenceEquals(routines[i].Owner, owner))
            {
                routines[i].IsDone = true;
            }
        }
    }

    /// <summary>
    /// A negative delay counts as zero. A zero delay asked for by a routine during Resume still
    /// runs in that pass, since calls follow routines; one asked for by another delayed call waits
    /// for the next pass.
    /// </summary>
    public void CallLater(Behaviour owner, Action action, float seconds) =>
        calls.Add(new DelayedCall(owner, action, scene.Time.Now + Math.Max(0f, seconds)));

    public void CancelCalls(Behaviour owner)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            if (ReferenceEquals(calls[i].Owner, owner))
            {
                // The entry is a struct, so the changed copy has to be written back into the list.
                calls[i] = calls[i] with { Cancelled = true };
            }
        }
    }

    /// <summary>Resumes every routine and call that is due (frame phase 5).</summary>
    internal void Resume()
    {
        pass++;
        // Routines started during this pass lie beyond this count; Start has already run their
        // first step.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.IsDone || routine.LastAdvancedPass == pass)
            {
                continue;
            }

            // A dead or inactive owner ends the routine for good; switching the owner on again
            // does not resume it. Delayed calls differ: they only need the owner to be alive.
            if (!OwnerRuns(routine.Owner))
            {
                routine.IsDone = true;
                continue;
            }

            if (IsDue(routine))
            {
                Advance(routine);
            }
        }

        RemoveFinished();
        RunDueCalls();
    }

    // Finished routines leave the list in order and wait to be reused (their handles now say done).
    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (!routine.IsDone)
            {
                // Survivors move down over the gaps in order: A done, B, C done, D becomes B, D
                // with kept at 2, and the last two slots are cut off below.
                routines[kept++] = routine;
            }
            else
            {
                routine.Release();
                spare.Push(routine);
            }
        }

        routines.RemoveRange(kept, routines.Count - kept);
    }

    internal void Clear()
    {
        for (var i = 0; i < routines.Count; i++)
        {
            routines[i].Release();
            spare.Push(routines[i]);
        }

        routines.Clear();
        calls.Clear();
    }

    private static bool OwnerRuns(Behaviour? owner) => owner is not null && owner.IsAlive && owner.Owner.ActiveInHierarchy;

    private bool IsDue(Routine routine)
    {
        // A routine waiting on one earlier in the list can go on in the pass that ends it; waiting
        // on a later one, it goes on a pass later.
        if (!routine.WaitingFor.IsDone)
        {
            return false;
        }

        if (routine.WaitingUntil is { } condition)
        {
            if (!condition())
            {
                return false;
            }

            routine.WaitingUntil = null;
            return true;
        }

        // After waiting on a handle, ResumeAt still holds an earlier time that was already
        // reached, or 0 on a new run, so the routine is due at once.
        var now = routine.ResumeOnRealTime ? scene.Time.UnscaledNow : scene.Time.Now;
        return now >= routine.ResumeAt - 1e-9;
    }

    private void Advance(Routine routine)
    {
        routine.LastAdvancedPass = pass;
        while (routine.Frames.Count > 0)
        {
            var top = routine.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (!scene.RethrowBehaviourExceptions)
            {
                // A failure in a nested enumerator ends the whole routine; the outer bodies do not
                // get to see it.
                scene.Log.Error($"routine of {routine.Owner?.Name} failed: {e}");
                routine.IsDone = true;
                return;
            }

            // The body may have stopped its own routine during MoveNext; whatever it yielded is
            // then ignored.
            if (routine.IsDone)
            {
                return;
            }

            if (!moved)
            {
                // The outer body carries on at once, so the end of a nested one costs no extra
                // frame.
                routine.Frames.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    routine.ResumeAt = scene.Time.Now;
                    routine.ResumeOnRealTime = false;
                    return;
                case WaitSeconds wait:
                    routine.ResumeOnRealTime = wait.RealTime;
                    // Counted from the moment of the yield: a 1 second wait yielded at 10.02 is
                    // due at 11.02, however late the previous wait was resumed.
                    routine.ResumeAt = (wait.RealTime ? scene.Time.UnscaledNow : scene.Time.Now) + wait.Duration;
                    return;
                case WaitUntil until:
                    routine.WaitingUntil = until.Condition;
                    return;
                case RoutineHandle other:
                    routine.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    routine.Frames.Push(nested);
                    continue;
                // An unrecognised value waits like null, until the next pass.
                default:
                    routine.ResumeAt = scene.Time.Now;
                    routine.ResumeOnRealTime = false;
                    return;
            }
        }

        routine.IsDone = true;
    }

    private void RunDueCalls()
    {
        var now = scene.Time.Now;
        // Calls run in the order they were added, not by due time: if two are overdue, the one
        // added first goes first. Those added by an action wait for the next pass.
        var count = calls.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var call = calls[i];
            if (call.Cancelled || !call.Owner.IsAlive)
            {
                calls[i] = call with { Cancelled = true };
                removed = true;
                continue;
            }

            if (now < call.DueAt - 1e-9)
            {
                continue;
            }

            // Marked before the action runs, so an exception that escapes cannot leave the call to
            // run again.
            calls[i] = call with { Cancelled = true };
            removed = true;
            try
            {
                call.Action();
            }
            catch (Exception e) when (!scene.RethrowBehaviourExceptions)
            {
                scene.Log.Error($"delayed call of {call.Owner.Name} failed: {e}");
            }
        }

        if (removed)
        {
            calls.RemoveAll(static c => c.Cancelled);
        }
    }

    private readonly record struct DelayedCall(Behaviour Owner, Action Action, double DueAt, bool Cancelled = false);
}
