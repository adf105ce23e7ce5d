using System.Diagnostics;
using System.Numerics;
using Warbanner.Engine;

namespace Warbanner.Game.Units;

/// <summary>
/// A k-d tree over the active units of each searched tag, so that choosing a target costs a few units near the
/// searcher rather than every unit on the field. It gives exactly what the plain pass over the tag in creation
/// order gives (see <see cref="Character.FindCurrentTarget"/>): a current target within 2 stays; otherwise the
/// first unit in creation order within 2; otherwise the nearest, ties going to the earliest created.
/// </summary>
public sealed class TargetIndex : SceneSystem
{
    /// <summary>The name under which target choice reports its time to a frame profile.</summary>
    public const string ProfileSection = "targeting";

    private const float KeepDistance = 2f;
    private readonly Dictionary<string, TagTree> trees = new(StringComparer.Ordinal);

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
        if (Scene.Profile is not { } profile)
        {
            return ChooseRemembering(tag, position, skipOnWall, current, ref memo);
        }

        var start = Stopwatch.GetTimestamp();
        var answer = ChooseRemembering(tag, position, skipOnWall, current, ref memo);
        profile.AddSection(ProfileSection, Stopwatch.GetTimestamp() - start);
        return answer;
    }

    private SceneObject? ChooseRemembering(string tag, Vector3 position, bool skipOnWall, SceneObject? current, ref Memo memo)
    {
        if (!trees.TryGetValue(tag, out var tree))
        {
            tree = new TagTree(tag);
            trees.Add(tag, tree);
        }

        tree.Refresh(Scene);
        if (ReferenceEquals(memo.Tree, tree) && memo.Layout == tree.Layout && memo.Position == position
            && memo.SkipOnWall == skipOnWall && ReferenceEquals(memo.Answer, current)
            && (current is null || tree.IsLive(current)))
        {
            return current;
        }

        var answer = ChooseNow(tree, position, skipOnWall, current);
        memo = new Memo(tree, tree.Layout, position, skipOnWall, answer);
        return answer;
    }

    private static SceneObject? ChooseNow(TagTree tree, Vector3 position, bool skipOnWall, SceneObject? current)
    {
        if (tree.Count(skipOnWall) == 0)
        {
            return current;
        }

        if (SceneObject.Exists(current) && Vector3.Distance(position, current!.Transform.Position) <= KeepDistance)
        {
            return current;
        }

        return tree.FirstWithin(position, KeepDistance, skipOnWall) ?? tree.Nearest(position, skipOnWall);
    }

    protected override void OnSceneUnloading() => trees.Clear();

    /// <summary>What a searcher remembers of its last choice: the tree layout, where it stood, and the answer.</summary>
    public readonly record struct Memo(object? Tree, long Layout, Vector3 Position, bool SkipOnWall, SceneObject? Answer);

    /// <summary>
    /// One tag's active units in creation order (their rank), and a k-d tree over their ground positions. Whenever
    /// the tag, any position or the frame may have changed, the entries are checked against the field: while the
    /// tag has only lost units they are marked gone in place and the tree stays; anyone joining, moving or changing
    /// rebuilds it.
    /// </summary>
    private sealed class TagTree(string tag)
    {
        private const int LeafSize = 8;

        // Ground distance bounds 3D distance from below; the margin keeps float rounding from pruning a tie.
        private const float Margin = 1e-4f;

        private Entry[] entries = Array.Empty<Entry>();
        private int entryCount;
        private int[] order = Array.Empty<int>();
        private Node[] nodes = Array.Empty<Node>();
        private int nodeCount;
        private long checkedFrame = -1;
        private long checkedVersion = -1;
        private long checkedMotion = -1;
        private int live;
        private int liveOffWall;

        /// <summary>Changes at every rebuild; a memo from another layout is not trusted.</summary>
        public long Layout { get; private set; }

        public int Count(bool skipOnWall) => skipOnWall ? liveOffWall : live;

        /// <summary>On the field as a candidate of this tag (the tree is current).</summary>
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

        /// <summary>The earliest created unit within <paramref name="radius"/>.</summary>
        public SceneObject? FirstWithin(Vector3 position, float radius, bool skipOnWall)
        {
            var bestRank = int.MaxValue;
            if (nodeCount > 0)
            {
                FirstWithin(0, position, radius, (radius + Margin) * (radius + Margin), skipOnWall, ref bestRank);
            }

            return bestRank == int.MaxValue ? null : entries[bestRank].Object;
        }

        /// <summary>The nearest unit, the earliest created among equals.</summary>
        public SceneObject? Nearest(Vector3 position, bool skipOnWall)
        {
            var best = float.PositiveInfinity;
            var bestRank = int.MaxValue;
            if (nodeCount > 0)
            {
                Nearest(0, position, skipOnWall, ref best, ref bestRank);
            }

            return bestRank == int.MaxValue ? null : entries[bestRank].Object;
        }

        private void FirstWithin(int index, Vector3 p, float radius, float reach2, bool skipOnWall, ref int bestRank)
        {
            ref readonly var node = ref nodes[index];
            if (node.MinRank >= bestRank || node.GroundDistanceSquared(p) > reach2)
            {
                return;
            }

            if (node.Left < 0)
            {
                for (var k = node.Start; k < node.End; k++)
                {
                    var rank = order[k];
                    ref readonly var entry = ref entries[rank];
                    if (rank < bestRank && !entry.Gone && (!skipOnWall || !entry.OnWall)
                        && Vector3.Distance(p, entry.Position) <= radius)
                    {
                        bestRank = rank;
                    }
                }

                return;
            }

            FirstWithin(node.Left, p, radius, reach2, skipOnWall, ref bestRank);
            FirstWithin(node.Left + 1, p, radius, reach2, skipOnWall, ref bestRank);
        }

        private void Nearest(int index, Vector3 p, bool skipOnWall, ref float best, ref int bestRank)
        {
            ref readonly var node = ref nodes[index];
            if (node.Left < 0)
            {
                for (var k = node.Start; k < node.End; k++)
                {
                    var rank = order[k];
                    ref readonly var entry = ref entries[rank];
                    if (entry.Gone || (skipOnWall && entry.OnWall))
                    {
                        continue;
                    }

                    var distance = Vector3.Distance(p, entry.Position);
                    if (distance < best || (distance == best && rank < bestRank))
                    {
                        best = distance;
                        bestRank = rank;
                    }
                }

                return;
            }

            // The nearer half first, so the farther one is usually pruned.
            var left = node.Left;
            var right = left + 1;
            var dLeft = nodes[left].GroundDistanceSquared(p);
            var dRight = nodes[right].GroundDistanceSquared(p);
            if (dRight < dLeft)
            {
                (left, right) = (right, left);
                (dLeft, dRight) = (dRight, dLeft);
            }

            if (Within(dLeft, best))
            {
                Nearest(left, p, skipOnWall, ref best, ref bestRank);
            }

            if (Within(dRight, best))
            {
                Nearest(right, p, skipOnWall, ref best, ref bestRank);
            }
        }

        // A box may hold a unit at the best distance or nearer (ties matter: the earlier created wins).
        private static bool Within(float groundDistanceSquared, float best)
        {
            var reach = best + Margin + (best * 1e-5f);
            return groundDistanceSquared <= reach * reach;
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
            if (entries.Length < tagged.Count)
            {
                var size = Math.Max(tagged.Count, entries.Length * 2);
                entries = new Entry[size];
                order = new int[size];
                nodes = new Node[Math.Max(1, (4 * size / LeafSize) + 4)];
            }

            entryCount = 0;
            liveOffWall = 0;
            for (var i = 0; i < tagged.Count; i++)
            {
                var obj = tagged[i];
                if (!obj.ActiveInHierarchy)
                {
                    continue;
                }

                var onWall = IsOnWall(obj);
                order[entryCount] = entryCount;
                entries[entryCount++] = new Entry { Object = obj, Position = obj.Transform.Position, OnWall = onWall };
                if (!onWall)
                {
                    liveOffWall++;
                }
            }

            // Entries past the count keep no units alive.
            Array.Clear(entries, entryCount, entries.Length - entryCount);
            live = entryCount;
            nodeCount = 0;
            if (entryCount > 0)
            {
                nodeCount = 1;
                Split(0, 0, entryCount);
            }
        }

        // Node children are stored side by side (left, left + 1), so a node needs only the left index.
        private void Split(int index, int start, int end)
        {
            var minX = float.PositiveInfinity;
            var minZ = float.PositiveInfinity;
            var maxX = float.NegativeInfinity;
            var maxZ = float.NegativeInfinity;
            var minRank = int.MaxValue;
            for (var k = start; k < end; k++)
            {
                var rank = order[k];
                var p = entries[rank].Position;
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
                minRank = Math.Min(minRank, rank);
            }

            nodes[index] = new Node
            {
                MinX = minX, MinZ = minZ, MaxX = maxX, MaxZ = maxZ, MinRank = minRank, Start = start, End = end, Left = -1,
            };
            if (end - start <= LeafSize)
            {
                return;
            }

            var alongX = maxX - minX >= maxZ - minZ;
            var middle = (start + end) >>> 1;
            Select(start, end - 1, middle, alongX);
            var left = nodeCount;
            nodeCount += 2;
            nodes[index].Left = left;
            Split(left, start, middle);
            Split(left + 1, middle, end);
        }

        // Quickselect: order[k] ends up where a full sort along the axis would put it, smaller ones before it.
        private void Select(int lo, int hi, int k, bool alongX)
        {
            while (hi > lo)
            {
                var pivot = Key(order[(lo + hi) >>> 1], alongX);
                var i = lo;
                var j = hi;
                while (i <= j)
                {
                    while (Key(order[i], alongX) < pivot)
                    {
                        i++;
                    }

                    while (Key(order[j], alongX) > pivot)
                    {
                        j--;
                    }

                    if (i <= j)
                    {
                        (order[i], order[j]) = (order[j], order[i]);
                        i++;
                        j--;
                    }
                }

                if (k <= j)
                {
                    hi = j;
                }
                else if (k >= i)
                {
                    lo = i;
                }
                else
                {
                    return;
                }
            }
        }

        private float Key(int rank, bool alongX) => alongX ? entries[rank].Position.X : entries[rank].Position.Z;

        private struct Entry
        {
            public SceneObject Object;
            public Vector3 Position;
            public bool OnWall;
            public bool Gone;
        }

        private struct Node
        {
            public float MinX;
            public float MinZ;
            public float MaxX;
            public float MaxZ;
            public int MinRank;
            public int Start;
            public int End;
            public int Left;

            public readonly float GroundDistanceSquared(Vector3 p)
            {
                var dx = MathF.Max(0f, MathF.Max(MinX - p.X, p.X - MaxX));
                var dz = MathF.Max(0f, MathF.Max(MinZ - p.Z, p.Z - MaxZ));
                return (dx * dx) + (dz * dz);
            }
        }
    }
}
