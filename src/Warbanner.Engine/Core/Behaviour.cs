using System.Collections;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine;

/// <summary>
/// The base of the game's behaviours. Public fields are what content sets; the hooks run in the frame order
/// of the world (start, physics steps, frame, agents and animators, routines, tweens, removals).
/// </summary>
public abstract class Behaviour : Component
{
    public GameTime Time => Scene.Time;

    public GameRandom Random => Scene.Random;

    public Log Log => Scene.Log;

    internal bool QueuedForStart { get; set; }

    /// <summary>Places in the world's lists of frame and physics runners, -1 in none.</summary>
    internal int FrameSlot = -1;

    internal int PhysicsSlot = -1;

    /// <summary>Runs once, before the first frame step, on the frame after creation.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Runs every frame while active.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Runs on every fixed physics step (0.02 s of game time) while active.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine that nobody will stop or wait for by its handle (it still stops with this behaviour);
    /// the engine reuses its bookkeeping, so a routine started on every death or hit allocates nothing.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => Scene.Routines.Run(this, routine);

    /// <summary>
    /// A routine held ready for this behaviour, to be run (and run again once done) with
    /// <see cref="RunRoutine(Routine, IEnumerator)"/>. Made while the behaviour is created, it lets a routine
    /// started later, at a death say, allocate nothing even when more run at once than ever before.
    /// </summary>
    public Routine KeepRoutine() => new(this);

    /// <summary>
    /// Runs <paramref name="routine"/> in a routine kept by this behaviour, at once up to its first wait; one still
    /// running gives up what it was doing and starts over in its place.
    /// </summary>
    public void RunRoutine(Routine kept, IEnumerator routine)
    {
        if (!kept.Kept || !ReferenceEquals(kept.Owner, this))
        {
            throw new ArgumentException("the routine was not kept by this behaviour", nameof(kept));
        }

        Scene.Routines.RunKept(kept, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            SceneOrNull?.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => SceneOrNull?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this behaviour is gone.</summary>
    public void CallLater(Action action, float seconds) => Scene.Routines.CallLater(this, action, seconds);

    /// <summary>Calls a public parameterless method of this behaviour by name after a delay.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var action = MethodBinding.Bind(this, methodName);
        if (action is null)
        {
            Log.Error($"{GetType().Name} has no public method '{methodName}' to call later");
            return;
        }

        CallLater(action, seconds);
    }

    public void CancelCalls() => SceneOrNull?.Routines.CancelCalls(this);
}
