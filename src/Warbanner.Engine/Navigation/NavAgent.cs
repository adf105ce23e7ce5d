using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// Walks its object over the battlefield's walkable ground to a destination: it accelerates, turns toward its
/// motion at its turn rate, brakes to stop within its stopping distance and keeps clear of other agents.
/// Paths are found by the world's <see cref="NavigationSystem"/>; asking again for the same or a nearby place
/// costs nothing. Switching the component off stops the agent and drops its path.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top walking speed in units per second.</summary>
    [ContentRange(0, 1000)]
    public float speed = 3.5f;

    /// <summary>How fast the agent gains speed, in units per second squared.</summary>
    [ContentRange(0, 100000)]
    public float acceleration = 8f;

    /// <summary>Turn rate of the object toward its motion, in degrees per second.</summary>
    [ContentRange(0, 100000)]
    public float angularSpeed = 360f;

    /// <summary>The agent counts as arrived this far (along the ground) from its destination.</summary>
    [ContentRange(0, 10000)]
    public float stoppingDistance;

    /// <summary>Body radius used to keep agents apart.</summary>
    [ContentRange(0, 100)]
    public float radius = 0.4f;

    /// <summary>Slow down ahead of the destination so the agent stops within its stopping distance.</summary>
    public bool autoBraking = true;

    /// <summary>
    /// Whether the agent halts where it bumps into the crowd near its destination (a squad sent to one spot stands
    /// around it). A worker that must stand within its stopping distance to work keeps walking and shoulders through.
    /// </summary>
    public bool stopsInCrowd = true;

    /// <summary>
    /// Agents that set this walk through each other (gatherers on their rounds never jam a gate or a road between
    /// them); they still keep apart from every other agent, and from each other once both stand still (at work).
    /// </summary>
    public bool passThroughPeers;

    internal readonly NavPath Path = new();

    private NavigationSystem? system;
    private Vector3 destination;
    private bool isStopped;

    /// <summary>Where the agent was last sent (as asked; it may walk to the nearest reachable point instead).</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>A stopped agent brakes and stays put, keeping its path for when it resumes.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>The agent's own motion this frame in units per second (what a shooter leads with).</summary>
    public Vector3 Velocity => system is null ? Vector3.Zero : VelocityValue;

    /// <summary>True once a path has been found and until it is reset.</summary>
    public bool HasPath { get; internal set; }

    /// <summary>True from a new destination until its path is found.</summary>
    public bool PathPending { get; internal set; }

    /// <summary>Ground distance left along the path; the straight distance while the first path is pending.</summary>
    public float RemainingDistance
    {
        get
        {
            if (HasPath && Corner < Path.Count)
            {
                return MathUtil.FlatDistance(Transform.Position, Path[Corner]) + Path.TailLength(Corner);
            }

            return PathPending ? MathUtil.FlatDistance(Transform.Position, destination) : 0f;
        }
    }

    /// <summary>The end of the path actually walked: the destination, or the nearest point of it that can be reached.</summary>
    public Vector3 PathEnd => Path.Count > 0 ? Path[Path.Count - 1] : destination;

    /// <summary>How many times this agent has had a path worked out (asking again for the same place does not count).</summary>
    public int PathsComputed { get; internal set; }

    /// <summary>Corners of the current path still ahead, the last being its end.</summary>
    public int CornersAhead => HasPath ? Path.Count - Corner : 0;

    /// <summary>A corner of the current path still ahead (0 is the next one).</summary>
    public Vector3 CornerAhead(int index) => Path[Corner + index];

    internal Vector3 VelocityValue { get; set; }

    internal int Corner { get; set; }

    internal float CurrentSpeed { get; set; }

    internal Vector2 MoveDirection { get; set; }

    internal bool Arrived { get; set; }

    /// <summary>Distance left along the path when the agent came to rest (more than the stopping distance in a crowd).</summary>
    internal float ArrivedRemaining { get; set; }

    internal bool Queued { get; set; }

    internal int BakeVersion { get; set; }

    internal int SystemIndex = -1;

    /// <summary>
    /// Sends the agent to <paramref name="target"/>. A place within a short distance of the current goal keeps the
    /// current path (the allowance grows with the distance to go), so asking every frame is cheap.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (system is null)
        {
            return false;
        }

        if ((HasPath || PathPending) && BakeVersion == system.BakeVersion
            && MathUtil.FlatDistance(target, destination) <= NavigationSystem.RepathAllowance(MathUtil.FlatDistance(Transform.Position, destination)))
        {
            return true;
        }

        destination = target;
        system.RequestPath(this);
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        HasPath = false;
        PathPending = false;
        Path.Clear();
        Corner = 0;
    }

    /// <summary>Moves the agent at once to <paramref name="position"/>, at rest and without a path.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
        CurrentSpeed = 0f;
        VelocityValue = Vector3.Zero;
        return system?.IsWalkable(position) ?? true;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        isStopped = ((NavAgent)source).isStopped;
    }

    protected internal override void OnEnabled()
    {
        system = Scene.GetSystem<NavigationSystem>();
        system.AddAgent(this);
    }

    protected internal override void OnDisabled()
    {
        system?.RemoveAgent(this);
        system = null;
        ResetPath();
        CurrentSpeed = 0f;
        VelocityValue = Vector3.Zero;
    }
}
