using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// The walkable ground of a battlefield, set on the object tagged "Battleground". Without it the ground is
/// taken as a unit square scaled by that object's transform.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Width (x) and depth (z) of the ground in world units; height is ignored.</summary>
    public Vector3 size = new(120f, 0f, 60f);

    /// <summary>Centre of the ground relative to the object's position, in world units.</summary>
    public Vector3 center;

    /// <summary>Side of one grid cell; smaller cells follow obstacles closer and cost more to search.</summary>
    public float cellSize = 0.5f;

    /// <summary>Obstacles grow by this much so a unit's body never touches them.</summary>
    public float agentRadius = 0.4f;

    protected internal override void OnEnabled() => Scene.GetSystem<NavigationSystem>().MarkDirty();

    protected internal override void OnDisabled() => SceneOrNull?.GetSystem<NavigationSystem>().MarkDirty();
}
