using Warbanner.Engine;

namespace Warbanner.Desktop.Cli;

/// <summary>
/// Runs a world without a window at a fixed 1/60 s frame, as fast as the machine allows, and measures it. The run
/// lasts as many game frames as the seconds ask for: at a game speed of 3× each window frame runs three of them,
/// so the same battle takes a third of the frames and ends alike.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The game frame at which a long run takes its first heap figure: ten minutes in, once the battle has warmed up.</summary>
    public const int HeapSampleFrame = 10 * 60 * 60;

    public static HeadlessReport Run(Scene scene, string sceneName, int seed, double seconds, Action<Scene>? everyFrame = null)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds);
        var started = CostClock.Now();
        var meter = new FrameMeter(scene, frames);
        var firstFrame = scene.Time.FrameCount;
        double? heapAtMinute10 = null;
        while (scene.Time.FrameCount - firstFrame < frames)
        {
            everyFrame?.Invoke(scene);
            if (heapAtMinute10 is null && scene.Time.FrameCount - firstFrame >= HeapSampleFrame)
            {
                heapAtMinute10 = LiveHeapMegabytes();
            }

            meter.Step(FrameSeconds);
        }

        // Taken while the meter still holds its frame times, as it did at minute ten, so both figures count the same things.
        var heapAtEnd = LiveHeapMegabytes();
        var figures = meter.Finish();
        var wallMilliseconds = CostClock.MillisecondsSince(started);
        return new HeadlessReport(
            sceneName,
            seed,
            figures.Frames,
            figures.SimulatedSeconds,
            Math.Round(wallMilliseconds / 1000.0, 3),
            figures.FrameMsMean,
            figures.FrameMsP99,
            figures.BytesPerFrame,
            figures.CollectionsPerMinute,
            figures.CreationBytesPerFrame,
            scene.ObjectCount,
            scene.Log.ErrorCount)
        {
            heapAtMinute10Mb = heapAtMinute10,
            heapAtEndMb = heapAtEnd,
            heapGrowth = heapAtMinute10 is { } start && start > 0 ? Math.Round(heapAtEnd / start, 3) : null,
        };
    }

    /// <summary>
    /// What the managed heap holds alive, after a full collection so that garbage not yet swept does not count: a
    /// leak shows as this figure creeping up over hours of play.
    /// </summary>
    private static double LiveHeapMegabytes() =>
        Math.Round(GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0), 3);
}
