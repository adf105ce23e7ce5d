using Warbanner.Engine.Content;

namespace Warbanner.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a scene object: keeps its parameter values, the playing state
/// and clip time, takes transitions, and calls the clips' events on the object's behaviours. The renderer reads
/// <see cref="CurrentState"/>, <see cref="ClipName"/> and <see cref="ClipTime"/> (and the fading-out state) to
/// pose the model.
/// </summary>
public sealed class Animator : Component, IContentValidated
{
    /// <summary>Beyond this many loops in one frame the rest are skipped rather than fired.</summary>
    private const int MaxLoopsPerFrame = 16;

    public AnimatorController? controller;

    /// <summary>Playback speed of this object's clips on top of the game speed factor.</summary>
    [ContentRange(0, 100)]
    public float speed = 1f;

    private AnimatorController? bound;
    private int[] values = Array.Empty<int>();
    private int state = -1;
    private float clipTime;
    private int loops;
    private bool finished;
    private int previousState = -1;
    private float previousClipTime;
    private float fadeElapsed;
    private float fadeDuration;
    private int stateChanges;
    private BoundEventCall[]? calls;
    private int[] callStarts = Array.Empty<int>();
    private int boundComponentCount = -1;
    private HashSet<string>? warnedNames;

    /// <summary>The playing state's name; empty without a controller.</summary>
    public string CurrentState => EnsureReady() ? bound!.States[state].Name : string.Empty;

    /// <summary>The name of the playing state's clip, which picks the pose sequence.</summary>
    public string ClipName => EnsureReady() ? bound!.States[state].Clip.Name : string.Empty;

    /// <summary>Seconds into the playing clip, within its length (a loop wraps, a one-shot holds its end).</summary>
    public float ClipTime => EnsureReady() ? clipTime : 0f;

    /// <summary>Clip seconds played since the state was entered, counting every loop.</summary>
    public float StateTime => EnsureReady() ? (loops * PlayingClip.Length) + clipTime : 0f;

    /// <summary>Clip lengths played since the state was entered: 0.5 halfway through the first pass, 2.25 in the third loop.</summary>
    public float NormalizedTime => EnsureReady() ? loops + (clipTime / PlayingClip.Length) : 0f;

    /// <summary>The state fading out during a cross-fade, or empty.</summary>
    public string PreviousState => EnsureReady() && previousState >= 0 ? bound!.States[previousState].Name : string.Empty;

    public string PreviousClipName => EnsureReady() && previousState >= 0 ? bound!.States[previousState].Clip.Name : string.Empty;

    public float PreviousClipTime => previousState >= 0 ? previousClipTime : 0f;

    /// <summary>Weight of the playing state's pose: rises from 0 to 1 over a cross-fade, 1 otherwise.</summary>
    public float TransitionWeight => previousState < 0 || fadeDuration <= 0f ? 1f : MathUtil.Clamp01(fadeElapsed / fadeDuration);

    /// <summary>Place in the animation system's list, -1 in none.</summary>
    internal int SystemSlot = -1;

    private AnimationClip PlayingClip => bound!.States[state].Clip;

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterKind.Bool);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterKind.Int);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterKind.Trigger);

    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterKind.Trigger);

    public bool GetBool(string name) => Get(name) != 0;

    public int GetInteger(string name) => Get(name);

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => EnsureReady() && bound!.FindParameter(name) >= 0;

    /// <summary>Jumps to a state at once, from its start and without a cross-fade.</summary>
    public void Play(string stateName)
    {
        if (!EnsureReady())
        {
            return;
        }

        var target = bound!.FindState(stateName);
        if (target < 0)
        {
            WarnOnce(stateName, $"has no state '{stateName}'");
            return;
        }

        Enter(target, 0f);
    }

    protected internal override void OnEnabled()
    {
        Scene.GetSystem<AnimationSystem>().Add(this);

        // Event calls are made while the object is being created, so its first blow costs nothing.
        if (EnsureReady() && calls is null)
        {
            Bind();
        }
    }

    protected internal override void OnDisabled() => SceneOrNull?.TryGetSystem<AnimationSystem>()?.Remove(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var other = (Animator)source;
        if (other.bound is null || !ReferenceEquals(other.bound, controller))
        {
            return;
        }

        bound = other.bound;
        values = (int[])other.values.Clone();
        state = other.state;
        clipTime = other.clipTime;
        loops = other.loops;
        finished = other.finished;
        previousState = other.previousState;
        previousClipTime = other.previousClipTime;
        fadeElapsed = other.fadeElapsed;
        fadeDuration = other.fadeDuration;
    }

    // PERF: prefetch hints; without them the 1,000-unit battle frame is about 11 % slower (battle bench, side by side: 1.69 against 1.50 ms).
    /// <summary>Asks for the parameter values ahead of the animators' walk reaching this one.</summary>
    internal void HintValues() => MemoryHint.Soon(values);

    /// <summary>One frame of <paramref name="delta"/> game seconds: take a transition, then play the clip on.</summary>
    internal void Advance(float delta)
    {
        if (!EnsureReady())
        {
            return;
        }

        // A paused game or a frozen animator holds its pose and its pending transitions alike.
        var scaled = delta * speed;
        if (!(scaled > 0f))
        {
            return;
        }

        TakeTransition();

        if (previousState >= 0)
        {
            fadeElapsed += scaled;
            previousClipTime = Wrap(bound!.States[previousState], previousClipTime + (scaled * bound.States[previousState].Speed));
            if (fadeElapsed >= fadeDuration)
            {
                previousState = -1;
            }
        }

        PlayClip(scaled * bound!.States[state].Speed);
    }

    private static float Wrap(AnimatorState s, float time)
    {
        var length = s.Clip.Length;
        if (time < length)
        {
            return time;
        }

        return s.Clip.Loop ? time % length : length;
    }

    private void TakeTransition()
    {
        var any = bound!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            if (TryTake(any[i], fromAnyState: true))
            {
                return;
            }
        }

        var own = bound.States[state].Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (TryTake(own[i], fromAnyState: false))
            {
                return;
            }
        }
    }

    private bool TryTake(AnimatorTransition transition, bool fromAnyState)
    {
        if (!transition.ConditionsHold(values) || (transition.HasExitTime && NormalizedTime < transition.ExitTime))
        {
            return false;
        }

        var target = transition.ResolveTarget(values);

        // From any state, entering the state already playing would restart it every frame the condition holds.
        if (fromAnyState && target == state)
        {
            return false;
        }

        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (bound!.Parameters[conditions[i].Parameter].Kind == AnimatorParameterKind.Trigger)
            {
                values[conditions[i].Parameter] = 0;
            }
        }

        Enter(target, transition.Duration);
        return true;
    }

    private void Enter(int target, float duration)
    {
        if (duration > 0f)
        {
            previousState = state;
            previousClipTime = clipTime;
            fadeElapsed = 0f;
            fadeDuration = duration;
        }
        else
        {
            previousState = -1;
        }

        state = target;
        clipTime = 0f;
        loops = 0;
        finished = false;
        stateChanges++;
    }

    private void PlayClip(float step)
    {
        var clip = PlayingClip;
        var length = clip.Length;
        var from = clipTime;
        var to = from + step;
        var changes = stateChanges;
        if (!clip.Loop)
        {
            if (finished)
            {
                return;
            }

            if (to >= length)
            {
                finished = true;
                FireEvents(clip, from, length, includeEnd: true, changes);
                if (changes == stateChanges)
                {
                    clipTime = length;
                }
            }
            else
            {
                FireEvents(clip, from, to, includeEnd: false, changes);
                if (changes == stateChanges)
                {
                    clipTime = to;
                }
            }

            return;
        }

        var wraps = 0;
        while (to >= length)
        {
            if (!FireEvents(clip, from, length, includeEnd: false, changes))
            {
                return;
            }

            to -= length;
            from = 0f;
            loops++;
            if (++wraps == MaxLoopsPerFrame)
            {
                to %= length;
                break;
            }
        }

        if (FireEvents(clip, from, to, includeEnd: false, changes))
        {
            clipTime = to;
        }
    }

    /// <summary>
    /// Calls the events of the clip from <paramref name="from"/> up to <paramref name="to"/> in time order.
    /// False when a handler changed the state, the controller, or removed the object: the rest is not played.
    /// </summary>
    private bool FireEvents(AnimationClip clip, float from, float to, bool includeEnd, int changes)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time < from)
            {
                continue;
            }

            if (e.Time > to || (e.Time == to && !includeEnd))
            {
                break;
            }

            // Handlers that read the clip time see the moment of their event.
            clipTime = e.Time;
            Fire(e.Index);
            if (changes != stateChanges || !IsActiveAndEnabled || !ReferenceEquals(bound, controller))
            {
                return false;
            }
        }

        return true;
    }

    private void Fire(int eventIndex)
    {
        if (calls is null || boundComponentCount != Owner.Components.Count)
        {
            Bind();
        }

        var end = callStarts[eventIndex + 1];
        for (var k = callStarts[eventIndex]; k < end; k++)
        {
            var call = calls![k];
            if (!call.Target.IsAlive)
            {
                continue;
            }

            if (Scene.RethrowBehaviourExceptions)
            {
                call.Call(call.Target);
                continue;
            }

            try
            {
                call.Call(call.Target);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Scene.Log.Error($"animation event '{bound!.Events[eventIndex].MethodName}' of {call.Target.GetType().Name} on '{Owner.Name}' failed: {ex}");
            }
        }
    }

    /// <summary>Lists, for every event of the controller, the calls on this object's behaviours (once per object).</summary>
    private void Bind()
    {
        var events = bound!.Events;
        var components = Owner.Components;
        var count = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                calls = count == 0 ? Array.Empty<BoundEventCall>() : new BoundEventCall[count];
                if (callStarts.Length != events.Count + 1)
                {
                    callStarts = new int[events.Count + 1];
                }

                count = 0;
            }

            for (var e = 0; e < events.Count; e++)
            {
                if (pass == 1)
                {
                    callStarts[e] = count;
                }

                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is not Behaviour behaviour || behaviour.IsDestroyed || bound.CallsFor(behaviour.GetType())[e] is not { } call)
                    {
                        continue;
                    }

                    if (pass == 1)
                    {
                        calls![count] = new BoundEventCall(behaviour, call);
                    }

                    count++;
                }
            }
        }

        callStarts[events.Count] = count;
        boundComponentCount = components.Count;
    }

    private void Set(string name, int value, AnimatorParameterKind kind)
    {
        if (!EnsureReady())
        {
            return;
        }

        var index = bound!.FindParameter(name);
        if (index < 0)
        {
            WarnOnce(name, $"has no parameter '{name}'");
            return;
        }

        // Bools and triggers are both flags: units clear a trigger they fire by setting it false.
        var actual = bound.Parameters[index].Kind;
        if ((actual == AnimatorParameterKind.Int) != (kind == AnimatorParameterKind.Int))
        {
            WarnOnce(name, $"cannot set {actual} parameter '{name}' as a {kind}");
            return;
        }

        values[index] = value;
    }

    private int Get(string name)
    {
        if (!EnsureReady())
        {
            return 0;
        }

        var index = bound!.FindParameter(name);
        return index < 0 ? 0 : values[index];
    }

    /// <summary>Takes up a newly assigned controller: parameters at their defaults, in its default state.</summary>
    private bool EnsureReady()
    {
        if (ReferenceEquals(bound, controller))
        {
            return bound is not null;
        }

        bound = controller;
        calls = null;
        previousState = -1;
        if (bound is null)
        {
            state = -1;
            return false;
        }

        values = new int[bound.Parameters.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = bound.Parameters[i].DefaultValue;
        }

        state = bound.DefaultState;
        clipTime = 0f;
        loops = 0;
        finished = false;
        stateChanges++;
        return true;
    }

    private void WarnOnce(string name, string problem)
    {
        warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (warnedNames.Add(name))
        {
            SceneOrNull?.Log.Warning($"animator '{bound!.Name}' on '{Name}' {problem}");
        }
    }

    /// <summary>Every event of the controller must name a public method of a behaviour on this object.</summary>
    public void ValidateContent(ContentValidation validation)
    {
        if (controller is null)
        {
            return;
        }

        var types = new List<Type>();
        foreach (var component in validation.Owner.Components)
        {
            if (component is Behaviour)
            {
                types.Add(component.GetType());
            }
        }

        foreach (var name in controller.MissingEventMethods(types))
        {
            validation.Error($"missing method '{name}': animator '{controller.Name}' calls it, but no behaviour of '{validation.Owner.Name}' has it");
        }
    }
}
