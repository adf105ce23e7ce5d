using System.Diagnostics;

namespace Warbanner.Engine;

/// <summary>
/// The one real-time clock of the program, for measuring what work costs (frame figures, the debug overlay, the
/// bench). Nothing the game decides may read it: game time comes from the world's <see cref="GameTime"/>, so a seed
/// replays a battle whatever the machine's speed.
/// </summary>
public static class CostClock
{
#pragma warning disable RS0030 // the one place the processor's timestamp is read
    /// <summary>A timestamp in the clock's own ticks.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Ticks of this clock in a second.</summary>
    public static long TicksPerSecond => Stopwatch.Frequency;
#pragma warning restore RS0030

    public static double Milliseconds(double ticks) => ticks * 1000.0 / TicksPerSecond;

    public static double Microseconds(double ticks) => ticks * 1e6 / TicksPerSecond;

    public static double MillisecondsSince(long start) => Milliseconds(Now() - start);

    public static double MicrosecondsSince(long start) => Microseconds(Now() - start);
}
