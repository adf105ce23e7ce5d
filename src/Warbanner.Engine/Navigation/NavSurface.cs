using System.Numerics;
using Warbanner.Engine.Content;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// The walkable ground of a battlefield, set on the object tagged "Battleground". Without it the ground is
/// taken as a unit square scaled by that object's transform.
/// </summary>
public sealed class NavSurface : Component, IContentValidated
{
    /// <summary>A 2000 by 2000 grid: a field far larger than any battle, still a few megabytes to bake and search.</summary>
    public const long MaxCells = 4_000_000;

    /// <summary>Width (x) and depth (z) of the ground in world units; height is ignored.</summary>
    [ContentRange(0, 2000)]
    public Vector3 size = new(120f, 0f, 60f);

    /// <summary>Centre of the ground relative to the object's position, in world units.</summary>
    public Vector3 center;

    /// <summary>Side of one grid cell; smaller cells follow obstacles closer and cost more to search.</summary>
    [ContentRange(0.1, 10)]
    public float cellSize = 0.5f;

    /// <summary>Obstacles grow by this much so a unit's body never touches them.</summary>
    [ContentRange(0, 10)]
    public float agentRadius = 0.4f;

    /// <summary>Cells of the grid this surface bakes into; the size and cell size are each in range, their ratio must be too.</summary>
    public long CellCount => cellSize <= 0f
        ? 0
        : Math.Max(1L, (long)MathF.Ceiling(size.X / cellSize)) * Math.Max(1L, (long)MathF.Ceiling(size.Z / cellSize));

    public void ValidateContent(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (CellCount > MaxCells)
        {
            validation.Error($"NavSurface: size {size.X} by {size.Z} in cells of {cellSize} makes {CellCount} cells, more than {MaxCells}; use larger cells");
        }
    }

    protected internal override void OnEnabled() => Scene.GetSystem<NavigationSystem>().MarkDirty();

    protected internal override void OnDisabled() => SceneOrNull?.GetSystem<NavigationSystem>().MarkDirty();
}
