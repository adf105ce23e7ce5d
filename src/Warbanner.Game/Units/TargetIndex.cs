using System.Numerics;
using Warbanner.Engine;

namespace Warbanner.Game.Units;

/// <summary>
/// A grid over the active units of one tag, rebuilt when the frame or the tag membership changes, so that
/// choosing a target costs the units near the searcher rather than every unit on the field. It gives exactly
/// what the plain pass over the tag in creation order gives (see <see cref="Character.FindCurrentTarget"/>):
/// a current target within 2 stays; otherwise the first unit in creation order within 2; otherwise the nearest,
/// ties going to the earliest created.
/// </summary>
public sealed class TargetIndex : SceneSystem
{
    private const float KeepDistance = 2f;
    private readonly Dictionary<string, TagGrid> grids = new(StringComparer.Ordinal);

    /// <summary>The target the plain pass would leave in <paramref name="current"/>.</summary>
    public SceneObject? Choose(string tag, Vector3 position, bool skipOnWall, SceneObject? current)
    {
        if (!grids.TryGetValue(tag, out var grid))
        {
            grid = new TagGrid();
            grids.Add(tag, grid);
        }

        grid.Refresh(Scene, tag);
        if (grid.Count(skipOnWall) == 0)
        {
            return current;
        }

        if (SceneObject.Exists(current) && Vector3.Distance(position, current!.Transform.Position) <= KeepDistance)
        {
            return current;
        }

        return grid.FirstWithin(position, KeepDistance, skipOnWall) ?? grid.Nearest(position, skipOnWall);
    }

    protected override void OnSceneUnloading() => grids.Clear();

    /// <summary>Cells of one tag's active units; entries keep creation order through their rank.</summary>
    private sealed class TagGrid
    {
        private const float CellSize = 4f;
        private const int MaxCellsPerAxis = 128;

        private readonly List<Entry> entries = new();
        private int[] cellStart = Array.Empty<int>();
        private int[] cellItems = Array.Empty<int>();
        private int[] fill = Array.Empty<int>();
        private long builtFrame = -1;
        private long builtVersion = -1;
        private int columns;
        private int rows;
        private float minX;
        private float minZ;
        private float cell = CellSize;
        private int offWall;

        public int Count(bool skipOnWall) => skipOnWall ? offWall : entries.Count;

        public void Refresh(Scene scene, string tag)
        {
            var version = scene.TagVersion(tag);
            if (builtFrame == scene.Time.FrameCount && builtVersion == version)
            {
                return;
            }

            builtFrame = scene.Time.FrameCount;
            builtVersion = version;
            Build(scene.TaggedView(tag));
        }

        public SceneObject? FirstWithin(Vector3 position, float radius, bool skipOnWall)
        {
            var bestRank = int.MaxValue;
            GetCellRange(position.X - radius, position.Z - radius, out var x0, out var z0);
            GetCellRange(position.X + radius, position.Z + radius, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var c = (z * columns) + x;
                    for (var k = cellStart[c]; k < cellStart[c + 1]; k++)
                    {
                        var rank = cellItems[k];
                        var entry = entries[rank];
                        if (rank < bestRank && (!skipOnWall || !entry.OnWall)
                            && Vector3.Distance(position, entry.Object.Transform.Position) <= radius)
                        {
                            bestRank = rank;
                        }
                    }
                }
            }

            return bestRank == int.MaxValue ? null : entries[bestRank].Object;
        }

        public SceneObject? Nearest(Vector3 position, bool skipOnWall)
        {
            GetCellRange(position.X, position.Z, out var cx, out var cz);
            var best = float.PositiveInfinity;
            var bestRank = int.MaxValue;
            var maxRing = Math.Max(columns, rows);
            for (var ring = 0; ring <= maxRing; ring++)
            {
                // Every cell of this ring lies at least (ring - 1) cells away in the ground plane.
                if (ring > 0 && (ring - 1) * cell > best)
                {
                    break;
                }

                for (var z = cz - ring; z <= cz + ring; z++)
                {
                    if (z < 0 || z >= rows)
                    {
                        continue;
                    }

                    var edgeRow = z == cz - ring || z == cz + ring;
                    for (var x = cx - ring; x <= cx + ring; x++)
                    {
                        if (x < 0 || x >= columns || (!edgeRow && x != cx - ring && x != cx + ring))
                        {
                            continue;
                        }

                        var c = (z * columns) + x;
                        for (var k = cellStart[c]; k < cellStart[c + 1]; k++)
                        {
                            var rank = cellItems[k];
                            var entry = entries[rank];
                            if (skipOnWall && entry.OnWall)
                            {
                                continue;
                            }

                            var distance = Vector3.Distance(position, entry.Object.Transform.Position);
                            if (distance < best || (distance == best && rank < bestRank))
                            {
                                best = distance;
                                bestRank = rank;
                            }
                        }
                    }
                }
            }

            return bestRank == int.MaxValue ? null : entries[bestRank].Object;
        }

        private void Build(IReadOnlyList<SceneObject> tagged)
        {
            entries.Clear();
            offWall = 0;
            var loX = float.PositiveInfinity;
            var loZ = float.PositiveInfinity;
            var hiX = float.NegativeInfinity;
            var hiZ = float.NegativeInfinity;
            for (var i = 0; i < tagged.Count; i++)
            {
                var obj = tagged[i];
                if (!obj.ActiveInHierarchy)
                {
                    continue;
                }

                var onWall = obj.GetComponent<Character>() is { isOnWall: true };
                var p = obj.Transform.Position;
                entries.Add(new Entry(obj, p, onWall));
                if (!onWall)
                {
                    offWall++;
                }

                loX = MathF.Min(loX, p.X);
                loZ = MathF.Min(loZ, p.Z);
                hiX = MathF.Max(hiX, p.X);
                hiZ = MathF.Max(hiZ, p.Z);
            }

            if (entries.Count == 0)
            {
                columns = rows = 1;
                minX = minZ = 0f;
                EnsureCells(1, 0);
                cellStart[0] = cellStart[1] = 0;
                return;
            }

            cell = MathF.Max(CellSize, MathF.Max(hiX - loX, hiZ - loZ) / MaxCellsPerAxis);
            minX = loX;
            minZ = loZ;
            columns = Math.Min(MaxCellsPerAxis, (int)((hiX - loX) / cell) + 1);
            rows = Math.Min(MaxCellsPerAxis, (int)((hiZ - loZ) / cell) + 1);
            var cells = columns * rows;
            EnsureCells(cells, entries.Count);
            Array.Clear(cellStart, 0, cells + 1);
            for (var i = 0; i < entries.Count; i++)
            {
                cellStart[CellOf(entries[i].Position) + 1]++;
            }

            for (var c = 0; c < cells; c++)
            {
                cellStart[c + 1] += cellStart[c];
            }

            // Fill each cell in rank order, so ties inside a cell are met earliest first.
            if (fill.Length < cells)
            {
                fill = new int[cells];
            }

            for (var c = 0; c < cells; c++)
            {
                fill[c] = cellStart[c];
            }

            for (var i = 0; i < entries.Count; i++)
            {
                cellItems[fill[CellOf(entries[i].Position)]++] = i;
            }
        }

        private void EnsureCells(int cells, int items)
        {
            if (cellStart.Length < cells + 1)
            {
                cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
            }

            if (cellItems.Length < items)
            {
                cellItems = new int[Math.Max(items, cellItems.Length * 2)];
            }
        }

        private int CellOf(Vector3 p)
        {
            GetCellRange(p.X, p.Z, out var x, out var z);
            return (z * columns) + x;
        }

        private void GetCellRange(float px, float pz, out int x, out int z)
        {
            x = Math.Clamp((int)MathF.Floor((px - minX) / cell), 0, columns - 1);
            z = Math.Clamp((int)MathF.Floor((pz - minZ) / cell), 0, rows - 1);
        }

        private readonly record struct Entry(SceneObject Object, Vector3 Position, bool OnWall);
    }
}
