namespace Warbanner.Engine;

/// <summary>Base of the physics shapes a scene object can carry.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
