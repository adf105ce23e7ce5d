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

    /// <summary>
    /// Starts a timed routine owned by this behaviour; it runs at once up to its first wait and stops with this
    /// behaviour. The engine reuses the bookkeeping of finished routines, so a routine started at every death or hit
    /// allocates nothing beyond its body; the handle stops it or is waited for.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle routine) => routine.Stop();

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
