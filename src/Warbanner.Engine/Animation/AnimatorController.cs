using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Warbanner.Engine.Animation;

/// <summary>
/// A shared animation controller from content (such as "animators/archer"): parameters with defaults, states
/// with their clips and events, and the transitions between them. Animators keep their own parameter values
/// and state; the controller itself never changes once built.
/// </summary>
public sealed class AnimatorController : IContentAsset
{
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, MethodInfo?[]> methodsByType = new();
    private readonly ConcurrentDictionary<Type, Action<Behaviour>?[]> callsByType = new();
    private readonly AnimationEvent[] allEvents;

    public AnimatorController(
        string name,
        IReadOnlyList<AnimatorParameter> parameters,
        IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> transitions,
        int defaultState)
    {
        if (states.Count == 0)
        {
            throw new ArgumentException("a controller needs at least one state", nameof(states));
        }

        if (defaultState < 0 || defaultState >= states.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultState));
        }

        Name = name;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        for (var i = 0; i < parameters.Count; i++)
        {
            parameterIndex[parameters[i].Name] = i;
        }

        var events = new List<AnimationEvent>();
        for (var i = 0; i < states.Count; i++)
        {
            stateIndex[states[i].Name] = i;
            events.AddRange(states[i].Clip.Events);
        }

        allEvents = new AnimationEvent[events.Count];
        foreach (var e in events)
        {
            if (e.Index < 0 || e.Index >= allEvents.Length || allEvents[e.Index] is not null)
            {
                throw new ArgumentException($"event indexes must number the controller's {allEvents.Length} events from 0; '{e.MethodName}' has {e.Index}", nameof(states));
            }

            allEvents[e.Index] = e;
        }

        var any = new List<AnimatorTransition>();
        var byState = new List<AnimatorTransition>[states.Count];
        foreach (var transition in transitions)
        {
            if (transition.From >= states.Count || transition.To >= states.Count)
            {
                throw new ArgumentException("a transition names a state the controller does not have", nameof(transitions));
            }

            if (transition.From < 0)
            {
                any.Add(transition);
            }
            else
            {
                (byState[transition.From] ??= new()).Add(transition);
            }
        }

        AnyStateTransitions = any;
        for (var i = 0; i < states.Count; i++)
        {
            states[i].Transitions = byState[i] is { } list ? list : Array.Empty<AnimatorTransition>();
        }

        EventMethodNames = allEvents.Select(static e => e.MethodName).Distinct(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The content name, such as "animators/archer".</summary>
    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>Transitions that can be taken from whatever state is playing; checked before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    public int DefaultState { get; }

    /// <summary>Every event of every clip, indexed by <see cref="AnimationEvent.Index"/>.</summary>
    public IReadOnlyList<AnimationEvent> Events => allEvents;

    /// <summary>The distinct method names the clips call, for the content check of the objects that use it.</summary>
    public IEnumerable<string> EventMethodNames { get; }

    /// <summary>
    /// The event methods that none of <paramref name="behaviourTypes"/> has as a public method with no parameter or
    /// one text, whole-number or number parameter: what the content check reports for an object using this controller.
    /// </summary>
    public IReadOnlyList<string> MissingEventMethods(IReadOnlyList<Type> behaviourTypes)
    {
        var missing = new List<string>();
        foreach (var name in EventMethodNames)
        {
            var found = false;
            for (var i = 0; i < behaviourTypes.Count && !found; i++)
            {
                found = MethodBinding.Find(behaviourTypes[i], name) is not null;
            }

            if (!found)
            {
                missing.Add(name);
            }
        }

        return missing;
    }

    public int FindParameter(string name)
    {
        // Units set the same few parameters every frame, by the same literal strings: a glance at the last
        // names looked up (by reference) saves hashing them each time.
        var recent = recentNames;
        for (var k = 0; k < recent.Length; k++)
        {
            if (ReferenceEquals(recent[k].Name, name))
            {
                return recent[k].Index;
            }
        }

        var index = parameterIndex.TryGetValue(name, out var i) ? i : -1;
        recent[recentNext] = (name, index);
        recentNext = (recentNext + 1) % recent.Length;
        return index;
    }

    private readonly (string? Name, int Index)[] recentNames = new (string?, int)[6];
    private int recentNext;

    public int FindState(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => Name;

    /// <summary>For each event, the public method of <paramref name="behaviourType"/> it calls, or null.</summary>
    /// <summary>
    /// For each event, a call of its method with its argument on any behaviour of <paramref name="behaviourType"/>, or
    /// null: made once per kind of behaviour and shared by every animator, so binding a new unit makes no calls.
    /// </summary>
    internal Action<Behaviour>?[] CallsFor(Type behaviourType) => callsByType.GetOrAdd(behaviourType, type =>
    {
        var methods = MethodsFor(type);
        var calls = new Action<Behaviour>?[methods.Length];
        for (var i = 0; i < methods.Length; i++)
        {
            if (methods[i] is { } method)
            {
                calls[i] = MakeCall(method, allEvents[i].Argument);
            }
        }

        return calls;
    });

    // The argument is parsed here once, so firing the event is a plain call without boxing.
    private static Action<Behaviour> MakeCall(MethodInfo method, string? argument)
    {
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var instance = Expression.Convert(target, method.DeclaringType!);
        var parameters = method.GetParameters();
        Expression call;
        if (parameters.Length == 0)
        {
            call = Expression.Call(instance, method);
        }
        else
        {
            var type = parameters[0].ParameterType;
            object value;
            if (type == typeof(string))
            {
                value = argument ?? string.Empty;
            }
            else if (type == typeof(int))
            {
                _ = int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i);
                value = i;
            }
            else
            {
                _ = float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var f);
                value = f;
            }

            call = Expression.Call(instance, method, Expression.Constant(value, type));
        }

        return Expression.Lambda<Action<Behaviour>>(call, target).Compile();
    }

    internal MethodInfo?[] MethodsFor(Type behaviourType) => methodsByType.GetOrAdd(behaviourType, type =>
    {
        var methods = new MethodInfo?[allEvents.Length];
        for (var i = 0; i < allEvents.Length; i++)
        {
            methods[i] = MethodBinding.Find(type, allEvents[i].MethodName);
        }

        return methods;
    });
}
