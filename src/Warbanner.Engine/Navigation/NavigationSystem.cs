using System.Numerics;
using System.Runtime.InteropServices;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// The world's path finding: bakes the walkable grid from the ground and the obstacles when a scene loads (or on
/// <see cref="Bake"/>), works out agents' paths from a queue under a per-frame time budget, and moves every agent
/// after the behaviours' frame step, keeping crowds from stacking up.
/// </summary>
public sealed class NavigationSystem : SceneSystem
{
    /// <summary>The tag of the ground object whose transform (or <see cref="NavSurface"/>) gives the field.</summary>
    public const string GroundTag = "Battleground";

    private const float RepathMinimum = 0.5f;
    private const float RepathFraction = 0.1f;
    private const float ArriveSlack = 1e-3f;

    // A path that ends this far from where its agent was sent was cut short by an obstacle over the destination.
    private const float SentIntoBuilding = 0.25f;
    private const float SameLevel = 2f;

    /// <summary>An agent at most this far above the ground under it stands on it and follows its rise and fall.</summary>
    private const float OnGround = 1f;

    // Unordered: a leaver hands its slot to the last agent, and the crowd is pushed in that order.
    private readonly SlotList<NavAgent> agents = new(static a => ref a.SystemIndex, keepOrder: false);
    private readonly List<NavObstacle> obstacles = new();
    private Terrain? terrain;
    private readonly List<Collider> colliderScratch = new();
    private readonly List<NavFootprint> extraFootprints = new();
    private readonly List<NavFootprint> bakeFootprints = new();
    private readonly Queue<NavAgent> requests = new();
    private readonly NavPath scratch = new();
    private readonly NavSpatialHash crowd = new();
    private NavPathfinder? pathfinder;
    private NavPathfinder? spare;
    private Vector3[] startPositions = new Vector3[64];
    private Vector3[] positions = new Vector3[64];
    private float[] radii = new float[64];
    private Vector2[] pushes = new Vector2[64];

    // What separation needs of each agent, packed so a crowd's neighbour tests never visit the agents themselves:
    // flags (arrived, has a path, walking its last leg), the end of its path and how near it stops. Neighbours
    // are read in cell order from copies of positions and radii sorted by cell.
    private byte[] crowdFlags = new byte[64];
    private Vector3[] pathEnds = new Vector3[64];
    private float[] stopping = new float[64];
    private Vector3[] sortedPositions = new Vector3[64];
    private float[] sortedRadii = new float[64];
    private float[] speeds = new float[64];
    private const byte ArrivedFlag = 1;
    private const byte PathFlag = 2;
    private const byte LastLegFlag = 4;
    private const byte PeerFlag = 8;
    private const byte StandingFlag = 16;
    private const byte StandingPeers = PeerFlag | StandingFlag;
    private bool dirty = true;

    /// <summary>Navigation works before animation so animators see this frame's motion.</summary>
    public override int Order => -100;

    /// <summary>
    /// Work the path queue may do in one frame, counted in expanded grid cells (about two milliseconds here); each
    /// request is charged <see cref="SearchRequestCells"/> on top of the cells its search expands. The budget counts
    /// work, not time, so paths arrive in the same frames on a fast machine and a slow one, and a seeded battle
    /// plays out the same everywhere.
    /// </summary>
    public int SearchBudgetCells { get; set; } = 20000;

    /// <summary>
    /// What one request costs besides its search, in expanded cells: finding its cells, the straight-line check,
    /// grafting onto a shared search and pulling the path tight take about as long as expanding this many cells.
    /// A burst of orders whose searches are mostly shared is mostly this work.
    /// </summary>
    public int SearchRequestCells { get; set; } = 150;

    /// <summary>
    /// What starting a search afresh costs besides the cells it expands: its first cells are far from the ones the
    /// processor has at hand, so a frame that begins several searches (the first frame of a burst of orders at new
    /// foes) is charged this much more for each.
    /// </summary>
    public int SearchStartCells { get; set; } = 1000;

    /// <summary>The baked grid; null when the scene has no ground (agents then walk in straight lines).</summary>
    public NavGrid? Grid => pathfinder?.Grid;

    /// <summary>Goes up with every bake, so paths made on an older grid are checked again.</summary>
    public int BakeVersion { get; private set; }

    /// <summary>The field's shaped ground as of the last bake; null on a flat field.</summary>
    public Terrain? Terrain => terrain is { IsAlive: true } ? terrain : null;

    public int AgentCount => agents.Count;

    /// <summary>Path requests waiting for search time.</summary>
    public int PendingRequests => requests.Count;

    /// <summary>Paths worked out since the world started.</summary>
    public long PathsComputed { get; private set; }

    /// <summary>Grid searches begun from scratch; straight lines and shared searches do not count.</summary>
    public long Searches { get; private set; }

    /// <summary>Grid cells expanded by all searches.</summary>
    public long CellsExpanded { get; private set; }

    /// <summary>Milliseconds the path queue took in the last frame.</summary>
    public double LastFrameSearchMilliseconds { get; private set; }

    /// <summary>Grid cells the path queue expanded in the last frame (never more than <see cref="SearchBudgetCells"/>).</summary>
    public int LastFrameCellsExpanded { get; private set; }

    /// <summary>
    /// The work of the path queue in the last frame, cells, requests and searches begun (at most the budget and one
    /// request over it: the request that used the budget up is charged in full).
    /// </summary>
    public int LastFrameWork { get; private set; }

    /// <summary>The longest <see cref="LastFrameSearchMilliseconds"/> seen so far.</summary>
    public double MaxFrameSearchMilliseconds { get; private set; }

    /// <summary>Milliseconds the whole navigation step (queue and movement) took in the last frame.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>How far a new destination may lie from the current goal before the path is worked out again.</summary>
    public static float RepathAllowance(float distanceToGoal) => MathF.Max(RepathMinimum, RepathFraction * distanceToGoal);

    /// <summary>Adds a footprint that no scene object carries (a collider's bounds); it counts from the next bake.</summary>
    public void AddFootprint(NavFootprint footprint)
    {
        extraFootprints.Add(footprint);
        dirty = true;
    }

    public void ClearFootprints()
    {
        extraFootprints.Clear();
        dirty = true;
    }

    /// <summary>Asks for a bake before the next agents' step (an obstacle came or went).</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>Lays the walkable grid over the ground now, blocking every obstacle's footprint grown by the agent radius.</summary>
    public void Bake()
    {
        dirty = false;
        BakeVersion++;
        requests.Clear();
        for (var i = 0; i < agents.Count; i++)
        {
            agents.At(i).Queued = false;
        }

        if (!FindGround(out var settings) || !Fits(ref settings))
        {
            spare = pathfinder ?? spare;
            pathfinder = null;
            RequeueWaiting();
            return;
        }

        bakeFootprints.Clear();
        for (var i = 0; i < obstacles.Count; i++)
        {
            bakeFootprints.Add(obstacles[i].Footprint);
        }

        AddColliderObstacles();
        bakeFootprints.AddRange(extraFootprints);
        terrain = Scene.FindObjectOfType<Terrain>();
        var margin = settings.AgentRadius;
        Func<Vector2, bool>? water = terrain is { } ground ? p => ground.IsWater(p, margin) : null;
        pathfinder = new NavPathfinder(NavGrid.Bake(settings, CollectionsMarshal.AsSpan(bakeFootprints), water), pathfinder ?? spare);
        spare = null;
        RequeueWaiting();
    }

    /// <summary>True where an agent may stand (everywhere when there is no ground).</summary>
    public bool IsWalkable(Vector3 position) => Grid?.IsWalkable(position) ?? true;

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        if (Grid is not { } grid)
        {
            nearest = position;
            return true;
        }

        return grid.SamplePosition(position, maxDistance, out nearest);
    }

    /// <summary>True when the straight way along the ground from one point to another is clear.</summary>
    public bool IsWayClear(Vector3 from, Vector3 to) => Grid is not { } grid || !grid.Raycast(from, to, out _);

    /// <summary>
    /// Makes room for <paramref name="count"/> agents at once, so a battle that knows its size (a mission's cap, a
    /// stress battle) does not grow the crowd's lists when its numbers peak mid-battle.
    /// </summary>
    public void Reserve(int count)
    {
        agents.Reserve(count);
        crowd.Reserve(count);
        if (startPositions.Length < count)
        {
            GrowFrameArrays(count);
        }
    }

    internal void AddAgent(NavAgent agent)
    {
        agent.BakeVersion = BakeVersion;
        agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        if (agents.Contains(agent))
        {
            agents.Remove(agent);
            agent.Queued = false;
        }
    }

    /// <summary>Solid colliders marked as obstacles (castle walls, rocks) block the ground under their bounds.</summary>
    private void AddColliderObstacles()
    {
        if (Scene.TryGetSystem<PhysicsSystem>() is not { } physics)
        {
            return;
        }

        colliderScratch.Clear();
        physics.GetAllColliders(colliderScratch);
        for (var i = 0; i < colliderScratch.Count; i++)
        {
            var collider = colliderScratch[i];
            if (!collider.isObstacle || collider.isTrigger || !collider.IsActiveAndEnabled)
            {
                continue;
            }

            var min = collider.BoundsMin;
            var max = collider.BoundsMax;
            var half = new Vector2(max.X - min.X, max.Z - min.Z) * 0.5f;
            bakeFootprints.Add(NavFootprint.Box((min + max) * 0.5f, half));
        }

        colliderScratch.Clear();
    }

    internal void AddObstacle(NavObstacle obstacle)
    {
        obstacles.Add(obstacle);
        dirty = true;
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        if (obstacles.Remove(obstacle))
        {
            dirty = true;
        }
    }

    internal void RequestPath(NavAgent agent)
    {
        agent.PathPending = true;
        if (!agent.Queued)
        {
            agent.Queued = true;
            requests.Enqueue(agent);
        }
    }

    protected internal override void OnSceneLoaded()
    {
        Scene.FindObjectOfType<Terrain>()?.Settle();
        Bake();
    }

    protected internal override void OnSceneUnloading()
    {
        requests.Clear();
        extraFootprints.Clear();

        // The next battle is most likely the same size: keep the searches' memory for it.
        spare = pathfinder ?? spare;
        pathfinder = null;
        dirty = true;
    }

    protected internal override void OnAfterFrame(float delta)
    {
        var begin = CostClock.Now();
        if (dirty)
        {
            Bake();
        }

        RunQueue();
        if (delta > 0f)
        {
            MoveAgents(delta);
        }

        LastFrameMilliseconds = CostClock.MillisecondsSince(begin);
    }

    /// <summary>
    /// A field too large for its cells (the content check refuses one, a scene built by code may not) is
    /// baked in larger cells rather than filling memory; one without a finite extent is not baked at all.
    /// </summary>
    private bool Fits(ref NavBakeSettings settings)
    {
        var size = settings.Max - settings.Min;
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(settings.CellSize))
        {
            Scene.Log.Error("the battleground has no finite size; nothing is walkable");
            return false;
        }

        var fitting = MathF.Sqrt(MathF.Max(size.X, 1f) * MathF.Max(size.Y, 1f) / NavSurface.MaxCells);
        if (settings.CellSize < fitting)
        {
            Scene.Log.Warning($"the battleground of {size.X} by {size.Y} is too large for cells of {settings.CellSize}; baked in cells of {fitting}");
            settings = new NavBakeSettings { Min = settings.Min, Max = settings.Max, CellSize = fitting, AgentRadius = settings.AgentRadius };
        }

        return true;
    }

    private bool FindGround(out NavBakeSettings settings)
    {
        var surface = Scene.FindObjectOfType<NavSurface>();
        if (surface is not null)
        {
            var c = surface.Transform.Position + surface.center;
            var half = new Vector2(MathF.Abs(surface.size.X), MathF.Abs(surface.size.Z)) * 0.5f;
            settings = new NavBakeSettings
            {
                Min = new Vector2(c.X, c.Z) - half,
                Max = new Vector2(c.X, c.Z) + half,
                CellSize = surface.cellSize > 0f ? surface.cellSize : 0.5f,
                AgentRadius = MathF.Max(0f, surface.agentRadius),
            };
            return true;
        }

        var ground = Scene.FindWithTag(GroundTag);
        if (ground is null)
        {
            settings = new NavBakeSettings();
            return false;
        }

        var p = ground.Transform.Position;
        var s = ground.Transform.LossyScale;
        var extent = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Z)) * 0.5f;
        settings = new NavBakeSettings
        {
            Min = new Vector2(p.X, p.Z) - extent,
            Max = new Vector2(p.X, p.Z) + extent,
        };
        return true;
    }

    // Paths asked for before a bake are asked for again on the new grid; paths already walked are checked
    // lazily by their agents.
    private void RequeueWaiting()
    {
        for (var i = 0; i < agents.Count; i++)
        {
            if (agents.At(i).PathPending)
            {
                RequestPath(agents.At(i));
            }
        }
    }

    private void RunQueue()
    {
        if (requests.Count == 0)
        {
            LastFrameSearchMilliseconds = 0;
            LastFrameCellsExpanded = 0;
            LastFrameWork = 0;
            return;
        }

        var begin = CostClock.Now();
        var budget = SearchBudgetCells;
        var cellsBefore = CellsExpanded;
        while (requests.Count > 0)
        {
            var agent = requests.Peek();
            if (!agent.Queued || agent.SystemIndex < 0)
            {
                requests.Dequeue();
                continue;
            }

            // The request's own work is charged after its search, so the first one of a frame always has the whole
            // budget for its cells and a long search cut short still moves on every frame.
            var searches = Searches;
            var status = Compute(agent, ref budget);
            budget -= SearchRequestCells + (int)(SearchStartCells * (Searches - searches));
            if (status == NavPathStatus.OutOfBudget)
            {
                break;
            }

            requests.Dequeue();
            agent.Queued = false;
            Apply(agent, status);
            if (budget <= 0)
            {
                break;
            }
        }

        LastFrameSearchMilliseconds = CostClock.MillisecondsSince(begin);
        LastFrameCellsExpanded = (int)(CellsExpanded - cellsBefore);
        LastFrameWork = SearchBudgetCells - budget;
        MaxFrameSearchMilliseconds = Math.Max(MaxFrameSearchMilliseconds, LastFrameSearchMilliseconds);
    }

    private NavPathStatus Compute(NavAgent agent, ref int budget)
    {
        var from = agent.Transform.Position;
        if (pathfinder is null)
        {
            scratch.Clear();
            scratch.Add(new Vector2(agent.Destination.X, agent.Destination.Z), agent.Destination.Y);
            scratch.Finish();
            return NavPathStatus.Found;
        }

        var searches = pathfinder.Searches;
        var expanded = pathfinder.CellsExpanded;
        var status = pathfinder.Compute(from, agent.Destination, ref budget, scratch);
        Searches += pathfinder.Searches - searches;
        CellsExpanded += pathfinder.CellsExpanded - expanded;
        return status;
    }

    private void Apply(NavAgent agent, NavPathStatus status)
    {
        agent.PathPending = false;
        agent.Corner = 0;
        agent.Arrived = false;
        agent.BakeVersion = BakeVersion;
        agent.PathsComputed++;
        PathsComputed++;
        if (status == NavPathStatus.Found && scratch.Count > 0)
        {
            agent.Path.CopyFrom(scratch);
            agent.HasPath = true;
        }
        else
        {
            agent.Path.Clear();
            agent.HasPath = false;
        }
    }

    private void MoveAgents(float delta)
    {
        var count = agents.Count;
        if (startPositions.Length < count)
        {
            GrowFrameArrays(count * 2);
        }

        var maxRadius = 0.1f;
        for (var i = 0; i < count; i++)
        {
            HintAhead(i, count);
            var agent = agents.At(i);
            var p = agent.Transform.Position;
            startPositions[i] = p;
            positions[i] = Advance(agent, p, delta);
            radii[i] = agent.radius;
            speeds[i] = agent.speed;
            maxRadius = MathF.Max(maxRadius, agent.radius);
            var path = agent.Path;
            var flags = (byte)((agent.Arrived ? ArrivedFlag : 0) | (agent.HasPath ? PathFlag : 0));
            // Sent into a building, an agent seeks a place at its wall: it does not halt behind those already there
            // but shoulders along until its behaviour stops it (the soldiers round a tower all strike it).
            if (path.Count > 0 && agent.Corner == path.Count - 1 && agent.stopsInCrowd
                && MathUtil.FlatDistance(agent.PathEnd, agent.Destination) <= SentIntoBuilding)
            {
                flags |= LastLegFlag;
            }

            if (agent.passThroughPeers)
            {
                flags |= agent.IsStopped ? StandingPeers : PeerFlag;
            }

            crowdFlags[i] = flags;
            pathEnds[i] = agent.PathEnd;
            stopping[i] = agent.stoppingDistance;
        }

        Separate(count, delta, maxRadius);
        if (terrain is { IsAlive: true })
        {
            FollowGround(terrain, count);
        }

        for (var i = 0; i < count; i++)
        {
            if (positions[i] != startPositions[i])
            {
                agents.At(i).Transform.Position = positions[i];
            }
        }
    }

    // An agent standing on the ground keeps to it as it walks (up a hill, over a bridge), and one set down below it
    // (a unit placed at height 0 on a slope) comes up onto it; one well above it, on a castle's wall, keeps its height.
    private void FollowGround(Terrain ground, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var from = startPositions[i];
            var to = positions[i];
            if (from.Y - ground.WalkHeight(from.X, from.Z) <= OnGround)
            {
                positions[i] = new Vector3(to.X, ground.WalkHeight(to.X, to.Z), to.Z);
            }
        }
    }

    // PERF: prefetch hints; without them the 1,000-unit battle frame is about 11 % slower (battle bench, side by side: 1.69 against 1.50 ms).
    // The agent eight steps on, the object of the one four on, and the transform and path of the one two on: by the
    // time the walk gets there, each is in the cache.
    private void HintAhead(int i, int count)
    {
        if (i + 8 < count)
        {
            MemoryHint.SoonBoth(agents.At(i + 8));
        }

        if (i + 4 < count)
        {
            MemoryHint.Soon(agents.At(i + 4).OwnerOrNull);
        }

        if (i + 2 < count)
        {
            var agent = agents.At(i + 2);
            MemoryHint.SoonBoth(agent.OwnerOrNull?.Transform);
            MemoryHint.Soon(agent.Path);
        }
    }

    private void GrowFrameArrays(int size)
    {
        startPositions = new Vector3[size];
        positions = new Vector3[size];
        radii = new float[size];
        pushes = new Vector2[size];
        crowdFlags = new byte[size];
        pathEnds = new Vector3[size];
        stopping = new float[size];
        sortedPositions = new Vector3[size];
        sortedRadii = new float[size];
        speeds = new float[size];
    }

    // One agent's walk along its path this frame, before crowd separation.
    private Vector3 Advance(NavAgent agent, Vector3 position, float dt)
    {
        if (agent.HasPath && agent.BakeVersion != BakeVersion)
        {
            Recheck(agent, position);
        }

        var p = new Vector2(position.X, position.Z);
        var path = agent.Path;
        var follow = agent.HasPath && !agent.IsStopped && agent.Corner < path.Count;
        var remaining = 0f;
        if (follow)
        {
            remaining = Vector2.Distance(Flat(path[agent.Corner]), p) + path.TailLength(agent.Corner);
            if (agent.Arrived)
            {
                // Pushed off its place by the crowd: walk back only when clearly out of place.
                follow = remaining > agent.ArrivedRemaining + MathF.Max(agent.radius, 0.25f);
                agent.Arrived = !follow;
            }
            else if (remaining <= StopAt(agent) + ArriveSlack)
            {
                Arrive(agent, MathF.Max(remaining, agent.stoppingDistance));
                follow = false;
            }
        }

        var speed = agent.CurrentSpeed;
        var direction = agent.MoveDirection;
        Vector2 next;
        if (follow)
        {
            next = Follow(agent, p, remaining, dt, ref speed, ref direction);
        }
        else
        {
            // A stopped agent brakes harder so a unit that starts a fight does not slide into its foe.
            var brake = agent.IsStopped ? 2f * agent.acceleration : agent.acceleration;
            speed = MathF.Max(0f, speed - (brake * dt));
            next = p + (direction * speed * dt);
        }

        next = KeepOnGround(p, next);
        var moved = next - p;
        var actual = moved.Length() / dt;
        agent.CurrentSpeed = MathF.Min(speed, actual + 1e-4f);
        agent.MoveDirection = direction;
        agent.VelocityValue = new Vector3(moved.X / dt, 0f, moved.Y / dt);
        // Face the way to go while following a path (so an agent facing away can turn and set off), else the motion.
        var face = follow ? direction : actual > 0.05f ? moved : Vector2.Zero;
        if (face != Vector2.Zero && agent.angularSpeed > 0f)
        {
            var transform = agent.Transform;
            var facing = MathUtil.LookRotation(new Vector3(face.X, 0f, face.Y));
            transform.Rotation = MathUtil.RotateTowards(transform.Rotation, facing, agent.angularSpeed * dt);
        }

        return new Vector3(next.X, position.Y, next.Y);
    }

    // How far short of its path's end a braking agent comes to rest. The stopping distance counts from where the
    // agent was sent: sent into a building, its path ends at the nearest open ground, and it walks right up to
    // that point instead of stopping its stopping distance short of it (a soldier sent at a tower reaches the
    // wall). And it rests a hair inside, so that whoever asks "within the stopping distance?" of an arrived agent
    // is told yes (a gatherer starts its work there).
    private static float StopAt(NavAgent agent)
    {
        var stop = agent.stoppingDistance;
        var moved = MathUtil.FlatDistance(agent.PathEnd, agent.Destination);
        if (moved > ArriveSlack)
        {
            stop = MathF.Max(0f, stop - moved);
        }

        return stop > ArriveSlack ? stop - ArriveSlack : stop;
    }

    private static Vector2 Follow(NavAgent agent, Vector2 p, float remaining, float dt, ref float speed, ref Vector2 direction)
    {
        var path = agent.Path;
        var last = path.Count - 1;
        var corner = agent.Corner;
        var toCorner = Flat(path[corner]) - p;
        if (toCorner.LengthSquared() > 1e-12f)
        {
            direction = Vector2.Normalize(toCorner);
        }

        // Facing away from the way to go: slow down while turning rather than walking sideways at full speed.
        var target = agent.speed;
        var forward = MathUtil.Forward(agent.Transform.Rotation);
        var heading = new Vector2(forward.X, forward.Z);
        if (heading.LengthSquared() > 0.01f)
        {
            var cos = Vector2.Dot(Vector2.Normalize(heading), direction);
            target *= MathUtil.Clamp01(0.5f + (0.5f * cos));
        }

        speed = speed < target
            ? MathF.Min(target, speed + (agent.acceleration * dt))
            : MathF.Max(target, speed - (agent.acceleration * dt));
        if (agent.autoBraking)
        {
            speed = MathF.Min(speed, MathF.Sqrt(2f * agent.acceleration * MathF.Max(0f, remaining - StopAt(agent))));
        }

        var step = speed * dt;
        var q = p;
        while (step > 1e-7f)
        {
            var c = Flat(path[corner]);
            var d = Vector2.Distance(q, c);
            if (corner < last)
            {
                if (d <= step)
                {
                    q = c;
                    step -= d;
                    corner++;
                    continue;
                }
            }
            else
            {
                step = MathF.Min(step, agent.autoBraking ? MathF.Max(0f, d - StopAt(agent)) : d);
            }

            if (d > 1e-6f)
            {
                direction = (c - q) / d;
                q += direction * MathF.Min(step, d);
            }

            break;
        }

        agent.Corner = corner;
        return q;
    }

    // Light separation: each agent moves half of every overlap away from its neighbour, a little per frame.
    private void Separate(int count, float dt, float maxRadius)
    {
        if (count < 2)
        {
            return;
        }

        crowd.Build(positions.AsSpan(0, count), 2f * maxRadius);
        var members = crowd.Members;
        for (var k = 0; k < count; k++)
        {
            var j = members[k];
            sortedPositions[k] = positions[j];
            sortedRadii[k] = radii[j];
        }

        // The pushes go cell by cell, so agents standing side by side read the same neighbours one after the other.
        // Each agent's push sums its neighbours in the same order whichever agent comes first.
        for (var k = 0; k < count; k++)
        {
            var i = members[k];
            var pi = sortedPositions[k];
            var ri = sortedRadii[k];
            var push = Vector2.Zero;
            crowd.Neighbourhood(pi, out var firstRow, out var lastRow, out var firstColumn, out var lastColumn);
            for (var row = firstRow; row <= lastRow; row++)
            {
                // The three cells of a row lie side by side in cell order: one run of neighbours.
                crowd.RowRun(row, firstColumn, lastColumn, out var from, out var to);
                for (var n = from; n < to; n++)
                {
                    if (Overlapping(pi, ri, n, out var away, out var d2, out var reach) && members[n] is var j && j != i
                        && !PassEachOther(i, j))
                    {
                        push += Overlap(i, j, away, d2, reach);
                    }
                }
            }

            // Pressed back against its own walk, an agent also steps aside to its right, as walkers passing in a
            // lane do: two meeting head-on pass each other, and one coming up behind a standing one goes round it,
            // instead of both pressing on one line for good.
            var walk = new Vector2(positions[i].X - startPositions[i].X, positions[i].Z - startPositions[i].Z);
            var walked = walk.LengthSquared();
            var along = Vector2.Dot(push, walk);
            if (walked > 1e-10f && along < 0f)
            {
                push += new Vector2(walk.Y, -walk.X) * (-along / walked);
            }

            var cap = MathF.Max(speeds[i], 1f) * dt;
            var length = push.Length();
            pushes[i] = length > cap ? push * (cap / length) : push;
        }

        // Stopping in the crowd goes in agent order: an agent that stops here lets the next ones stop beside it.
        for (var i = 0; i < count; i++)
        {
            if ((crowdFlags[i] & (ArrivedFlag | PathFlag | LastLegFlag)) == (PathFlag | LastLegFlag))
            {
                ArriveAmongNeighbours(i);
            }
        }

        for (var i = 0; i < count; i++)
        {
            var push = pushes[i];
            if (push == Vector2.Zero)
            {
                continue;
            }

            var p = positions[i];
            var from = new Vector2(p.X, p.Z);
            var to = KeepOnGround(from, from + push);
            positions[i] = new Vector3(to.X, p.Y, to.Y);
        }
    }

    // An agent on the last leg of its path meeting the crowd: the first neighbour it overlaps that makes it stop, stops it.
    private void ArriveAmongNeighbours(int i)
    {
        var members = crowd.Members;
        var pi = positions[i];
        var ri = radii[i];
        crowd.Neighbourhood(pi, out var firstRow, out var lastRow, out var firstColumn, out var lastColumn);
        for (var row = firstRow; row <= lastRow; row++)
        {
            crowd.RowRun(row, firstColumn, lastColumn, out var from, out var to);
            for (var n = from; n < to; n++)
            {
                if (Overlapping(pi, ri, n, out _, out _, out _) && members[n] is var j && j != i && !PassEachOther(i, j)
                    && ArriveInCrowd(i, pi, j, sortedPositions[n]))
                {
                    return;
                }
            }
        }
    }

    // Peers walk through each other; two standing still (at work side by side) are kept apart all the same.
    private bool PassEachOther(int i, int j)
    {
        var both = crowdFlags[i] & crowdFlags[j];
        return (both & PeerFlag) != 0 && (both & StandingFlag) == 0;
    }

    // Whether the agent at pi (radius ri) overlaps the n-th agent in cell order on the same level; away points from it.
    private bool Overlapping(Vector3 pi, float ri, int n, out Vector2 away, out float d2, out float reach)
    {
        var pj = sortedPositions[n];
        reach = ri + sortedRadii[n];
        var dx = pi.X - pj.X;
        var dz = pi.Z - pj.Z;
        d2 = (dx * dx) + (dz * dz);
        away = new Vector2(dx, dz);
        return !(d2 >= reach * reach || MathF.Abs(pi.Y - pj.Y) > SameLevel);
    }

    private static Vector2 Overlap(int i, int j, Vector2 away, float d2, float reach)
    {
        var d = MathF.Sqrt(d2);
        if (d < 1e-4f)
        {
            // Two agents on one spot part along x, the earlier one to the right.
            return new Vector2(i < j ? 1f : -1f, 0f) * (reach * 0.5f);
        }

        return away * ((reach - d) * 0.5f / d);
    }

    // A crowd sent to one spot cannot all stand on it: an agent that bumps into another while within a body's
    // width of its goal, or into one already standing nearer a goal next to its own, stops there instead of
    // shoving forever. Units standing at other goals are only shouldered aside.
    private bool ArriveInCrowd(int i, Vector3 pi, int j, Vector3 pj)
    {
        var goal = pathEnds[i];
        var left = MathUtil.FlatDistance(pi, goal);
        if (left <= stopping[i] + radii[i]
            || ((crowdFlags[j] & (ArrivedFlag | PathFlag)) == (ArrivedFlag | PathFlag)
                && MathUtil.FlatDistance(pathEnds[j], goal) <= radii[i] + radii[j]
                && MathUtil.FlatDistance(pj, goal) < left))
        {
            Arrive(agents.At(i), left);
            crowdFlags[i] |= ArrivedFlag;
            return true;
        }

        return false;
    }

    private static void Arrive(NavAgent agent, float remaining)
    {
        agent.Arrived = true;
        agent.ArrivedRemaining = remaining;
    }

    // Paths made on an older grid are kept while their way is still clear.
    private void Recheck(NavAgent agent, Vector3 position)
    {
        agent.BakeVersion = BakeVersion;
        if (Grid is not { } grid)
        {
            return;
        }

        var from = new Vector2(position.X, position.Z);
        for (var c = agent.Corner; c < agent.Path.Count; c++)
        {
            var to = Flat(agent.Path[c]);
            if (!grid.LineOfSight(from, to))
            {
                RequestPath(agent);
                return;
            }

            from = to;
        }
    }

    private Vector2 KeepOnGround(Vector2 from, Vector2 to)
    {
        if (Grid is not { } grid || from == to || !grid.IsWalkableIndex(grid.CellIndexOf(from)) || grid.LineOfSight(from, to))
        {
            return to;
        }

        // Blocked: slide along whichever axis is still open.
        var alongX = new Vector2(to.X, from.Y);
        if (grid.LineOfSight(from, alongX))
        {
            return alongX;
        }

        var alongZ = new Vector2(from.X, to.Y);
        return grid.LineOfSight(from, alongZ) ? alongZ : from;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
