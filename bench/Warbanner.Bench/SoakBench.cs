using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;
using Warbanner.Game;
using Warbanner.Game.Sandbox;

namespace Warbanner.Bench;

/// <summary>
/// Long stress battles from their start, as a player would sit through them: the heap is made quiet as a scene load
/// makes it, then every frame of the given minutes is timed, the placing of new units with it. Prints the longest frame (and the longest once the first
/// minute, when the armies are placed and everything is first run, is over), the longest frame during which
/// the collector ran, the collections of each generation, their total pause and the bytes allocated per frame.
/// </summary>
public static class SoakBench
{
    private const float Frame = 1f / 60f;

    /// <summary>An hour of 1,000 units and twenty minutes of 2,000: about ten minutes on this machine.</summary>
    public static readonly (int Units, double Minutes)[] Full = [(1000, 60), (2000, 20)];

    public static void Run(TextWriter output, IReadOnlyList<(int Units, double Minutes)> runs)
    {
        var loader = GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content"));
        foreach (var (units, minutes) in runs)
        {
            Soak(output, loader, units, minutes);
        }
    }

    /// <summary>"1000:60" is an hour of 1,000 units.</summary>
    public static (int Units, double Minutes) Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 2)
        {
            throw new ArgumentException($"a soak is UNITS:MINUTES, not '{text}'");
        }

        return (int.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static void Soak(TextWriter output, Warbanner.Engine.Content.ContentLoader loader, int units, double minutes)
    {
        var scene = new Scene(seed: units);
        LocalServices.InstallInMemory(scene.Services);
        scene.GetSystem<AudioSystem>().Recorder!.RecordLimit = 0;
        var stress = StressBattle.Build(scene, loader, units, replaceInFrame: false);
        var frames = (long)Math.Round(minutes * 60 * 60);
        var quiet = QuietHeap.Renew();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var longest = 0.0;
        var longestSettled = 0.0;
        var settledFrom = 60 * 60;
        var longestCollecting = 0.0;
        var quietFor = -1.0;
        for (long i = 0; i < frames; i++)
        {
            // Replacing the fallen is part of the frame here, as in the window's stress battle: a collection that
            // creating them sets off pauses the frame all the same.
            var collections = GC.CollectionCount(0);
            var start = CostClock.Now();
            stress.KeepAlive();
            scene.Step(Frame);
            var ms = CostClock.MillisecondsSince(start);
            longest = Math.Max(longest, ms);
            if (i >= settledFrom)
            {
                longestSettled = Math.Max(longestSettled, ms);
            }

            if (GC.CollectionCount(0) != collections)
            {
                longestCollecting = Math.Max(longestCollecting, ms);
                if (quietFor < 0)
                {
                    quietFor = i * Frame / 60.0;
                }
            }
        }

        QuietHeap.End();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak units={units} minutes={minutes:0.#} quietAtStart={quiet} longestFrameMs={longest:0.00} longestAfterMinute1Ms={longestSettled:0.00} longestFrameWithCollectionMs={longestCollecting:0.00} collections={GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2} pauseMs={(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0.0} firstCollectionMinute={(quietFor < 0 ? "none" : quietFor.ToString("0.0", CultureInfo.InvariantCulture))} bytesPerFrame={perFrame:0}"));
    }
}
