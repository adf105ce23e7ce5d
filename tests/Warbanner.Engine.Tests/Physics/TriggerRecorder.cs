using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

/// <summary>Writes down every trigger contact its object hears of, with the other collider's object name.</summary>
public sealed class TriggerRecorder : Behaviour
{
    public readonly List<string> events = new();
    public readonly List<Collider> others = new();

    /// <summary>Destroys its own object on the first enter, as an arrow does when it strikes.</summary>
    public bool destroySelfOnEnter;

    public int Enters => Count("enter ");

    public int Exits => Count("exit ");

    protected internal override void OnTriggerEnter(Collider other)
    {
        events.Add("enter " + other.Owner.Name);
        others.Add(other);
        if (destroySelfOnEnter)
        {
            Scene.Destroy(Owner);
        }
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        events.Add("exit " + other.Owner.Name);
        others.Add(other);
    }

    private int Count(string prefix)
    {
        var n = 0;
        foreach (var e in events)
        {
            if (e.StartsWith(prefix, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }
}
