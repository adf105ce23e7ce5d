using System.Diagnostics;

namespace Warbanner.Engine;

/// <summary>Accumulated time per frame phase, and per system for the agent and animator phase.</summary>
public sealed class FrameProfile
{
    private readonly double[] phaseTicks = new double[Enum.GetValues<FramePhase>().Length];
    private readonly Dictionary<Type, double> systemTicks = new();

    public long Frames { get; private set; }

    /// <summary>Milliseconds spent in a phase over every profiled frame.</summary>
    public double Milliseconds(FramePhase phase) => phaseTicks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Milliseconds spent in one system's after-frame work (navigation, animation) over every profiled frame.</summary>
    public double SystemMilliseconds<T>()
        where T : SceneSystem => systemTicks.TryGetValue(typeof(T), out var ticks) ? ticks * 1000.0 / Stopwatch.Frequency : 0.0;

    public void Reset()
    {
        Array.Clear(phaseTicks);
        systemTicks.Clear();
        Frames = 0;
    }

    internal void Lap(FramePhase phase, ref long mark)
    {
        var now = Stopwatch.GetTimestamp();
        phaseTicks[(int)phase] += now - mark;
        mark = now;
        if (phase == FramePhase.Cleanup)
        {
            Frames++;
        }
    }

    internal void LapSystem(SceneSystem system, ref long mark)
    {
        var now = Stopwatch.GetTimestamp();
        var ticks = now - mark;
        phaseTicks[(int)FramePhase.Systems] += ticks;
        var type = system.GetType();
        systemTicks[type] = systemTicks.GetValueOrDefault(type) + ticks;
        mark = now;
    }
}
