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
        var memo = default(Memo);
        return Choose(tag, position, skipOnWall, current, ref memo);
    }

    /// <summary>
    /// Like <see cref="Choose(string, Vector3, bool, SceneObject?)"/>, remembering the answer in the searcher's
    /// <paramref name="memo"/>. When the field has only lost units since that answer (nobody joined or moved,
    /// the searcher stands where it stood) and the answer is still on the field, it is the answer again: losing
    /// units that were not chosen cannot change which one is first within 2 or nearest. This is what makes the
    /// re-choosing after every death cost the units whose target died rather than the whole field.
    /// </summary>
    public SceneObject? Choose(string tag, Vector3 position, bool skipOnWall, SceneObject? current, ref Memo memo)
    {
        if (!grids.TryGetValue(tag, out var grid))
        {
            grid = new TagGrid(tag);
            grids.Add(tag, grid);
        }

        grid.Refresh(Scene);
        if (ReferenceEquals(memo.Grid, grid) && memo.Layout == grid.Layout && memo.Position == position
            && memo.SkipOnWall == skipOnWall && ReferenceEquals(memo.Answer, current)
            && (current is null || grid.IsLive(current)))
        {
            return current;
        }

        var answer = ChooseNow(grid, position, skipOnWall, current);
        memo = new Memo(grid, grid.Layout, position, skipOnWall, answer);
        return answer;
    }

    private static SceneObject? ChooseNow(TagGrid grid, Vector3 position, bool skipOnWall, SceneObject? current)
    {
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

    /// <summary>What a searcher remembers of its last choice: the grid layout, where it stood, and the answer.</summary>
    public readonly record struct Memo(object? Grid, long Layout, Vector3 Position, bool SkipOnWall, SceneObject? Answer);

    /// <summary>
    /// Cells of one tag's active units; entries keep creation order through their rank. Whenever the tag, any
    /// position or the frame may have changed, the entries are checked against the field: while the tag has only
    /// lost units they are marked gone in place and the grid stays; anyone joining, moving or changing rebuilds it.
    /// </summary>
    private sealed class TagGrid(string tag)
    {
        private const float CellSize = 4f;
        private const int MaxCellsPerAxis = 128;

        private Entry[] entries = Array.Empty<Entry>();
        private int entryCount;
        private int[] cellStart = Array.Empty<int>();
        private int[] cellItems = Array.Empty<int>();
        private int[] fill = Array.Empty<int>();
        private long checkedFrame = -1;
        private long checkedVersion = -1;
        private long checkedMotion = -1;
        private int columns;
        private int rows;
        private float minX;
        private float minZ;
        private float cell = CellSize;
        private int live;
        private int liveOffWall;

        /// <summary>Changes at every rebuild; a memo from another layout is not trusted.</summary>
        public long Layout { get; private set; }

        public int Count(bool skipOnWall) => skipOnWall ? liveOffWall : live;

        /// <summary>On the field as a candidate of this tag (the grid is current).</summary>
        public bool IsLive(SceneObject obj) => obj.IsAlive && obj.ActiveInHierarchy && obj.CompareTag(tag);

        public void Refresh(Scene scene)
        {
            var version = scene.TagVersion(tag);
            var motion = scene.MotionVersion;
            var frame = scene.Time.FrameCount;
            if (checkedVersion == version && checkedMotion == motion && checkedFrame == frame)
            {
                return;
            }

            checkedVersion = version;
            checkedMotion = motion;
            checkedFrame = frame;
            var view = scene.TaggedView(tag);
            if (Layout == 0 || !OnlyLostUnits(view))
            {
                Layout++;
                Build(view);
            }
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
                        ref readonly var entry = ref entries[rank];
                        if (rank < bestRank && !entry.Gone && (!skipOnWall || !entry.OnWall)
                            && Vector3.Distance(position, entry.Position) <= radius)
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
                    var step = edgeRow ? 1 : 2 * ring;
                    for (var x = cx - ring; x <= cx + ring; x += step)
                    {
                        if (x < 0 || x >= columns)
                        {
                            continue;
                        }

                        var c = (z * columns) + x;
                        for (var k = cellStart[c]; k < cellStart[c + 1]; k++)
                        {
                            var rank = cellItems[k];
                            ref readonly var entry = ref entries[rank];
                            if (entry.Gone || (skipOnWall && entry.OnWall))
                            {
                                continue;
                            }

                            var distance = Vector3.Distance(position, entry.Position);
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

        /// <summary>
        /// Walks the tag's objects and the entries side by side (both in creation order). True when every active
        /// object is an entry standing where it was built, with the same wall flag; entries no longer on the field
        /// are then marked gone. False as soon as one joined, moved or changed.
        /// </summary>
        private bool OnlyLostUnits(IReadOnlyList<SceneObject> view)
        {
            var next = 0;
            live = 0;
            liveOffWall = 0;
            for (var i = 0; i < view.Count; i++)
            {
                var obj = view[i];
                if (!obj.ActiveInHierarchy)
                {
                    continue;
                }

                while (next < entryCount && entries[next].Object.CreationIndex < obj.CreationIndex)
                {
                    entries[next++].Gone = true;
                }

                if (next == entryCount || !ReferenceEquals(entries[next].Object, obj) || entries[next].Gone
                    || entries[next].Position != obj.Transform.Position || entries[next].OnWall != IsOnWall(obj))
                {
                    return false;
                }

                live++;
                if (!entries[next].OnWall)
                {
                    liveOffWall++;
                }

                next++;
            }

            while (next < entryCount)
            {
                entries[next++].Gone = true;
            }

            return true;
        }

        private static bool IsOnWall(SceneObject obj) => obj.GetComponent<Character>() is { isOnWall: true };

        private void Build(IReadOnlyList<SceneObject> tagged)
        {
            entryCount = 0;
            liveOffWall = 0;
            if (entries.Length < tagged.Count)
            {
                entries = new Entry[Math.Max(tagged.Count, entries.Length * 2)];
            }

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

                var onWall = IsOnWall(obj);
                var p = obj.Transform.Position;
                entries[entryCount++] = new Entry { Object = obj, Position = p, OnWall = onWall };
                if (!onWall)
                {
                    liveOffWall++;
                }

                loX = MathF.Min(loX, p.X);
                loZ = MathF.Min(loZ, p.Z);
                hiX = MathF.Max(hiX, p.X);
                hiZ = MathF.Max(hiZ, p.Z);
            }

            // Entries past the count keep no units alive.
            Array.Clear(entries, entryCount, entries.Length - entryCount);
            live = entryCount;
            if (entryCount == 0)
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
            EnsureCells(cells, entryCount);
            Array.Clear(cellStart, 0, cells + 1);
            for (var i = 0; i < entryCount; i++)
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

            for (var i = 0; i < entryCount; i++)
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

        private struct Entry
        {
            public SceneObject Object;
            public Vector3 Position;
            public bool OnWall;
            public bool Gone;
        }
    }
}
