namespace Warbanner.Engine.Animation;

/// <summary>Holds an event's parsed argument so firing the event is a plain call without boxing.</summary>
internal sealed class EventArgumentCall<T>
{
    private readonly Action<T> method;
    private readonly T argument;

    public EventArgumentCall(Action<T> method, T argument)
    {
        this.method = method;
        this.argument = argument;
    }

    public void Invoke() => method(argument);
}
