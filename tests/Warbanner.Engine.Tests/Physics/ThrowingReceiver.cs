using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

/// <summary>A behaviour whose trigger handler fails, to show one bad handler does not stop the rest.</summary>
public sealed class ThrowingReceiver : Behaviour
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
}
