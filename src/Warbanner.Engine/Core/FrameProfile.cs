
namespace Warbanner.Engine;

/// <summary>Accumulated time per frame phase, and per system for the agent and animator phase.</summary>
public sealed class FrameProfile
{
    private readonly double[] phaseTicks = new double[Enum.GetValues<FramePhase>().Length];
    // Roomy from the start, so the first profiled frames do not count the profile's own growth as theirs.
    private readonly Dictionary<Type, double> systemTicks = new(64);
    private readonly Dictionary<string, double> sectionTicks = new(16, StringComparer.Ordinal);
    private readonly long[] phaseBytes = new long[Enum.GetValues<FramePhase>().Length];
    private readonly long[] phaseCreationBytes = new long[Enum.GetValues<FramePhase>().Length];
    private long bytesMark;
    private long creationMark;

    public long Frames { get; private set; }

    /// <summary>Milliseconds spent in a phase over every profiled frame.</summary>
    public double Milliseconds(FramePhase phase) => CostClock.Milliseconds(phaseTicks[(int)phase]);

    /// <summary>Milliseconds spent in one system's after-frame work (navigation, animation) over every profiled frame.</summary>
    public double SystemMilliseconds<T>()
        where T : SceneSystem => systemTicks.TryGetValue(typeof(T), out var ticks) ? CostClock.Milliseconds(ticks) : 0.0;

    /// <summary>
    /// Bytes allocated while cloning and waking new objects (units, projectiles) over every profiled frame, so the
    /// allocation of the frame's own work can be told apart from that of the objects it created.
    /// </summary>
    public long InstantiationBytes { get; internal set; }

    /// <summary>
    /// Bytes allocated in a phase over every profiled frame (creations included: see <see cref="InstantiationBytes"/>).
    /// </summary>
    public long Bytes(FramePhase phase) => phaseBytes[(int)phase];

    /// <summary>The part of <see cref="Bytes"/> spent creating objects in that phase.</summary>
    public long CreationBytes(FramePhase phase) => phaseCreationBytes[(int)phase];

    /// <summary>Milliseconds reported for a named piece of work (target choice, say) that runs inside the phases.</summary>
    public double SectionMilliseconds(string name) =>
        sectionTicks.TryGetValue(name, out var ticks) ? CostClock.Milliseconds(ticks) : 0.0;

    /// <summary>Adds <paramref name="ticks"/> of <see cref="CostClock"/> ticks to a named piece of work.</summary>
    public void AddSection(string name, long ticks) => sectionTicks[name] = sectionTicks.GetValueOrDefault(name) + ticks;

    public void Reset()
    {
        Array.Clear(phaseTicks);
        Array.Clear(phaseBytes);
        Array.Clear(phaseCreationBytes);
        systemTicks.Clear();
        sectionTicks.Clear();
        InstantiationBytes = 0;
        Frames = 0;
    }

    internal void Lap(FramePhase phase, ref long mark)
    {
        var now = CostClock.Now();
        phaseTicks[(int)phase] += now - mark;
        mark = now;
        CountBytes(phase);
        if (phase == FramePhase.Cleanup)
        {
            Frames++;
        }
    }

    internal void LapSystem(SceneSystem system, ref long mark)
    {
        var now = CostClock.Now();
        var ticks = now - mark;
        phaseTicks[(int)FramePhase.Systems] += ticks;
        var type = system.GetType();
        systemTicks[type] = systemTicks.GetValueOrDefault(type) + ticks;
        mark = now;
        CountBytes(FramePhase.Systems);
    }

    internal void BeginFrame()
    {
        bytesMark = GC.GetAllocatedBytesForCurrentThread();
        creationMark = InstantiationBytes;
    }

    private void CountBytes(FramePhase phase)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        phaseBytes[(int)phase] += bytes - bytesMark;
        bytesMark = bytes;
        phaseCreationBytes[(int)phase] += InstantiationBytes - creationMark;
        creationMark = InstantiationBytes;
    }
}
