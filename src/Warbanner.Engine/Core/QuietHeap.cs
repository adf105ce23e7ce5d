using System.Runtime;

namespace Warbanner.Engine;

/// <summary>
/// Keeps the garbage collector out of play. At each scene load (behind the fade, where a pause goes unseen) the
/// collector runs once and sets room aside for what the play to come creates: units, arrows and their effects.
/// Until that room is used up no collection can pause a battle; should it run out, the runtime collects as usual
/// and the next scene load sets room aside again.
/// </summary>
public static class QuietHeap
{
    /// <summary>
    /// Room for an hour of a thousand units fighting (about 6.5 MB a minute: mostly the units that replace the fallen,
    /// since spent arrows come back) or twenty minutes of two thousand. The room is only set aside: the process grows
    /// into it as the battle creates, and the next scene load collects what the battle left.
    /// </summary>
    public const long DefaultBytes = 448L * 1024 * 1024;

    /// <summary>Whether collections are held off now.</summary>
    public static bool IsQuiet => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>Collects now and holds further collections off until <paramref name="bytes"/> more are allocated.</summary>
    public static bool Renew(long bytes = DefaultBytes)
    {
        End();
        try
        {
            return GC.TryStartNoGCRegion(bytes);
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than this runtime can set aside: play on with ordinary collections.
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Lets the collector run as usual again.</summary>
    public static void End()
    {
        if (!IsQuiet)
        {
            return;
        }

        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The room ran out and the runtime already collected: nothing is held off any more.
        }
    }
}
