namespace Warbanner.Engine.Physics;

/// <summary>
/// The grid cells (on the ground plane, x and z) a collider covers. A collider too large for the grid
/// (the battleground) is kept aside and tested against everything instead.
/// </summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ, bool Large, bool Filed)
{
    public static readonly CellRange None = new(0, 0, -1, -1, false, false);

    public bool SameAs(in CellRange other) =>
        MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ &&
        Large == other.Large && Filed == other.Filed;
}
