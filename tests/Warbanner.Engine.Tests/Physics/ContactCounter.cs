using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

/// <summary>Counts trigger contacts without allocating, for the steady-state allocation check.</summary>
public sealed class ContactCounter : Behaviour
{
    public int enters;
    public int exits;

    protected internal override void OnTriggerEnter(Collider other) => enters++;

    protected internal override void OnTriggerExit(Collider other) => exits++;
}
